using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Rockfall.Platform.Physics;

/// <summary>Shape tests between two placed colliders, for the contacts the layer finds itself (their bounds meet: <see cref="PlacedBox"/>).</summary>
internal static class Overlap
{
    /// <summary>True when the two shapes overlap or touch; their bounds are known to meet.</summary>
    public static bool Shapes(in PlacedBox a, in PlacedBox b)
    {
        var ka = a.Form.Kind;
        var kb = b.Form.Kind;
        if (ka == ShapeKind.Sphere && kb == ShapeKind.Sphere)
        {
            var r = a.Form.Radius + b.Form.Radius;
            return Vector3.DistanceSquared(a.Position, b.Position) <= r * r;
        }
        // Two unturned boxes fill their bounds, which are known to meet: the common case of boxes passing through each other.
        if (ka == ShapeKind.Box && kb == ShapeKind.Box && a.Rotation.IsIdentity && b.Rotation.IsIdentity) return true;
        if (ka == ShapeKind.Sphere && kb == ShapeKind.Box) return SphereBox(a, b);
        if (ka == ShapeKind.Box && kb == ShapeKind.Sphere) return SphereBox(b, a);

        var sa = a.Form;
        var sb = b.Form;
        var qa = ToJ(a.Rotation);
        var qb = ToJ(b.Rotation);
        var pa = ToJ(a.Position);
        var pb = ToJ(b.Position);
        return NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb);
    }

    private static bool SphereBox(in PlacedBox sphere, in PlacedBox box)
    {
        // The sphere's centre in the box's frame, then the nearest point of the box to it.
        var local = Vector3.Transform(sphere.Position - box.Position, Quaternion.Conjugate(box.Rotation));
        var h = box.Form.Half;
        var nearest = Vector3.Clamp(local, -h, h);
        var r = sphere.Form.Radius;
        return Vector3.DistanceSquared(local, nearest) <= r * r;
    }

    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Vector3 FromJ(in JVector v) => new(v.X, v.Y, v.Z);
    public static Quaternion FromJ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
