namespace Rockfall.Platform;

/// <summary>A button: clicked once by a press that starts on it and is released over it, while interactable.</summary>
public sealed class UiButton : Component
{
    public bool Interactable = true;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);

    private readonly List<Action> onClick = new();

    /// <summary>The click handlers, in the order added.</summary>
    public IReadOnlyList<Action> OnClick => onClick;

    public void AddClick(Action handler) => onClick.Add(handler);
    public void RemoveClicks() => onClick.Clear();

    /// <summary>Runs the click handlers (as a tap on it would); does nothing when not interactable or hidden.</summary>
    public bool Click()
    {
        if (!Interactable || !Obj.ActiveInHierarchy || Gone) return false;
        for (var i = 0; i < onClick.Count; i++) onClick[i]();
        return true;
    }

    /// <summary>The tint of the button's image in its current state.</summary>
    public Color StateColor => !Interactable ? DisabledColor : Host.Ui.IsPressed(this) ? PressedColor : Host.Ui.IsHovered(this) ? HighlightedColor : NormalColor;
}
