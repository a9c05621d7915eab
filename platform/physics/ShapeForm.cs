using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Rockfall.Platform.Physics;

internal enum ShapeKind : byte { Sphere, Box, Cylinder }

/// <summary>
/// A collider's shape in world units (its object's scale applied), centred on the origin.
/// It doubles as the support map of the layer's own overlap tests.
/// </summary>
internal struct ShapeForm : ISupportMappable, IEquatable<ShapeForm>
{
    /// <summary>The smallest extent a shape is given: a collider scaled to nothing stays a speck, never a fault.</summary>
    public const float MinExtent = 1e-4f;

    public ShapeKind Kind;
    public float Radius;
    /// <summary>Half extents: the box's, or (radius, half height, radius) for a cylinder, (r, r, r) for a sphere.</summary>
    public Vector3 Half;

    public static ShapeForm Of(Collider collider, Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        var form = new ShapeForm();
        switch (collider)
        {
            case SphereCollider s:
                form.Kind = ShapeKind.Sphere;
                form.Radius = Extent(s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                form.Half = new Vector3(form.Radius);
                break;
            case BoxCollider b:
                form.Kind = ShapeKind.Box;
                form.Half = new Vector3(Extent(MathF.Abs(b.Size.X) * scale.X * 0.5f),
                    Extent(MathF.Abs(b.Size.Y) * scale.Y * 0.5f), Extent(MathF.Abs(b.Size.Z) * scale.Z * 0.5f));
                form.Radius = form.Half.Length();
                break;
            case CylinderCollider c:
                form.Kind = ShapeKind.Cylinder;
                form.Radius = Extent(c.Radius * MathF.Max(scale.X, scale.Z));
                form.Half = new Vector3(form.Radius, Extent(MathF.Abs(c.Height) * scale.Y * 0.5f), form.Radius);
                break;
            default:
                throw new NotSupportedException($"collider type {collider.GetType().Name} has no shape");
        }
        return form;
    }

    private static float Extent(float v) => float.IsFinite(v) && v > MinExtent ? v : MinExtent;

    /// <summary>Half extents of the world-aligned box around the shape turned by <paramref name="rotation"/>.</summary>
    public readonly Vector3 BoundsHalf(Quaternion rotation)
    {
        if (Kind == ShapeKind.Sphere || rotation.IsIdentity) return Half;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
            MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
            MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
    }

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                {
                    var len = direction.Length();
                    result = len > 1e-12f ? direction * (Radius / len) : new JVector(Radius, 0, 0);
                    break;
                }
            case ShapeKind.Box:
                result = new JVector(MathF.CopySign(Half.X, direction.X), MathF.CopySign(Half.Y, direction.Y),
                    MathF.CopySign(Half.Z, direction.Z));
                break;
            default:
                {
                    var len = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
                    var k = len > 1e-12f ? Radius / len : 0f;
                    result = new JVector(direction.X * k, MathF.CopySign(Half.Y, direction.Y), direction.Z * k);
                    break;
                }
        }
    }

    public readonly void GetCenter(out JVector point) => point = JVector.Zero;

    public readonly bool Equals(ShapeForm other) => Kind == other.Kind && Radius == other.Radius && Half == other.Half;
    public override readonly bool Equals(object? obj) => obj is ShapeForm s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(Kind, Radius, Half);
}
