using System.Numerics;
using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>The zap cannon's beam: stands still for one physics step and strikes each rock or boss it touches once.</summary>
public sealed class IamBullet2 : Component
{
    public SceneObject? hit;

    protected override void Create() => Destroy(Obj, 0.02f);

    protected override void Contact(SceneObject other)
    {
        switch (other.Tag)
        {
            case "Rock":
            case "Boss":
                if (hit != null) Clone(hit, other.Position, Quaternion.Identity).Get<ParticleEffect>()?.Play();
                Host.Physics.Ignore(Obj, other, true);
                break;
            case "Coin":
                Host.Physics.Ignore(Obj, other, true);
                break;
        }
    }
}
