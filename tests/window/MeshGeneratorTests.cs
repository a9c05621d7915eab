using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Xunit;

namespace Rockfall.Tests.Window;

public class MeshGeneratorTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "faceted0", "faceted1", "faceted3", "cylinder", "disc", "cone", "capsule", "capsule-short", "plane", "gradient", "sphere-outline" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.Box(),
        "sphere" => Mesh.Sphere(),
        "faceted0" => Mesh.Faceted(7, 0),
        "faceted1" => Mesh.Faceted(7),
        "faceted3" => Mesh.Faceted(-123456, 3),
        "cylinder" => Mesh.Cylinder(),
        "disc" => Mesh.Disc(),
        "cone" => Mesh.Cone(),
        "capsule" => Mesh.Capsule(),
        "capsule-short" => Mesh.Capsule(12, 3, 1f),
        "plane" => Mesh.Plane(),
        "gradient" => Mesh.VerticalGradient(new Color(1f, 0f, 0f), new Color(0f, 0f, 1f), 0.25f, 0.75f),
        "sphere-outline" => Mesh.SphereOutline(6),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryMeshHasValidTrianglesUnitNormalsAndFacesWoundLikeItsNormals(string shape)
    {
        var m = Make(shape);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uvs.Length);
        Assert.True(m.Indices.Length > 0 && m.Indices.Length % 3 == 0);
        // Checked before the triangle loop, which uses these indices to look up vertices.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));

        // The window culls by winding, so every triangle's winding must agree with the normals it is lit by.
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Indices[t], m.Indices[t + 1], m.Indices[t + 2]);
            // The cross product points to the side from which the corners run in the winding's
            // sense, and its length is twice the triangle's area.
            var cross = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            if (cross.Length() < 1e-6f) continue; // the sphere's pole slivers
            // Only the direction matters, so the sum is not normalised. On smooth shapes the three
            // corner normals differ, and their sum stands for the face as a whole.
            var normal = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(cross, normal) > 0f, $"{shape}: triangle {t / 3} is wound against its normals");
        }
    }

    /// <summary>
    /// A sphere's flat outline stands in for the sphere where only its outline shows (an unlit halo): it must cover the
    /// very area the sphere's front covers, seen along z, from the same vertices to the bit, and each of its points once.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(12)]
    public void ASpheresOutlineCoversWhatItsFrontCoversFromTheSameVertices(int rings)
    {
        var sphere = Mesh.Sphere(rings, 4);
        var outline = Mesh.SphereOutline(rings);
        Assert.All(outline.Vertices, v => Assert.Contains(v, sphere.Vertices));
        Assert.Equal(2 * rings - 2, outline.Indices.Length / 3);

        // Twice the signed area of a triangle seen along z.
        static float Area(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        float front = 0f, flat = 0f;
        for (var t = 0; t < sphere.Indices.Length; t += 3)
        {
            var (a, b, c) = (sphere.Vertices[sphere.Indices[t]], sphere.Vertices[sphere.Indices[t + 1]], sphere.Vertices[sphere.Indices[t + 2]]);
            // Seen from -z, the faces turned that way are wound counter-clockwise: a negative signed area here.
            if (Vector3.Cross(b - a, c - a).Z < 0f) front += -Area(a, b, c);
        }
        for (var t = 0; t < outline.Indices.Length; t += 3)
        {
            var (a, b, c) = (outline.Vertices[outline.Indices[t]], outline.Vertices[outline.Indices[t + 1]], outline.Vertices[outline.Indices[t + 2]]);
            var area = -Area(a, b, c);
            Assert.True(area > 0f, $"outline triangle {t / 3} faces away from -z");
            flat += area;
        }
        Assert.Equal(front, flat, 5);
        // Each point once: the triangles' areas add up to the area inside the outline (the meridians, as a polygon).
        var polygon = new List<Vector3>();
        for (var r = 0; r <= rings; r++) polygon.Add(sphere.Vertices[r * 5 + 2]);
        for (var r = rings; r >= 0; r--) polygon.Add(sphere.Vertices[r * 5 + 4]);
        var inside = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var (p, q) = (polygon[i], polygon[(i + 1) % polygon.Count]);
            inside += p.X * q.Y - q.X * p.Y;
        }
        Assert.Equal(MathF.Abs(inside), flat, 5);
    }

    /// <summary>
    /// The plane and the gradient are flat sheets with open borders, so they have no place in this
    /// list.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("faceted0")]
    [InlineData("faceted1")]
    [InlineData("faceted3")]
    [InlineData("cylinder")]
    [InlineData("disc")]
    [InlineData("cone")]
    [InlineData("capsule")]
    [InlineData("capsule-short")]
    public void SolidShapesAreClosedWithEveryEdgeSharedByTwoOppositeTriangles(string shape)
    {
        var m = Make(shape);
        // Vertices are duplicated along seams and facets, so edges are matched by position.
        var keys = m.Vertices.Select(v => (MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4))).ToArray();
        // Counts how often each edge is walked in each direction. In a closed surface with
        // consistent winding, two neighbouring triangles walk their common edge in opposite
        // directions.
        var directed = new Dictionary<((float, float, float), (float, float, float)), int>();
        for (var t = 0; t < m.Indices.Length; t += 3)
            for (var e = 0; e < 3; e++)
            {
                var from = keys[m.Indices[t + e]];
                var to = keys[m.Indices[t + (e + 1) % 3]];
                // An edge whose ends round to the same position has no length and no neighbour to
                // look for.
                if (from == to) continue;
                directed[(from, to)] = directed.GetValueOrDefault((from, to)) + 1;
            }
        Assert.All(directed, kv =>
        {
            // A count of two would mean a doubled triangle or a neighbour wound the wrong way
            // round.
            Assert.Equal(1, kv.Value);
            Assert.True(directed.ContainsKey((kv.Key.Item2, kv.Key.Item1)), $"{shape}: an edge has no neighbour (a hole)");
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FacetedLumpsHaveARadiusOfAboutAHalfAndFaceOutward(int detail)
    {
        for (var seed = 0; seed < 40; seed++)
        {
            var m = Mesh.Faceted(seed, detail);
            // The bounds leave room for the random bumps around a radius of 0.5.
            Assert.All(m.Vertices, v => Assert.InRange(v.Length(), 0.36f, 0.62f));
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var (a, b, c) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
                var cross = Vector3.Cross(b - a, c - a);
                // The sum of the corners points from the origin to the middle of the face, so a
                // positive product means the face looks away from the centre. Agreement with the
                // normals alone would not show this, as both could point inward.
                Assert.True(Vector3.Dot(cross, a + b + c) > 0f, $"seed {seed}: face {t / 3} faces inward");
                // Flat shading: the three corners of a face share its normal.
                var n = Vector3.Normalize(cross);
                // A product above 0.999 allows an angle of about 2.5 degrees.
                for (var k = 0; k < 3; k++) Assert.True(Vector3.Dot(n, m.Normals[m.Indices[t + k]]) > 0.999f);
            }
        }
    }

    [Fact]
    public void ARocksShapeDependsOnItsSeedAndDetailOnly()
    {
        // Two separate calls are compared element by element, so any random state carried from one
        // call to the next would show up here.
        Assert.Equal(Mesh.Faceted(42).Vertices, Mesh.Faceted(42).Vertices);
        Assert.NotEqual(Mesh.Faceted(42).Vertices, Mesh.Faceted(43).Vertices);
        Assert.True(Mesh.Faceted(1, 2).Indices.Length > Mesh.Faceted(1, 1).Indices.Length);
        Assert.True(Mesh.Faceted(1, 1).Indices.Length > Mesh.Faceted(1, 0).Indices.Length);
    }

    /// <summary>
    /// The short capsule has a total height of 1, just twice its radius, so its two caps meet with
    /// no straight part between them.
    /// </summary>
    [Theory]
    [InlineData("cylinder", 0.5f, 0.5f)]
    [InlineData("disc", 0.5f, 0.05f)]
    [InlineData("cone", 0.5f, 0.5f)]
    [InlineData("capsule", 0.5f, 1f)]
    [InlineData("capsule-short", 0.5f, 0.5f)]
    public void RoundShapesHaveTheirStatedRadiusAndHeightAlongY(string shape, float radius, float halfHeight)
    {
        var m = Make(shape);
        Assert.Equal(radius, m.Vertices.Max(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z)), 3);
        Assert.Equal(halfHeight, m.Vertices.Max(v => v.Y), 3);
        Assert.Equal(-halfHeight, m.Vertices.Min(v => v.Y), 3);
    }

    [Fact]
    public void ThePlaneIsAUnitSquareFacingTheCamera()
    {
        // The camera stands at negative z looking along +z, so a backdrop faces -z.
        var m = Mesh.Plane();
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // Taking absolute values folds the four corners into one, so a single comparison covers
        // them all.
        Assert.All(m.Vertices, v => Assert.Equal((0.5f, 0.5f, 0f), (MathF.Abs(v.X), MathF.Abs(v.Y), v.Z)));
    }

    [Theory]
    // height on the square (0 bottom, 1 top) -> share of the top colour
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 1f)]
    [InlineData(1f, 1f)]
    public void AGradientKeepsItsBottomColourBelowTheFadeItsTopColourAboveAndEasesBetween(float height, float topShare)
    {
        // Red is the bottom colour and blue the top one, so a vertex's blue channel is the top
        // colour's share and its red channel the rest.
        var m = Mesh.VerticalGradient(new Color(1f, 0f, 0f), new Color(0f, 0f, 1f), 0.25f, 0.75f);
        Assert.NotNull(m.Colors);
        Assert.Equal(m.Vertices.Length, m.Colors!.Length);
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // The square runs from -0.5 to 0.5, so a height of 0.25 is y = -0.25.
        var y = height - 0.5f;
        var corners = Enumerable.Range(0, m.Vertices.Length).Where(i => MathF.Abs(m.Vertices[i].Y - y) < 1e-5f).ToArray();
        // One vertex on the left and one on the right: the mesh needs a row at each tested height,
        // including both ends of the fade.
        Assert.Equal(2, corners.Length);
        foreach (var i in corners)
        {
            Assert.Equal(topShare, m.Colors[i].b, 3);
            Assert.Equal(1f - topShare, m.Colors[i].r, 3);
        }
    }

    /// <summary>
    /// At the start, middle and end of a fade an ease and a straight line give the same value, so
    /// the case above cannot tell them apart. A quarter of the way up they differ, 0.15625 against
    /// 0.25.
    /// </summary>
    [Fact]
    public void AGradientEasesInAndOutRatherThanInAStraightLine()
    {
        var m = Mesh.VerticalGradient(new Color(0f, 0f, 0f), new Color(1f, 1f, 1f), 0f, 1f, steps: 4);
        // A quarter of the way up, a smooth ease has gone less than a quarter of the way: 0.25^2 * (3 - 0.5).
        var quarter = Enumerable.Range(0, m.Vertices.Length).First(i => MathF.Abs(m.Vertices[i].Y + 0.25f) < 1e-5f);
        Assert.Equal(0.15625f, m.Colors![quarter].r, 4);
    }

    [Fact]
    public void AMeshRefusesColoursThatDoNotGoOneToAVertex()
    {
        var square = Mesh.Plane();
        // The plane has more than one vertex, so a single colour cannot match.
        Assert.Throws<ArgumentException>(() => new Mesh(square.Vertices, square.Normals, square.Indices, null, "bad", new Color[1]));
    }
}
