using Rockfall.Game.Audio;
using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Cannon;

/// <summary>
/// The cannon's pick-up ting: each coin it touches rings once through its one-shot sounds, a whole tone higher
/// for every pick-up that follows quickly on the last, back to the bottom after a pause.
/// </summary>
public sealed class PickupChime : Component
{
    public AudioClip? pickSound;
    public float volume = 0.6f;
    /// <summary>Real seconds within which the next pick-up climbs a step.</summary>
    public float streakGap = 0.7f;
    public int topStep = 8;

    private double lastPick = double.NegativeInfinity;
    private int step;

    /// <summary>The step of the last pick-up (0 the bottom note).</summary>
    public int Step => step;

    protected override void Contact(SceneObject other)
    {
        if (other.Tag != Tags.Coin || pickSound == null) return;
        var now = Time.RealSinceStart;
        step = now - lastPick <= streakGap ? Math.Min(step + 1, topStep) : 0;
        lastPick = now;
        var sm = Get<SoundManager>();
        if (sm == null) return;
        sm.volume = volume;
        sm.pitch = MathF.Pow(2f, step * 2f / 12f);
        sm.pan = Math.Clamp(Obj.Position.X / 12f, -1f, 1f);
        sm.OneShotSound(pickSound, Obj.Position);
    }
}
