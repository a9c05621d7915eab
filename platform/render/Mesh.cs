using System.Numerics;
using Rockfall.Platform.Core;

namespace Rockfall.Platform.Render;

/// <summary>Triangle mesh data in local units (the window uploads it once and draws it by reference).</summary>
public sealed class Mesh
{
    private static int nextId;

    public Mesh(Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null, string name = "mesh", Color[]? colors = null)
    {
        if (colors != null && colors.Length != vertices.Length)
            throw new ArgumentException("a mesh's colours go one to a vertex", nameof(colors));
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Uvs = uvs ?? new Vector2[vertices.Length];
        Colors = colors;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }
    public int Id { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    /// <summary>A colour for each vertex, blended across the triangles and multiplied by the renderer's; null is white.</summary>
    public Color[]? Colors { get; }
    /// <summary>Triangles, three indices each, counter-clockwise seen from outside.</summary>
    public int[] Indices { get; }

    private (Vector3 centre, float radius)? sphere;

    /// <summary>A sphere that holds every vertex: the centre of their bounding box and the farthest vertex from it.</summary>
    public (Vector3 Centre, float Radius) BoundingSphere => sphere ??= MeasureSphere(Vertices);

    private static (Vector3, float) MeasureSphere(Vector3[] vertices)
    {
        if (vertices.Length == 0) return (Vector3.Zero, 0f);
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var centre = (min + max) * 0.5f;
        var radius = 0f;
        foreach (var v in vertices) radius = MathF.Max(radius, Vector3.Distance(v, centre));
        return (centre, radius);
    }

    /// <summary>A unit cube centred on the origin (size 1), flat-shaded.</summary>
    public static Mesh Box()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            var b = v.Count;
            var c = normal * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f + w * 0.5f); v.Add(c - u * 0.5f + w * 0.5f);
            for (var k = 0; k < 4; k++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh(v.ToArray(), n.ToArray(), idx.ToArray(), uv.ToArray(), "box");
    }

