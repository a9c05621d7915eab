using System.Numerics;
using Rockfall.Platform.Render;

namespace Rockfall.Game.Content;

/// <summary>
/// The bosses' procedural shapes: a saucer hull, a glass dome, a ring, a spiked star and a faceted gem, each made
/// once, facet-lit like the rest of the playfield.
/// </summary>
public static class BossMeshes
{
    private static Mesh? saucer, dome, ring, thinRing, gem, pod;

    /// <summary>A flying-saucer hull of radius 0.5: a shallow top, a sharp rim and a deeper underside.</summary>
    public static Mesh Saucer => LazyInitializer.EnsureInitialized(ref saucer, static () => Lathe("saucer", 24, new Vector2[]
    {
        new(0f, 0.16f), new(0.18f, 0.15f), new(0.34f, 0.1f), new(0.47f, 0.02f), new(0.5f, 0f),
        new(0.46f, -0.05f), new(0.34f, -0.11f), new(0.2f, -0.16f), new(0f, -0.18f),
    }));

    /// <summary>A dome of radius 0.5 sitting on y = 0, with a flat floor.</summary>
    public static Mesh Dome => LazyInitializer.EnsureInitialized(ref dome, static () => Lathe("dome", 20, new Vector2[]
    {
        new(0f, 0.5f), new(0.19f, 0.46f), new(0.35f, 0.35f), new(0.46f, 0.19f), new(0.5f, 0f), new(0f, 0f),
    }));

    /// <summary>A pod: a rounded capsule of radius 0.5 along y whose front swells, 1 long.</summary>
    public static Mesh Pod => LazyInitializer.EnsureInitialized(ref pod, static () => Lathe("pod", 16, new Vector2[]
    {
        new(0f, 0.5f), new(0.22f, 0.45f), new(0.4f, 0.3f), new(0.5f, 0.05f), new(0.46f, -0.2f), new(0.32f, -0.4f),
        new(0f, -0.5f),
    }));

    /// <summary>A ring about the y axis: radius 0.5 to the middle of its tube, the tube 0.12 thick.</summary>
    public static Mesh Ring => LazyInitializer.EnsureInitialized(ref ring, static () => Torus("ring", 0.5f, 0.06f, 28, 8));

    /// <summary>A thin ring about the y axis, radius 0.5, tube 0.04 thick.</summary>
    public static Mesh ThinRing => LazyInitializer.EnsureInitialized(ref thinRing, static () => Torus("thin-ring", 0.5f, 0.02f, 32, 6));

    /// <summary>A faceted gem of radius 0.5: eight sides, a flat table on top and a point below.</summary>
    public static Mesh Gem => LazyInitializer.EnsureInitialized(ref gem, static () => Faceted(Lathe("gem", 8, new Vector2[]
    {
        new(0f, 0.28f), new(0.3f, 0.28f), new(0.5f, 0.1f), new(0f, -0.5f),
    }), "gem"));

    /// <summary>
    /// A surface of revolution about y: <paramref name="profile"/> runs from the top (x 0) to the bottom (x 0) as
    /// (radius, height) pairs, turned through <paramref name="segments"/> steps.
    /// </summary>
    public static Mesh Lathe(string name, int segments, Vector2[] profile)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (var p = 0; p < profile.Length - 1; p++)
        {
            var a = profile[p];
            var b = profile[p + 1];
            // The profile edge's outward normal in the (radius, height) plane.
            var edge = b - a;
            // Outward for a profile that runs from the top down on the positive side of the axis.
            var normal2 = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
            for (var s = 0; s < segments; s++)
            {
                var t0 = 2f * MathF.PI * s / segments;
                var t1 = 2f * MathF.PI * (s + 1) / segments;
                Vector3 At(Vector2 q, float t) => new(q.X * MathF.Cos(t), q.Y, q.X * MathF.Sin(t));
                Vector3 Nor(float t) => Vector3.Normalize(new Vector3(normal2.X * MathF.Cos(t), normal2.Y, normal2.X * MathF.Sin(t)));
                var baseIndex = v.Count;
                v.Add(At(a, t0)); n.Add(Nor(t0)); uv.Add(new((float)s / segments, (float)p / profile.Length));
                v.Add(At(a, t1)); n.Add(Nor(t1)); uv.Add(new((float)(s + 1) / segments, (float)p / profile.Length));
                v.Add(At(b, t1)); n.Add(Nor(t1)); uv.Add(new((float)(s + 1) / segments, (float)(p + 1) / profile.Length));
                v.Add(At(b, t0)); n.Add(Nor(t0)); uv.Add(new((float)s / segments, (float)(p + 1) / profile.Length));
                var outward = Nor((t0 + t1) * 0.5f);
                AddFacing(v, idx, baseIndex, baseIndex + 1, baseIndex + 2, outward);
                AddFacing(v, idx, baseIndex, baseIndex + 2, baseIndex + 3, outward);
            }
        }
        return new Mesh(v.ToArray(), n.ToArray(), idx.ToArray(), uv.ToArray(), name);
    }

    /// <summary>A torus about the y axis.</summary>
    public static Mesh Torus(string name, float radius, float tube, int segments, int sides)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (var s = 0; s <= segments; s++)
        {
            var u = 2f * MathF.PI * s / segments;
            var centre = new Vector3(MathF.Cos(u) * radius, 0f, MathF.Sin(u) * radius);
            var outward = new Vector3(MathF.Cos(u), 0f, MathF.Sin(u));
            for (var k = 0; k <= sides; k++)
            {
                var w = 2f * MathF.PI * k / sides;
                var dir = outward * MathF.Cos(w) + Vector3.UnitY * MathF.Sin(w);
                v.Add(centre + dir * tube);
                n.Add(dir);
                uv.Add(new((float)s / segments, (float)k / sides));
            }
        }
        for (var s = 0; s < segments; s++)
            for (var k = 0; k < sides; k++)
            {
                var a = s * (sides + 1) + k;
                var b = a + sides + 1;
                AddFacing(v, idx, a, b, a + 1, n[a]);
                AddFacing(v, idx, a + 1, b, b + 1, n[a + 1]);
            }
        return new Mesh(v.ToArray(), n.ToArray(), idx.ToArray(), uv.ToArray(), name);
    }

    /// <summary>A copy of <paramref name="mesh"/> with every triangle given its own flat normal: the cut-stone look.</summary>
    public static Mesh Faceted(Mesh mesh, string name)
    {
        var count = mesh.Indices.Length;
        var v = new Vector3[count];
        var n = new Vector3[count];
        var idx = new int[count];
        for (var i = 0; i < count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            var normal = cross.LengthSquared() > 1e-20f ? Vector3.Normalize(cross) : Vector3.UnitY;
            v[i] = a; v[i + 1] = b; v[i + 2] = c;
            n[i] = n[i + 1] = n[i + 2] = normal;
            idx[i] = i; idx[i + 1] = i + 1; idx[i + 2] = i + 2;
        }
        return new Mesh(v, n, idx, null, name);
    }

    // Adds a triangle wound counter-clockwise as seen from the side its normal points to; degenerate ones are skipped.
    private static void AddFacing(List<Vector3> v, List<int> idx, int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (cross.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(cross, outward) < 0f) (b, c) = (c, b);
        idx.Add(a);
        idx.Add(b);
        idx.Add(c);
    }
}
