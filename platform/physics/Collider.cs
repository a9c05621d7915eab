using System.Numerics;

namespace Rockfall.Platform;

/// <summary>A collision shape on a scene object; its size follows the object's scale.</summary>
public abstract class Collider : Component
{
    /// <summary>Reports contacts without pushing either side.</summary>
    public bool ReportOnly;

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center;

    internal object? Native;

    protected internal override void Attached() => Host.Physics.Register(this);
    protected internal override void Detached() => Host.Physics.Unregister(this);
    protected internal override void CopiedFrom(Component source) => Native = null;
}

/// <summary>A sphere of <see cref="Radius"/> (times the object's largest scale).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

/// <summary>A box of <see cref="Size"/> (times the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

/// <summary>An upright cylinder (along local y) of <see cref="Radius"/> and <see cref="Height"/>.</summary>
public sealed class CylinderCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 1f;
}
