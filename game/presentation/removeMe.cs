using Rockfall.Platform.Fx;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Presentation;

/// <summary>Plays its object's particle effect and destroys the object after a time.</summary>
public sealed class removeMe : Component
{
    public float DeathTime = 2f;

    protected override void Create()
    {
        Get<ParticleEffect>()?.Play();
        Destroy(Obj, DeathTime);
    }
}
