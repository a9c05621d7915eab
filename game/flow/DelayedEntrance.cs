using Rockfall.Platform.Anim;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// Each time its screen is switched on, keeps it clear for <see cref="hold"/> real seconds and then fades it in,
/// so that what happened on the field (the cannon blowing up) is seen before the card covers it. While it is
/// clear its controls take no taps.
/// </summary>
public sealed class DelayedEntrance : Component
{
    public float hold = 0.8f;
    public float fadeIn = 0.25f;

    private ShowWatch watch;

    protected override void LateFrame()
    {
        if (!watch.ShownAgain(Time.FrameCount)) return;
        var rect = Get<UiRect>();
        var animator = Get<Animator>();
        if (rect == null || animator == null) return;
        rect.Alpha = 0f;
        animator.Play(Tween.Fade(1f, fadeIn).FromValue(0f).After(hold));
    }
}
