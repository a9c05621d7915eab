using System.Numerics;

namespace Rockfall.Platform.Render;

/// <summary>Collects vertices and triangles for the procedural meshes; every triangle is wound so its edges' cross product points outward.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(Vector3.Normalize(normal));
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    public Vector3 PositionOf(int index) => vertices[index];

    /// <summary>Adds a triangle, swapping two corners when needed so that it faces <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(cross, outward) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A quad a-b-c-d (in order around its edge) as two triangles facing <paramref name="outward"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>A triangle with its own three vertices sharing the face normal: the faceted look.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var cross = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(cross, outward) < 0f)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
            cross = -cross;
        }
        var normal = cross.LengthSquared() > 1e-20f ? Vector3.Normalize(cross) : Vector3.Normalize(outward);
        var i = Vertex(a, normal, uvA);
        Vertex(b, normal, uvB);
        Vertex(c, normal, uvC);
        indices.Add(i);
        indices.Add(i + 1);
        indices.Add(i + 2);
    }

    public Mesh Build(string name) => new(vertices.ToArray(), normals.ToArray(), indices.ToArray(), uvs.ToArray(), name);
}
