using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// Fades a button together with its caption and picture while it cannot be pressed, so that it reads as switched
/// off at a glance (the button's own tint only reaches its background).
/// </summary>
public sealed class FadeWhenDisabled : Component
{
    public float DisabledAlpha = 0.4f;

    // The state last shown: the alpha is only written when it changes.
    private int shown = -1;

    protected override void LateFrame()
    {
        var button = Get<UiButton>();
        var rect = Get<UiRect>();
        if (button == null || rect == null) return;
        var on = button.Interactable && button.Enabled ? 1 : 0;
        if (on == shown) return;
        shown = on;
        rect.Alpha = on == 1 ? 1f : DisabledAlpha;
    }
}
