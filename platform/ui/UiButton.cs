using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Ui;

/// <summary>A button: clicked once by a press that starts on it and is released over it, while interactable.</summary>
public sealed class UiButton : Component
{
    public bool Interactable = true;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);
    /// <summary>Size multiplier while held down, so a press feels physical.</summary>
    public float PressedScale = 0.95f;
    /// <summary>A press on it also reaches the world under the UI (see <see cref="UiSystem.PointerCaptured"/>).</summary>
    public bool PassesPressToWorld;

    /// <summary>Keys and pads can reach it (see <see cref="UiSystem.Focused"/>); false for controls only a tap should press.</summary>
    public bool Focusable = true;
    /// <summary>Where it comes in the focus order of its screen: the lowest that can be clicked is the screen's primary control.</summary>
    public int FocusOrder;
    /// <summary>The control that backing out of its screen presses (Escape, a pad's east button).</summary>
    public bool BacksOut;
    /// <summary>The element the focus ring surrounds, when not the button itself (a full-screen start area rings its hint).</summary>
    public SceneObject? FocusFrame;
    /// <summary>The ring drawn around it while it has the focus, made the first time it gets it.</summary>
    internal SceneObject? FocusRing;

    private List<Action> onClick = new();

    /// <summary>The click handlers, in the order added.</summary>
    public IReadOnlyList<Action> OnClick => onClick;

    public void AddClick(Action handler) => onClick.Add(handler);
    public void RemoveClicks() => onClick.Clear();

    /// <summary>True when a tap could click it now: interactable, enabled and shown.</summary>
    public bool CanClick => Interactable && Enabled && !Gone && Obj.ActiveInHierarchy;

    /// <summary>
    /// Runs the click handlers as a tap on it would, and makes it the selected element; does nothing when it is
    /// not interactable or hidden.
    /// </summary>
    public bool Click()
    {
        if (!CanClick) return false;
        Host.Ui.Selected = Obj;
        Host.Ui.Clicks++;
        for (var i = 0; i < onClick.Count; i++) onClick[i]();
        return true;
    }

    /// <summary>The tint of the button's image in its current state.</summary>
    public Color StateColor =>
        !Interactable || !Enabled ? DisabledColor
        : Host.Ui.IsPressed(this) ? PressedColor
        : Host.Ui.IsHovered(this) ? HighlightedColor
        : NormalColor;

    /// <summary>The state's name as the UI dump shows it.</summary>
    public string StateName =>
        !Interactable || !Enabled ? "disabled" : Host.Ui.IsPressed(this) ? "pressed" : Host.Ui.IsHovered(this) ? "highlighted" : "normal";

    // A copy gets its own handler list: handlers added to one button must not appear on its twin.
    protected internal override void CopiedFrom(Component source)
    {
        onClick = new List<Action>(((UiButton)source).onClick);
        FocusRing = null;
    }
}
