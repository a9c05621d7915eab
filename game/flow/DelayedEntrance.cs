using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>
/// Each time its screen is switched on, keeps it clear for <see cref="hold"/> real seconds and then fades it in,
/// so that what happened on the field (the cannon blowing up) is seen before the card covers it. While it is
/// clear its controls take no taps.
/// </summary>
public sealed class DelayedEntrance : Component
{
    public float hold = 0.8f;
    public float fadeIn = 0.25f;

    // The frame in which the screen was last seen switched on; a gap means it has just been shown again.
    private long lastSeen = -2;

    protected override void LateFrame()
    {
        var frame = Time.FrameCount;
        var shownAgain = lastSeen != frame - 1;
        lastSeen = frame;
        if (!shownAgain) return;
        var rect = Get<UiRect>();
        var animator = Get<Animator>();
        if (rect == null || animator == null) return;
        rect.Alpha = 0f;
        animator.Play(Tween.Fade(1f, fadeIn).FromValue(0f).After(hold));
    }
}
