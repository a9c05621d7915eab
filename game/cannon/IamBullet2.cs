using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Cannon;

/// <summary>
/// A strike that stands still for one physics step and strikes each rock or boss it touches once: the zap cannon's
/// beam and sparks, the mortar shell's burst.
/// </summary>
public sealed class IamBullet2 : Component
{
    public SceneObject? hit;

    protected override void Create() => Destroy(Obj, 0.02f);

    protected override void Contact(SceneObject other)
    {
        switch (other.Tag)
        {
            case Tags.Rock:
            case Tags.Boss:
                if (hit != null) Clone(hit, other.Position, Quaternion.Identity).Get<ParticleEffect>()?.Play();
                Host.Physics.Ignore(Obj, other, true);
                break;
            case Tags.Coin:
                Host.Physics.Ignore(Obj, other, true);
                break;
        }
    }
}
