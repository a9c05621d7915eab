using System.Numerics;
using Jitter2.Collision.Shapes;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Physics;

/// <summary>The physics layer's record of one collider: its owner, its Jitter shape and its place this step.</summary>
/// <remarks>
/// The records of reusable clones are kept when they leave and handed to later clones with a new
/// <see cref="Id"/>, so the pairs and partner entries of the former collider (<see cref="IgnoredPairs"/>) never
/// apply to the new one.
/// </remarks>
internal sealed class ColliderState
{
    public int Id;
    public Collider Collider = null!;
    public BodyState? Owner;
    public bool Removed;

    /// <summary>Taking part this step (collider enabled, its object active).</summary>
    public bool Active;
    /// <summary>Pushes (not report-only), as the owner's Jitter body was built.</summary>
    public bool Solid;
    /// <summary>The shape in the owner's Jitter body, when solid and built.</summary>
    public RigidBodyShape? Shape;
    /// <summary>Sizes last given to <see cref="Shape"/>.</summary>
    public ShapeForm Built;
    /// <summary>Offset from the owner's origin, in the owner's frame, last given to <see cref="Shape"/>.</summary>
    public Vector3 BuiltOffset;
    public Quaternion BuiltTurn = Quaternion.Identity;

    /// <summary>The colliders this one has been paired off with (may hold partners since gone; see <see cref="IgnoredPairs"/>).</summary>
    public List<IgnoredPairs.Partner>? Ignores;
    public int IgnoresCompactAt;

    /// <summary>The kind of the object's tag in the contact rules (see <see cref="ContactRules.KindOf(ColliderState)"/>), with the tag and rules version it was read for.</summary>
    public int Kind = -1;
    public string? KindTag;
    public int KindVersion;

    public SceneObject Obj => Collider.Obj;

    /// <summary>Makes the record that of a newly arrived collider, as a fresh one would be.</summary>
    public void Begin(int id, Collider collider)
    {
        Id = id;
        Collider = collider;
        Owner = null;
        Removed = false;
        Active = Solid = false;
        Shape = null;
        Built = default;
        BuiltOffset = Vector3.Zero;
        BuiltTurn = Quaternion.Identity;
        Ignores = null;
        IgnoresCompactAt = 0;
        Kind = -1;
        KindTag = null;
    }

    /// <summary>Lets go of the scene's objects while the record waits in the pool.</summary>
    public void End()
    {
        Collider = null!;
        Owner = null;
        Shape = null;
    }
}
