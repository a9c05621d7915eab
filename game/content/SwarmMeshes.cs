using System.Numerics;
using Rockfall.Platform.Render;

namespace Rockfall.Game.Content;

/// <summary>The swarm crafts' own procedural meshes: a ring for halos and rims, and a faceted gem.</summary>
public static class SwarmMeshes
{
    private static Mesh? halo, gem, sphere, cone;

    /// <summary>A ring about y: centre radius 0.5, tube radius 0.08, smooth.</summary>
    public static Mesh Halo => LazyInitializer.EnsureInitialized(ref halo, static () => Torus(0.5f, 0.08f, 28, 8, "halo"));

    /// <summary>A six-sided double pyramid of height 1 and radius 0.5 about y, flat-shaded: a cut gem.</summary>
    public static Mesh Gem => LazyInitializer.EnsureInitialized(ref gem, static () => Bipyramid(6, "gem"));

    /// <summary>The rounded parts of the crafts (hulls, domes, lights), shared by every member.</summary>
    public static Mesh Sphere => LazyInitializer.EnsureInitialized(ref sphere, static () => Mesh.Sphere(10, 16));

    /// <summary>Spikes and engine flares.</summary>
    public static Mesh Cone => LazyInitializer.EnsureInitialized(ref cone, static () => Mesh.Cone(12));

    /// <summary>A torus about the y axis with centre radius <paramref name="major"/> and tube radius <paramref name="minor"/>.</summary>
    public static Mesh Torus(float major, float minor, int segments, int sides, string name)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var around = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (var k = 0; k <= sides; k++)
            {
                var b = 2f * MathF.PI * k / sides;
                var normal = around * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                v.Add(around * major + normal * minor);
                n.Add(normal);
                uv.Add(new((float)s / segments, (float)k / sides));
            }
        }
        for (var s = 0; s < segments; s++)
            for (var k = 0; k < sides; k++)
            {
                var p = s * (sides + 1) + k;
                var q = p + sides + 1;
                Outward(v, idx, p, q, q + 1, n[p]);
                Outward(v, idx, p, q + 1, p + 1, n[p]);
            }
        return new Mesh(v.ToArray(), n.ToArray(), idx.ToArray(), uv.ToArray(), name);
    }

    /// <summary>A double pyramid of <paramref name="sides"/> sides, tips at y = ±0.5, every facet flat.</summary>
    public static Mesh Bipyramid(int sides, string name)
    {
        sides = Math.Max(3, sides);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        foreach (var tipY in new[] { 0.5f, -0.5f })
        {
            var tip = new Vector3(0f, tipY, 0f);
            for (var s = 0; s < sides; s++)
            {
                var a0 = 2f * MathF.PI * s / sides;
                var a1 = 2f * MathF.PI * (s + 1) / sides;
                var p0 = new Vector3(0.5f * MathF.Cos(a0), 0f, 0.5f * MathF.Sin(a0));
                var p1 = new Vector3(0.5f * MathF.Cos(a1), 0f, 0.5f * MathF.Sin(a1));
                var normal = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
                var centre = (p0 + p1 + tip) / 3f;
                if (Vector3.Dot(normal, centre) < 0f) normal = -normal;
                var i = v.Count;
                v.Add(p0);
                v.Add(p1);
                v.Add(tip);
                n.Add(normal);
                n.Add(normal);
                n.Add(normal);
                Outward(v, idx, i, i + 1, i + 2, normal);
            }
        }
        return new Mesh(v.ToArray(), n.ToArray(), idx.ToArray(), null, name);
    }

    // A triangle wound counter-clockwise seen from the side its outward direction points to.
    private static void Outward(List<Vector3> v, List<int> idx, int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(cross, outward) < 0f) (b, c) = (c, b);
        idx.Add(a);
        idx.Add(b);
        idx.Add(c);
    }
}
