using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rockfall.Desktop.Window;

/// <summary>
/// The GPU copies of the scene's meshes, uploaded once per mesh (by its id). A mesh that has not been drawn for
/// a while (its objects are gone) is unloaded, so a game that makes meshes as it goes does not fill the GPU.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is dropped.</summary>
    public const long IdleFrames = 600;

    private struct Entry
    {
        public Raylib_cs.Mesh Gpu;
        public long LastUsed;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private readonly List<int> idle = new();
    private long lastSweep;

    public int Count => entries.Count;

    /// <summary>The uploaded copy of <paramref name="mesh"/>, uploading it on first use.</summary>
    public Raylib_cs.Mesh Get(Rockfall.Platform.Render.Mesh mesh, long frame)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, mesh.Id, out var known);
        if (!known) entry.Gpu = Upload(mesh);
        entry.LastUsed = frame;
        return entry.Gpu;
    }

    /// <summary>Unloads the meshes not drawn for <see cref="IdleFrames"/> frames (checked now and then).</summary>
    public void Sweep(long frame)
    {
        if (frame - lastSweep < IdleFrames / 2) return;
        lastSweep = frame;
        idle.Clear();
        foreach (var (id, e) in entries)
            if (frame - e.LastUsed > IdleFrames) idle.Add(id);
        foreach (var id in idle)
        {
            Raylib.UnloadMesh(entries[id].Gpu);
            entries.Remove(id);
        }
    }

    private static unsafe Raylib_cs.Mesh Upload(Rockfall.Platform.Render.Mesh source)
    {
        var indices = source.Indices;
        // raylib indexes with 16 bits; a bigger mesh is sent as a plain triangle list.
        var indexed = source.Vertices.Length <= ushort.MaxValue;
        var count = indexed ? source.Vertices.Length : indices.Length;
        var gpu = new Raylib_cs.Mesh(count, indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        var positions = gpu.VerticesAs<Vector3>();
        var normals = gpu.NormalsAs<Vector3>();
        var uvs = gpu.TexCoordsAs<Vector2>();
        var colors = source.Colors;
        if (colors != null) gpu.AllocColors();
        var gpuColors = colors != null ? gpu.ColorsAs<Raylib_cs.Color>() : default;
        if (indexed)
        {
            source.Vertices.AsSpan().CopyTo(positions);
            source.Normals.AsSpan().CopyTo(normals);
            source.Uvs.AsSpan().CopyTo(uvs);
            if (colors != null)
                for (var i = 0; i < colors.Length; i++) gpuColors[i] = SceneRenderer.ToRaylib(colors[i]);
            gpu.AllocIndices();
            var target = gpu.IndicesAs<ushort>();
            for (var i = 0; i < indices.Length; i++) target[i] = (ushort)indices[i];
        }
        else
        {
            for (var i = 0; i < indices.Length; i++)
            {
                positions[i] = source.Vertices[indices[i]];
                normals[i] = source.Normals[indices[i]];
                uvs[i] = source.Uvs[indices[i]];
                if (colors != null) gpuColors[i] = SceneRenderer.ToRaylib(colors[indices[i]]);
            }
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadMesh(e.Gpu);
        entries.Clear();
    }
}
