using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Cannon;

/// <summary>The base cannon's bullet: flies straight up, drifts sideways into its place in the volley, and ends on a hit.</summary>
public sealed class IamBullet : Component
{
    /// <summary>How fast a bullet climbs before the fire-speed upgrade speeds it up, in units per second.</summary>
    public const float BaseSpeed = 10f;

    public float BulletSpeed = BaseSpeed;
    public float DeathTime = 3f;
    public float bulletSpread;
    public float spreadTime;
    public float startX;
    private float speedMult = 1f;
    private float shootAdd;
    public SceneObject? hit;
    /// <summary>Rocks or bosses the bullet passes through before the one it ends in (the plasma bolt's one).</summary>
    public int pierce;
    private int pierced;

    /// <summary>The speed and length factor from the fire-speed upgrade.</summary>
    public float SpeedMult => speedMult;

    /// <summary>The speed and length factor a fire-speed upgrade of <paramref name="shootAdd"/> gives.</summary>
    public static float SpeedMultAt(float shootAdd) => shootAdd > 2000f ? MathF.Min(shootAdd / 2000f, 2f) : 1f;

    protected override void Create()
    {
        shootAdd = Prefs.GetFloat(SavedProgress.ShootAdd);
        if (shootAdd > 2000f)
        {
            // Faster for a shorter time: the bullet still covers the same height.
            speedMult = SpeedMultAt(shootAdd);
            BulletSpeed *= speedMult;
            DeathTime /= speedMult;
        }
        var s = Obj.LocalScale;
        Obj.LocalScale = new Vector3(s.X, s.Y * speedMult, s.Z);
        Destroy(Obj, DeathTime);
        startX = Obj.Position.X;
    }

    protected override void Frame()
    {
        var dt = Time.Delta;
        if (spreadTime < 1f) spreadTime += 2f * dt;
        else spreadTime = 1f;
        var p = Obj.Position;
        Obj.Position = new Vector3(startX + bulletSpread * spreadTime, p.Y + BulletSpeed * dt, p.Z);
    }

    protected override void Contact(SceneObject other)
    {
        switch (other.Tag)
        {
            case Tags.Rock:
            case Tags.Boss:
                if (hit != null) Clone(hit, Obj.Position, Quaternion.Identity).Get<ParticleEffect>()?.Play();
                if (pierced++ < pierce) break;
                Destroy(Obj);
                break;
            case Tags.Coin:
                Host.Physics.Ignore(Obj, other, true);
                break;
        }
    }
}
