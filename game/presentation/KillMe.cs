using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Presentation;

/// <summary>Destroys its object after a time.</summary>
public sealed class KillMe : Component
{
    public float DeathTime = 1f;

    protected override void Create() => Destroy(Obj, DeathTime);
}
