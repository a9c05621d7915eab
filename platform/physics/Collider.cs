using System.Numerics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Physics;

/// <summary>
/// A collision shape on a scene object; its size follows the object's scale. It belongs to the nearest
/// <see cref="Body"/> on its object or above it; with none, it is a fixed part of the scene.
/// A disabled collider, or one on an inactive object, takes no part.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports contacts without pushing either side; two such colliders never meet.</summary>
    public bool ReportOnly;

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center;

    internal object? Native;

    protected internal override void Attached() => Host.Physics.Register(this);
    protected internal override void Detached() => Host.Physics.Unregister(this);
    protected internal override void CopiedFrom(Component source) => Native = null;
}
