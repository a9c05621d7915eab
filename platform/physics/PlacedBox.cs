using System.Numerics;

namespace Rockfall.Platform.Physics;

/// <summary>
/// A collider as this step placed it (world shape, place, turn and world-aligned bounds) with its record and its
/// owner's, side by side in one array of the layer's own contact search: the many report-only colliders are tested
/// against the few pushing ones by walking two flat arrays, not by following a chain of references per pair, and
/// the placement is written here rather than into each collider's record.
/// </summary>
internal struct PlacedBox
{
    public ShapeForm Form;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Min, Max;
    public ColliderState Collider;
    public BodyState Owner;
    /// <summary>The collider's kind in the contact rules, or −1.</summary>
    public int Kind;

    /// <summary>The collider's world shape, place and bounds after this step.</summary>
    public PlacedBox(ColliderState cs, int kind)
    {
        Kind = kind;
        var c = cs.Collider;
        var obj = c.Obj;
        Form = ShapeForm.Of(c, obj.LossyScale);
        Rotation = obj.Rotation;
        Position = c.Center == Vector3.Zero ? obj.Position : Vector3.Transform(c.Center, obj.WorldMatrix);
        var half = Form.BoundsHalf(Rotation);
        Min = Position - half;
        Max = Position + half;
        Collider = cs;
        Owner = cs.Owner!;
    }

    /// <summary>True when the two boxes meet (x and y first: the play plane).</summary>
    public readonly bool Meets(in PlacedBox o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X &&
        Min.Y <= o.Max.Y && o.Min.Y <= Max.Y &&
        Min.Z <= o.Max.Z && o.Min.Z <= Max.Z;
}
