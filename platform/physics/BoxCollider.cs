using System.Numerics;

namespace Rockfall.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (times the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}
