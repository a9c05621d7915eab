using System.Numerics;

namespace Rockfall.Platform;

/// <summary>A physics body on a scene object; its colliders are the object's collider components.</summary>
public sealed class Body : Component
{
    public BodyKind Kind = BodyKind.Dynamic;
    public float Mass = 1f;
    public float Restitution;
    public float Friction = 0.2f;
    public float LinearDamping = 0.002f;
    public float AngularDamping = 0.005f;
    public bool UseGravity = true;
    /// <summary>World axes along which the body may not move.</summary>
    public Axes FreezePosition;
    /// <summary>World axes about which the body may not turn.</summary>
    public Axes FreezeRotation;
    /// <summary>Continuous collision detection for fast bodies.</summary>
    public bool Ccd;

    /// <summary>The body's world position; setting it places the body there at once.</summary>
    public new Vector3 Position
    {
        get => Obj.Position;
        set => Obj.Position = value;
    }

    public Vector3 Velocity
    {
        get => Host.Physics.GetVelocity(this);
        set => Host.Physics.SetVelocity(this, value);
    }

    /// <summary>Applies an impulse (mass times velocity) at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse) => Host.Physics.AddImpulse(this, impulse);

    internal object? Native;

    protected internal override void Attached() => Host.Physics.Register(this);
    protected internal override void Detached() => Host.Physics.Unregister(this);
    protected internal override void CopiedFrom(Component source) => Native = null;
}
