using System.Numerics;
using Rockfall.Platform.Render;

namespace Rockfall.Game.Content;

/// <summary>The playfield's procedural meshes: faceted rocks, cylinders for wheels, barrels and coins.</summary>
public static class GameMeshes
{
    private static Mesh? rock, cylinder, barrel, disc;

    /// <summary>A chunky low-poly stone of radius about 0.17 (rocks are scaled up to 8 times at full strength).</summary>
    public static Mesh Rock => LazyInitializer.EnsureInitialized(ref rock, static () => MakeRock(7, 0.17f));

    /// <summary>A cylinder of radius 0.5 and height 1 along y, centred on the origin.</summary>
    public static Mesh Cylinder => LazyInitializer.EnsureInitialized(ref cylinder, static () => MakeCylinder(20, "cylinder"));

    /// <summary>A coin: a thin cylinder along y with many sides, so its rim reads as round.</summary>
    public static Mesh Disc => LazyInitializer.EnsureInitialized(ref disc, static () => MakeCylinder(28, "disc"));

    /// <summary>
    /// The cannon's barrel: a tube along z from its base at the origin, sized for the barrel's base scale of 36,
    /// so that at rest it is about 0.42 across and 1.1 long.
    /// </summary>
    public static Mesh Barrel => LazyInitializer.EnsureInitialized(ref barrel, static () => Transform(MakeCylinder(16, "barrel"),
        Matrix4x4.CreateTranslation(0, 0.5f, 0) * Matrix4x4.CreateRotationX(MathF.PI / 2f) *
        Matrix4x4.CreateScale(0.0113f, 0.0113f, 0.0173f), "barrel"));

    /// <summary>A copy of <paramref name="mesh"/> with its vertices moved by <paramref name="m"/>.</summary>
    public static Mesh Transform(Mesh mesh, Matrix4x4 m, string name)
    {
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var v = new Vector3[mesh.Vertices.Length];
        var n = new Vector3[mesh.Normals.Length];
        for (var i = 0; i < v.Length; i++) v[i] = Vector3.Transform(mesh.Vertices[i], m);
        for (var i = 0; i < n.Length; i++) n[i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
        var idx = (int[])mesh.Indices.Clone();
        // A mirroring transform turns the triangles inside out; keep them counter-clockwise from outside.
        if (m.GetDeterminant() < 0)
            for (var i = 0; i < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        return new Mesh(v, n, idx, (Vector2[])mesh.Uvs.Clone(), name);
    }

    /// <summary>An upright cylinder, radius 0.5, height 1, smooth sides and flat caps.</summary>
    public static Mesh MakeCylinder(int segments, string name)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v.Add(dir * 0.5f + new Vector3(0, -0.5f, 0));
            v.Add(dir * 0.5f + new Vector3(0, 0.5f, 0));
            n.Add(dir);
            n.Add(dir);
            uv.Add(new((float)s / segments, 0));
            uv.Add(new((float)s / segments, 1));
        }
        for (var s = 0; s < segments; s++)
        {
            var b = s * 2;
            idx.AddRange(new[] { b, b + 1, b + 3, b, b + 3, b + 2 });
        }
        foreach (var up in new[] { 1f, -1f })
        {
            var centre = v.Count;
            v.Add(new Vector3(0, 0.5f * up, 0));
            n.Add(new Vector3(0, up, 0));
            uv.Add(new(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                v.Add(new Vector3(MathF.Cos(a) * 0.5f, 0.5f * up, MathF.Sin(a) * 0.5f));
                n.Add(new Vector3(0, up, 0));
                uv.Add(new(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            for (var s = 0; s < segments; s++)
            {
                if (up > 0) idx.AddRange(new[] { centre, centre + s + 2, centre + s + 1 });
                else idx.AddRange(new[] { centre, centre + s + 1, centre + s + 2 });
            }
        }
        return new Mesh(v.ToArray(), n.ToArray(), idx.ToArray(), uv.ToArray(), name);
    }

    /// <summary>A faceted stone: an icosphere with its corners pushed in and out by a seeded pattern, flat-shaded.</summary>
    public static Mesh MakeRock(int seed, float radius)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var corners = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (var i = 0; i < corners.Count; i++) corners[i] = Vector3.Normalize(corners[i]);

        // One subdivision: 80 facets, enough to read as a chunky stone.
        var midpoints = new Dictionary<(int, int), int>();
        int Mid(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (midpoints.TryGetValue(key, out var m)) return m;
            corners.Add(Vector3.Normalize((corners[a] + corners[b]) * 0.5f));
            return midpoints[key] = corners.Count - 1;
        }
        var fine = new List<(int, int, int)>();
        foreach (var (a, b, c) in faces)
        {
            var ab = Mid(a, b);
            var bc = Mid(b, c);
            var ca = Mid(c, a);
            fine.Add((a, ab, ca));
            fine.Add((b, bc, ab));
            fine.Add((c, ca, bc));
            fine.Add((ab, bc, ca));
        }

        // Seeded bumps, kept apart from the game's own random draws.
        var state = (uint)(seed * 2654435761u + 12345u);
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0xFFFFFF;
        }
        for (var i = 0; i < corners.Count; i++)
        {
            var c = corners[i];
            var bump = 0.86f + 0.24f * Next();
            corners[i] = new Vector3(c.X * bump, c.Y * bump * 0.94f, c.Z * bump) * radius;
        }

        var v = new Vector3[fine.Count * 3];
        var n = new Vector3[fine.Count * 3];
        var idx = new int[fine.Count * 3];
        var k = 0;
        foreach (var (a, b, c) in fine)
        {
            var pa = corners[a];
            var pb = corners[b];
            var pc = corners[c];
            var normal = Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa));
            // Keep every facet facing outward.
            if (Vector3.Dot(normal, pa + pb + pc) < 0)
            {
                (pb, pc) = (pc, pb);
                normal = -normal;
            }
            v[k] = pa; v[k + 1] = pb; v[k + 2] = pc;
            n[k] = n[k + 1] = n[k + 2] = normal;
            idx[k] = k; idx[k + 1] = k + 1; idx[k + 2] = k + 2;
            k += 3;
        }
        return new Mesh(v, n, idx, null, "rock");
    }
}
