using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rockfall.Platform;

/// <summary>The physics layer's record of one collider: its owner, its Jitter shape and its place this step.</summary>
internal sealed class ColliderState(int id, Collider collider)
{
    public readonly int Id = id;
    public readonly Collider Collider = collider;
    public BodyState? Owner;
    public bool Removed;

    /// <summary>Taking part this step (collider enabled, its object active).</summary>
    public bool Active;
    /// <summary>Pushes (not report-only), as the owner's Jitter body was built.</summary>
    public bool Solid;
    /// <summary>The shape in the owner's Jitter body, when solid and built.</summary>
    public RigidBodyShape? Shape;
    /// <summary>Sizes last given to <see cref="Shape"/>.</summary>
    public ShapeSpec Built;
    /// <summary>Offset from the owner's origin, in the owner's frame, last given to <see cref="Shape"/>.</summary>
    public Vector3 BuiltOffset;
    public Quaternion BuiltTurn = Quaternion.Identity;

    // Where the collider is after this step's world step, in world terms.
    public ShapeSpec Spec;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Min, Max;

    /// <summary>The colliders this one has been paired off with (may hold partners since gone; see <see cref="IgnoredPairs"/>).</summary>
    public List<ColliderState>? Ignores;
    public int IgnoresCompactAt;

    public SceneObject Obj => Collider.Obj;
}
