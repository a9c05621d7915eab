using System.Numerics;
using Jitter2.Dynamics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Physics;

/// <summary>
/// The physics layer's record of one moving or fixed thing: a <see cref="Body"/>, or the colliders of an object
/// that has no body (then it is fixed). It owns at most one Jitter body, made only when Jitter has work for it.
/// </summary>
/// <remarks>
/// The records of reusable clones are kept when they leave and handed to later clones with a new
/// <see cref="Id"/>, so nothing keyed by the old id (contacts under way) follows them.
/// </remarks>
internal sealed class BodyState
{
    public int Id;
    public SceneObject Obj = null!;
    public Body? Body;
    public readonly List<ColliderState> Colliders = new();
    /// <summary>
    /// The one collider, when it had just one as last built (most things): read while the record is not
    /// <see cref="Dirty"/> (every change of <see cref="Colliders"/> makes it so) in place of the list, one reference
    /// to follow instead of two at every step.
    /// </summary>
    public ColliderState? Solo;

    /// <summary>Place in the world's list of states.</summary>
    public int Index = -1;
    public bool Removed;
    /// <summary>Its colliders, their kinds or its own kind changed: the Jitter body is made afresh.</summary>
    public bool Dirty = true;
    /// <summary>Taking part this step (object active and not destroyed).</summary>
    public bool InWorld;
    public RigidBody? Rb;

    /// <summary>The kind as built.</summary>
    public BodyKind Kind = BodyKind.Static;
    /// <summary>The object's transform version when the layer last wrote or read it.</summary>
    public int SeenVersion;
    /// <summary>Placed by code since the last step (a kinematic body is then driven to the new place).</summary>
    public bool Placed;
    /// <summary>Velocity given by code to a kinematic body (or to one with no Jitter body).</summary>
    public Vector3 Velocity;
    /// <summary>Spin of a dynamic body kept while it is out of the world.</summary>
    public Vector3 Spin;
    /// <summary>Built at least once (its kind was known).</summary>
    public bool Made;
    public bool MassWarned;
    /// <summary>Its loss to the solver was reported (once per body).</summary>
    public bool LostWarned;

    // Values last given to the Jitter body; NaN or -1 means "not yet".
    public float AppliedMass = float.NaN;
    public float AppliedRestitution = float.NaN;
    public float AppliedFriction = float.NaN;
    public float AppliedLinearDamping = float.NaN;
    public float AppliedAngularDamping = float.NaN;
    public int AppliedMotion = -1;
    /// <summary>World axes along which the solver may not move the body, kept by the layer.</summary>
    public Axes FrozenMove;
    public int AppliedGravity = -1;
    public int AppliedCcd = -1;

    public BodyKind CurrentKind => Body?.Kind ?? BodyKind.Static;

    /// <summary>Makes the record that of a newly arrived body (or bodiless object), as a fresh one would be.</summary>
    public void Begin(int id, SceneObject obj, Body? body)
    {
        Id = id;
        Obj = obj;
        Body = body;
        Colliders.Clear();
        Solo = null;
        Index = -1;
        Removed = false;
        Dirty = true;
        InWorld = false;
        Rb = null;
        Kind = BodyKind.Static;
        SeenVersion = 0;
        Placed = false;
        Velocity = Spin = Vector3.Zero;
        Made = MassWarned = LostWarned = false;
        ForgetApplied();
    }

    /// <summary>Lets go of the scene's objects while the record waits in the pool.</summary>
    public void End()
    {
        Obj = null!;
        Body = null;
        Colliders.Clear();
        Solo = null;
        Rb = null;
    }

    public void ForgetApplied()
    {
        AppliedMass = AppliedRestitution = AppliedFriction = AppliedLinearDamping = AppliedAngularDamping = float.NaN;
        AppliedMotion = AppliedGravity = AppliedCcd = -1;
    }
}
