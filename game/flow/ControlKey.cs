using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// A key (or gamepad button) that taps whichever of its controls is on screen, the first shown in its list, so the
/// key does exactly what the button would and nothing on screens without any of them.
/// </summary>
public sealed class ControlKey : Component
{
    public string[] keys = [];
    public string[] controls = [];

    /// <summary>A control tapped when a gamepad is pulled out (the pause control, shown only during play); none when null.</summary>
    public string? onPadLost;

    protected override void Frame()
    {
        var input = Host.Input;
        if (onPadLost != null && input.PadLost) Host.Ui.Click(onPadLost, out _);
        var pressed = false;
        foreach (var k in keys) pressed |= input.WasKeyPressed(k);
        if (!pressed) return;
        foreach (var c in controls)
            if (Host.Ui.Click(c, out _)) return;
    }
}