    /// <summary>A UV sphere of radius 0.5 with smooth normals.</summary>
    public static Mesh Sphere(int rings = 12, int slices = 18)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2 * MathF.PI * s / slices;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(p * 0.5f);
                n.Add(p);
                uv.Add(new((float)s / slices, (float)r / rings));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < slices; s++)
            {
                var a = r * (slices + 1) + s;
                var b = a + slices + 1;
                idx.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        return new Mesh(v.ToArray(), n.ToArray(), idx.ToArray(), uv.ToArray(), "sphere");
    }

    /// <summary>
    /// The face a sphere of <paramref name="rings"/> rings and four slices turns towards -z, laid flat: its outline is
    /// the sphere's two side meridians, vertex for vertex the same numbers, so a flattened, unlit copy covers exactly
    /// the pixels the sphere's front did, with 2 x rings - 2 triangles where the sphere had 8 x rings.
    /// </summary>
    public static Mesh SphereOutline(int rings = 12)
    {
        rings = Math.Max(2, rings);
        const int Slices = 4;
        var sphere = Sphere(rings, Slices);
        // Per ring, the left meridian (slice 2, x = -r) and the right one (slice 4, where the sphere closes on x = +r).
        var v = new Vector3[2 * (rings + 1)];
        for (var r = 0; r <= rings; r++)
        {
            v[2 * r] = sphere.Vertices[r * (Slices + 1) + 2];
            v[2 * r + 1] = sphere.Vertices[r * (Slices + 1) + Slices];
        }
        var idx = new List<int>();
        for (var r = 0; r < rings; r++)
        {
            // The two rows meet in a point at each pole: the triangle there would have no area.
            if (r > 0) AddFacing(v, idx, 2 * r, 2 * r + 1, 2 * r + 2);
            if (r < rings - 1) AddFacing(v, idx, 2 * r + 1, 2 * r + 3, 2 * r + 2);
        }
        var normals = new Vector3[v.Length];
        Array.Fill(normals, -Vector3.UnitZ);
        return new Mesh(v, normals, idx.ToArray(), name: "sphere outline");
    }

    // A triangle wound as the sphere's faces on the -z side are: counter-clockwise seen from -z.
    private static void AddFacing(Vector3[] v, List<int> idx, int a, int b, int c)
    {
        if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).Z > 0f) (b, c) = (c, b);
        idx.Add(a);
        idx.Add(b);
        idx.Add(c);
    }
    /// <summary>
    /// A chunky faceted lump of radius about 0.5: a subdivided icosahedron with seeded bumps and a few flat cuts,
    /// every face flat-shaded. The same seed always gives the same lump; <paramref name="detail"/> 0 to 3 sets how many facets.
    /// </summary>
    public static Mesh Faceted(int seed, int detail = 1)
    {
        detail = Math.Clamp(detail, 0, 3);
        var points = new List<Vector3>();
        var faces = new List<(int a, int b, int c)>();
        Icosahedron(points, faces);
        for (var d = 0; d < detail; d++) Subdivide(points, faces);

        // Orient every face outward while the shape is still a convex unit sphere.
        for (var f = 0; f < faces.Count; f++)
        {
            var (a, b, c) = faces[f];
            var cross = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            if (Vector3.Dot(cross, points[a] + points[b] + points[c]) < 0f) faces[f] = (a, c, b);
        }

        // Bumps: each corner pushed in or out a little along its direction.
        var bump = detail == 0 ? 0.1f : 0.08f;
        var shape = new Vector3(
            1f + 0.12f * (Hash01(seed, -1) - 0.5f),
            0.92f + 0.1f * (Hash01(seed, -2) - 0.5f),
            1f + 0.12f * (Hash01(seed, -3) - 0.5f));
        for (var i = 0; i < points.Count; i++)
            points[i] = points[i] * (1f + bump * (2f * Hash01(seed, i) - 1f)) * shape;

        // Cuts: a few planes shave the lump flat where it pokes through them, leaving big facets.
        var cuts = 4 + (int)(Hash01(seed, -4) * 3f);
        for (var k = 0; k < cuts; k++)
        {
            var n = RandomDirection(seed, 100 + k * 3);
            var depth = 0.74f + 0.12f * Hash01(seed, 200 + k);
            for (var i = 0; i < points.Count; i++)
            {
                var s = Vector3.Dot(points[i], n);
                if (s > depth) points[i] -= n * (s - depth);
            }
        }

        // Scale to a mean radius of 0.5.
        var mean = 0f;
        foreach (var p in points) mean += p.Length();
        mean /= points.Count;
        for (var i = 0; i < points.Count; i++) points[i] *= 0.5f / mean;

        var builder = new MeshBuilder();
        foreach (var (a, b, c) in faces)
        {
            var pa = points[a];
            var pb = points[b];
            var pc = points[c];
            builder.FlatTriangle(pa, pb, pc, pa + pb + pc, SphereUv(pa), SphereUv(pb), SphereUv(pc));
        }
        return builder.Build("faceted");
    }

    /// <summary>A cylinder of radius 0.5 and height 1 along y, centred on the origin, with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(int segments = 16) => CylinderShape(Math.Max(3, segments), 1f, "cylinder");

    /// <summary>A disc: a flat cylinder of radius 0.5 and height 0.1 along y.</summary>
    public static Mesh Disc(int segments = 24) => CylinderShape(Math.Max(3, segments), 0.1f, "disc");

    /// <summary>A cone along y: base of radius 0.5 at y = -0.5, tip at y = 0.5.</summary>
    public static Mesh Cone(int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        for (var s = 0; s < segments; s++)
        {
            var t0 = 2f * MathF.PI * s / segments;
            var t1 = 2f * MathF.PI * (s + 1) / segments;
            var tm = (t0 + t1) * 0.5f;
            // The slant normal of a cone of radius 0.5 and height 1 leans up by r/h.
            Vector3 Slant(float t) => new(MathF.Cos(t), 0.5f, MathF.Sin(t));
            var p0 = new Vector3(0.5f * MathF.Cos(t0), -0.5f, 0.5f * MathF.Sin(t0));
            var p1 = new Vector3(0.5f * MathF.Cos(t1), -0.5f, 0.5f * MathF.Sin(t1));
            var i0 = b.Vertex(p0, Slant(t0), new((float)s / segments, 0f));
            var i1 = b.Vertex(p1, Slant(t1), new((float)(s + 1) / segments, 0f));
            var tip = b.Vertex(new(0f, 0.5f, 0f), Slant(tm), new((s + 0.5f) / segments, 1f));
            b.Triangle(i0, i1, tip, Slant(tm));
        }
        Cap(b, segments, -0.5f, -Vector3.UnitY);
        return b.Build("cone");
    }

    /// <summary>A capsule of radius 0.5 along y, <paramref name="height"/> long from tip to tip (at least 1).</summary>
    public static Mesh Capsule(int segments = 16, int rings = 4, float height = 2f)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        const float r = 0.5f;
        var half = MathF.Max(0f, height * 0.5f - r);
        var b = new MeshBuilder();

        // Latitude rings from the top pole down: the top cap's rings end at its equator, the bottom cap's start at its own.
        var ringStarts = new List<int>();
        void Ring(float phi, float centreY)
        {
            ringStarts.Add(b.VertexCount);
            for (var s = 0; s <= segments; s++)
            {
                var t = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(t), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(t));
                var p = n * r + new Vector3(0f, centreY, 0f);
                b.Vertex(p, n, new((float)s / segments, (p.Y + height * 0.5f) / MathF.Max(height, 1f)));
            }
        }
        for (var k = 1; k <= rings; k++) Ring(MathF.PI * 0.5f * k / rings, half);
        var joined = half > 0f;
        for (var k = joined ? 0 : 1; k < rings; k++) Ring(MathF.PI * 0.5f + MathF.PI * 0.5f * k / rings, -half);

        for (var q = 0; q + 1 < ringStarts.Count; q++)
        {
            var top = ringStarts[q];
            var low = ringStarts[q + 1];
            for (var s = 0; s < segments; s++)
            {
                var mid = (b.PositionOf(top + s) + b.PositionOf(low + s + 1)) * 0.5f;
                var outward = mid - new Vector3(0f, Math.Clamp(mid.Y, -half, half), 0f);
                b.Quad(top + s, top + s + 1, low + s + 1, low + s, outward);
            }
        }
        // Pole fans.
        var north = b.Vertex(new(0f, half + r, 0f), Vector3.UnitY, new(0.5f, 1f));
        var south = b.Vertex(new(0f, -half - r, 0f), -Vector3.UnitY, new(0.5f, 0f));
        var first = ringStarts[0];
        var last = ringStarts[^1];
        for (var s = 0; s < segments; s++)
        {
            b.Triangle(north, first + s, first + s + 1, Vector3.UnitY);
            b.Triangle(south, last + s, last + s + 1, -Vector3.UnitY);
        }
        return b.Build("capsule");
    }

    /// <summary>A 1 x 1 square in the xy plane facing -z (toward the camera), for backdrops and cards.</summary>
    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var a = b.Vertex(new(-0.5f, -0.5f, 0f), n, new(0f, 0f));
        var c = b.Vertex(new(0.5f, -0.5f, 0f), n, new(1f, 0f));
        var d = b.Vertex(new(0.5f, 0.5f, 0f), n, new(1f, 1f));
        var e = b.Vertex(new(-0.5f, 0.5f, 0f), n, new(0f, 1f));
        b.Quad(a, c, d, e, n);
        return b.Build("plane");
    }

    /// <summary>
    /// A 1 x 1 square in the xy plane facing -z, coloured <paramref name="bottom"/> up to the height
    /// <paramref name="from"/> (0 its bottom edge, 1 its top), <paramref name="top"/> from <paramref name="to"/> up, and
    /// easing smoothly from one to the other in between: a backdrop's gradient in one opaque layer.
    /// </summary>
    public static Mesh VerticalGradient(Color bottom, Color top, float from, float to, int steps = 16)
    {
        from = Math.Clamp(from, 0f, 1f);
        to = Math.Clamp(to, from, 1f);
        steps = Math.Max(1, steps);
        var v = new List<Vector3>();
        var colors = new List<Color>();
        void Row(float height, float mix)
        {
            var c = new Color(bottom.r + (top.r - bottom.r) * mix, bottom.g + (top.g - bottom.g) * mix,
                bottom.b + (top.b - bottom.b) * mix, bottom.a + (top.a - bottom.a) * mix);
            v.Add(new(-0.5f, height - 0.5f, 0f));
            v.Add(new(0.5f, height - 0.5f, 0f));
            colors.Add(c);
            colors.Add(c);
        }
        if (from > 0f) Row(0f, 0f);
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            Row(from + (to - from) * t, t * t * (3f - 2f * t));
        }
        if (to < 1f) Row(1f, 1f);
        var rows = v.Count / 2;
        var idx = new List<int>();
        for (var r = 0; r + 1 < rows; r++)
        {
            // Counter-clockwise seen from -z: lower left, upper left, upper right; lower left, upper right, lower right.
            var a = r * 2;
            idx.AddRange([a, a + 2, a + 3, a, a + 3, a + 1]);
        }
        var normals = new Vector3[v.Count];
        Array.Fill(normals, -Vector3.UnitZ);
        var uvs = new Vector2[v.Count];
        for (var i = 0; i < v.Count; i++) uvs[i] = new(v[i].X + 0.5f, v[i].Y + 0.5f);
        return new Mesh(v.ToArray(), normals, idx.ToArray(), uvs, "gradient", colors.ToArray());
    }

    private static Mesh CylinderShape(int segments, float height, string name)
    {
        var b = new MeshBuilder();
        var h = height * 0.5f;
        var start = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var t = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
            b.Vertex(new(0.5f * n.X, -h, 0.5f * n.Z), n, new((float)s / segments, 0f));
            b.Vertex(new(0.5f * n.X, h, 0.5f * n.Z), n, new((float)s / segments, 1f));
        }
        for (var s = 0; s < segments; s++)
        {
            var i = start + 2 * s;
            var t = 2f * MathF.PI * (s + 0.5f) / segments;
            b.Quad(i, i + 2, i + 3, i + 1, new(MathF.Cos(t), 0f, MathF.Sin(t)));
        }
        Cap(b, segments, h, Vector3.UnitY);
        Cap(b, segments, -h, -Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>A flat disc of radius 0.5 at height y facing <paramref name="normal"/> (up or down).</summary>
    private static void Cap(MeshBuilder b, int segments, float y, Vector3 normal)
    {
        var centre = b.Vertex(new(0f, y, 0f), normal, new(0.5f, 0.5f));
        var ring = b.VertexCount;
        for (var s = 0; s < segments; s++)
        {
            var t = 2f * MathF.PI * s / segments;
            b.Vertex(new(0.5f * MathF.Cos(t), y, 0.5f * MathF.Sin(t)), normal, new(0.5f + 0.5f * MathF.Cos(t), 0.5f + 0.5f * MathF.Sin(t)));
        }
        for (var s = 0; s < segments; s++) b.Triangle(centre, ring + s, ring + (s + 1) % segments, normal);
    }

    private static void Icosahedron(List<Vector3> points, List<(int, int, int)> faces)
    {
        var t = (1f + MathF.Sqrt(5f)) * 0.5f;
        Vector3[] corners =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        foreach (var c in corners) points.Add(Vector3.Normalize(c));
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        for (var i = 0; i < f.Length; i += 3) faces.Add((f[i], f[i + 1], f[i + 2]));
    }

    private static void Subdivide(List<Vector3> points, List<(int a, int b, int c)> faces)
    {
        var mid = new Dictionary<long, int>();
        int Middle(int i, int j)
        {
            var key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
            if (mid.TryGetValue(key, out var m)) return m;
            points.Add(Vector3.Normalize((points[i] + points[j]) * 0.5f));
            return mid[key] = points.Count - 1;
        }
        var next = new List<(int, int, int)>(faces.Count * 4);
        foreach (var (a, b, c) in faces)
        {
            var ab = Middle(a, b);
            var bc = Middle(b, c);
            var ca = Middle(c, a);
            next.Add((a, ab, ca));
            next.Add((b, bc, ab));
            next.Add((c, ca, bc));
            next.Add((ab, bc, ca));
        }
        faces.Clear();
        faces.AddRange(next);
    }

    private static Vector2 SphereUv(Vector3 p)
    {
        var d = Vector3.Normalize(p);
        return new(MathF.Atan2(d.Z, d.X) / (2f * MathF.PI) + 0.5f, MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI + 0.5f);
    }

    private static Vector3 RandomDirection(int seed, int salt)
    {
        var z = 2f * Hash01(seed, salt) - 1f;
        var a = 2f * MathF.PI * Hash01(seed, salt + 1);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A well-mixed hash of (seed, index) in [0, 1): the stone's shape depends on nothing else.</summary>
    private static float Hash01(int seed, int index)
    {
        var h = (uint)seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
