using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Cannon;

/// <summary>The mortar's shell: a spinning shot that keeps drifting sideways for its whole flight and bursts where it strikes.</summary>
public sealed class IamBullet5 : Component
{
    public float BulletSpeed = 10f;
    public float DeathTime = 3f;
    public float bulletSpread;
    public float spreadTime;
    public float startX;
    public SceneObject? hit;
    /// <summary>The burst cloned where the shell strikes: it strikes every rock and boss it reaches, once.</summary>
    public SceneObject? blast;
    private float spinXk, spinYk, spinZk;

    protected override void Create()
    {
        // Shells of one volley separate in height, at 9 to 11 units per second by default.
        BulletSpeed *= Random.Range(0.9f, 1.1f);
        spinXk = 0f;
        spinYk = 0f;
        spinZk = Random.Range(-1f, 1f) * 1000f;
        Destroy(Obj, DeathTime);
        startX = Obj.Position.X;
    }

    protected override void Frame()
    {
        var dt = Time.Delta;
        // Uncapped, unlike IamBullet: over 3 seconds it reaches about 6, so a bulletSpread of 0.5
        // drifts 3 units.
        spreadTime += 2f * dt;
        var p = Obj.Position;
        Obj.Position = new Vector3(startX + bulletSpread * spreadTime, p.Y + BulletSpeed * dt, p.Z);
        Obj.RotateLocal(dt * spinXk, dt * spinYk, dt * spinZk);
    }

    protected override void Contact(SceneObject other)
    {
        switch (other.Tag)
        {
            case Tags.Rock:
            case Tags.Boss:
                if (hit != null) Clone(hit, Obj.Position, Quaternion.Identity).Get<ParticleEffect>()?.Play();
                if (blast != null) Clone(blast, Obj.Position, Quaternion.Identity);
                Destroy(Obj);
                break;
            case Tags.Coin:
                Host.Physics.Ignore(Obj, other, true);
                break;
        }
    }
}
