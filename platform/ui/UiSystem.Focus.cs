using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Ui;

/// <summary>
/// Keyboard and gamepad focus: the controls of the screen in front, in their focus order, one of them focused and
/// ringed. The screen in front is every shown canvas down to the first that covers the window with a backdrop
/// taking hits (a card's dimmed backdrop), so a card's controls are the only ones reachable while it shows.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<UiButton> focusable = new();
    private readonly List<int> focusRank = new();
    private UiButton? ringed;
    private UiButton? lastPrimary;

    /// <summary>Thickness of the ring's bars and their gap from the control, in reference pixels.</summary>
    public const float RingThickness = 7f, RingGap = 11f;

    public static readonly Color RingColor = new(1f, 0.86f, 0.25f, 1f);

    /// <summary>The control that a press of Enter, Space or a pad's south button presses now; null when none can be pressed.</summary>
    public UiButton? Focused { get; private set; }

    /// <summary>The controls keys and pads reach now, in focus order (the first is the primary control).</summary>
    public IReadOnlyList<UiButton> FocusTargets => focusable;

    /// <summary>While true no control has the focus and no ring shows (the game sets it while play runs).</summary>
    public bool FocusSuspended
    {
        get => focusSuspended;
        set
        {
            if (focusSuspended == value) return;
            focusSuspended = value;
            UpdateFocus();
        }
    }

    private bool focusSuspended;

    /// <summary>Gathers the reachable controls from this frame's layout, keeps the focus on one of them and rings it.</summary>
    private void UpdateFocus()
    {
        focusable.Clear();
        focusRank.Clear();
        if (focusSuspended)
        {
            Focused = lastPrimary = null;
            ShowRing();
            return;
        }
        var w = host.Input.ScreenWidth;
        var h = host.Input.ScreenHeight;
        for (var c = rangeCount - 1; c >= 0; c--)
        {
            var range = ranges[c];
            var covered = false;
            for (var i = range.Start; i < range.End; i++)
            {
                ref readonly var n = ref nodes[i];
                if (n.Alpha <= 0.001f) continue;
                if (n.Image is { Enabled: true, RaycastTarget: true } && n.Button == null && n.Rect.x <= 0.5f && n.Rect.y <= 0.5f &&
                    n.Rect.x + n.Rect.width >= w - 0.5f && n.Rect.y + n.Rect.height >= h - 0.5f)
                    covered = true;
                if (n.Button is not { Focusable: true } b || !b.CanClick) continue;
                // Stable insertion by focus order; equal orders keep the layout's order (top to bottom as built).
                var j = focusable.Count;
                focusable.Add(b);
                focusRank.Add(b.FocusOrder);
                while (j > 0 && focusRank[j - 1] > b.FocusOrder)
                {
                    focusable[j] = focusable[j - 1];
                    focusRank[j] = focusRank[j - 1];
                    j--;
                }
                focusable[j] = b;
                focusRank[j] = b.FocusOrder;
            }
            if (covered) break;
        }
        // A new screen in front (another primary control) starts from its primary; otherwise the focus stays put.
        var primary = focusable.Count > 0 ? focusable[0] : null;
        if (!ReferenceEquals(primary, lastPrimary) || Focused == null || !focusable.Contains(Focused)) Focused = primary;
        lastPrimary = primary;
        ShowRing();
    }

    /// <summary>Moves the focus <paramref name="steps"/> controls on in the focus order, wrapping at the ends.</summary>
    public void MoveFocus(int steps)
    {
        if (focusable.Count == 0) return;
        var i = Focused == null ? 0 : focusable.IndexOf(Focused);
        var n = focusable.Count;
        Focused = focusable[(((i + steps) % n) + n) % n];
        ShowRing();
    }

    /// <summary>Presses the focused control as a tap would; false when there is none or it cannot be clicked.</summary>
    public bool PressFocused() => Focused is { } b && Press(b);

    /// <summary>Presses the control that backs out of the screen in front; false when that screen has none.</summary>
    public bool PressBack()
    {
        for (var i = 0; i < focusable.Count; i++)
            if (focusable[i].BacksOut) return Press(focusable[i]);
        return false;
    }

    // Not told to the click observer: a replay plays the keys again, and they press the control again by themselves.
    private static bool Press(UiButton b) => b.CanClick && b.Click();

    // The ring is four bars just outside the control (or its frame), drawn over it; only the focused one shows.
    private void ShowRing()
    {
        if (ringed != null && !ReferenceEquals(ringed, Focused) && ringed.FocusRing is { IsDestroyed: false } old) old.SetActive(false);
        ringed = Focused;
        if (Focused == null || Focused.Gone) return;
        var ring = Focused.FocusRing;
        if (ring == null || ring.IsDestroyed)
        {
            var holder = Focused.FocusFrame is { IsDestroyed: false } f ? f : Focused.Obj;
            ring = Focused.FocusRing = BuildRing(holder);
        }
        ring.SetActive(true);
    }

    private static SceneObject BuildRing(SceneObject holder)
    {
        var ring = holder.CreateChild("FocusRing");
        ring.Add(UiRect.Stretch(-RingGap));
        const float t = RingThickness;
        Bar(ring, "Top", new(0, 1), new(1, 1), new(0, -t), new(0, 0));
        Bar(ring, "Bottom", new(0, 0), new(1, 0), new(0, 0), new(0, t));
        Bar(ring, "Left", new(0, 0), new(0, 1), new(0, 0), new(t, 0));
        Bar(ring, "Right", new(1, 0), new(1, 1), new(-t, 0), new(0, 0));
        return ring;
    }

    private static void Bar(SceneObject ring, string name, System.Numerics.Vector2 min, System.Numerics.Vector2 max,
        System.Numerics.Vector2 offMin, System.Numerics.Vector2 offMax)
    {
        var bar = ring.CreateChild(name);
        bar.Add(new UiRect { AnchorMin = min, AnchorMax = max, OffsetMin = offMin, OffsetMax = offMax });
        bar.Add(new UiImage { Color = RingColor, CornerRadius = RingThickness / 2f, Border = 1.5f, BorderColor = new Color(0.1f, 0.05f, 0.2f, 0.9f) });
    }
}
