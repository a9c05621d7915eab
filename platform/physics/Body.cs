using System.Numerics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Physics;

/// <summary>
/// A physics body on a scene object. Its colliders are the collider components on the object and below it;
/// the body's values are read again at every physics step, so they may be changed while it moves.
/// </summary>
public sealed class Body : Component
{
    public BodyKind Kind = BodyKind.Dynamic;
    /// <summary>Mass in the units of <see cref="AddImpulse"/>: an impulse of 0.05 on a mass of 0.01 is a 5 units/s kick.</summary>
    public float Mass = 1f;
    /// <summary>Bounciness from 0 to 1; of two touching bodies the larger value counts.</summary>
    public float Restitution;
    /// <summary>Grip; of two touching bodies the larger value counts.</summary>
    public float Friction = 0.2f;
    /// <summary>Fraction of the speed lost at every physics step (0 to 1).</summary>
    public float LinearDamping = 0.002f;
    /// <summary>Fraction of the spin lost at every physics step (0 to 1).</summary>
    public float AngularDamping = 0.005f;
    public bool UseGravity = true;
    /// <summary>World axes along which the solver may not move the body (code may still place it anywhere).</summary>
    public Axes FreezePosition;
    /// <summary>World axes about which the solver may not turn the body.</summary>
    public Axes FreezeRotation;
    /// <summary>
    /// Continuous collision detection for fast bodies: no dipping into what they hit, but Jitter then lands them
    /// without a bounce, so leave it off for bouncing bodies.
    /// </summary>
    public bool Ccd;

    /// <summary>The body's world position; setting it places the body there before the next physics step.</summary>
    public new Vector3 Position
    {
        get => Obj.Position;
        set => Obj.Position = value;
    }

    /// <summary>
    /// Linear velocity in units per second. A kinematic body moves at this velocity between the placements made
    /// by code; a dynamic one starts from it.
    /// </summary>
    public Vector3 Velocity
    {
        get => Host.Physics.GetVelocity(this);
        set => Host.Physics.SetVelocity(this, value);
    }

    /// <summary>Applies an impulse (mass times velocity) at the centre of mass of a dynamic body.</summary>
    public void AddImpulse(Vector3 impulse) => Host.Physics.AddImpulse(this, impulse);

    internal object? Native;

    protected internal override void Attached() => Host.Physics.Register(this);
    protected internal override void Detached() => Host.Physics.Unregister(this);
    protected internal override void CopiedFrom(Component source) => Native = null;
}
