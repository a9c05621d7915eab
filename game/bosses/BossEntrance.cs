using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Bosses;

/// <summary>
/// Plays its object's particle effects once, in the first frame the game runs: a boss that waits out of sight on
/// the start screen comes in trailing them when play begins.
/// </summary>
public sealed class BossEntrance : Component
{
    private bool played;

    protected override void Frame()
    {
        if (played || Time.Scale <= 0f) return;
        played = true;
        BossKit.PlayParticles(Obj);
    }
}
