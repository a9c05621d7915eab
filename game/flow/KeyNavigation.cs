using Rockfall.Platform.Input;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// The keyboard and gamepad way through every screen: one set of keys presses the focused control (the screen's
/// primary one until the focus is moved), arrows and the D-pad move the focus, and a back key presses the control
/// that backs out of the card in front, or, where no card is in front, the fallback control (the pause control).
/// </summary>
public sealed class KeyNavigation : Component
{
    public string[] pressKeys = ["Enter", "Space", "PadSouth"];
    public string[] previousKeys = ["Up", "Left", "PadUp", "PadLeft"];
    public string[] nextKeys = ["Down", "Right", "PadDown", "PadRight"];
    public string[] backKeys = ["Escape", "PadEast"];

    /// <summary>
    /// The start control, which the steering keys press too while it holds the focus: the keyboard's way to slide to
    /// start, and the held key steers on at once.
    /// </summary>
    public string startControl = "tapToStart";
    public string[] slideKeys = ["Left", "Right", "A", "D", "PadLeft", "PadRight"];

    /// <summary>Pressed by <see cref="fallbackKeys"/> when no card in front can be backed out of.</summary>
    public string? backFallback = "pauseControl";
    public string[] fallbackKeys = ["Escape"];

    protected override void Frame()
    {
        var input = Host.Input;
        var ui = Host.Ui;
        // While play runs the arrows steer and Space or Enter do nothing: the screens' controls wait for a still game.
        var playing = Time.Scale > 0f;
        ui.FocusSuspended = playing;
        if (AnyPressed(input, backKeys))
        {
            if (!playing && ui.PressBack()) return;
            if (backFallback != null && AnyPressed(input, fallbackKeys)) ui.Click(backFallback, out _);
            return;
        }
        if (playing || ui.Focused == null) return;
        if (AnyPressed(input, pressKeys) || (ui.Focused.Obj.Name == startControl && AnyPressed(input, slideKeys))) ui.PressFocused();
        else if (AnyPressed(input, previousKeys)) ui.MoveFocus(-1);
        else if (AnyPressed(input, nextKeys)) ui.MoveFocus(1);
    }

    private static bool AnyPressed(InputState input, string[] keys)
    {
        foreach (var k in keys)
            if (input.WasKeyPressed(k)) return true;
        return false;
    }
}
