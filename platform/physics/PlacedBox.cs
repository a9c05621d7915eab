using System.Numerics;

namespace Rockfall.Platform;

/// <summary>
/// A collider's world-aligned bounds after a step, with its record and its owner's, side by side in one array of
/// the layer's own contact search: the many report-only colliders are tested against the few pushing ones by
/// walking two flat arrays, not by following a chain of references per pair.
/// </summary>
internal struct PlacedBox
{
    public Vector3 Min, Max;
    public ColliderState Collider;
    public BodyState Owner;

    public PlacedBox(ColliderState c)
    {
        Min = c.Min;
        Max = c.Max;
        Collider = c;
        Owner = c.Owner!;
    }

    /// <summary>True when the two boxes meet (x and y first: the play plane).</summary>
    public readonly bool Meets(in PlacedBox o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X &&
        Min.Y <= o.Max.Y && o.Min.Y <= Max.Y &&
        Min.Z <= o.Max.Z && o.Min.Z <= Max.Z;
}
