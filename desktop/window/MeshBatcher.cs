using System.Numerics;
using Raylib_cs;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Draws many copies of one mesh in one material with one call. Each copy's matrices (the same raylib makes for a
/// mesh drawn alone: see <see cref="RaylibMatrices"/>) and its colour go to the graphics card in a buffer of their
/// own, refilled for every batch; a mesh drawn one copy per call cost the driver several microseconds of the game's
/// thread each, most of a frame with a thousand bullets.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    // Per copy: the model-view-projection matrix, the normals' matrix and the colour, as floats.
    private const int Floats = 16 + 16 + 4;
    private const int Stride = Floats * sizeof(float);
    private const int GlFloat = 0x1406;

    private float[] data = new float[Floats * 256];
    // raylib's view, projection and transform stack of the pass, in its field order.
    private readonly float[] view = new float[16], projection = new float[16], stack = new float[16];
    private uint buffer;
    private int bufferCopies;

    /// <summary>Copies added since the last draw.</summary>
    public int Count { get; private set; }

    /// <summary>Reads the pass's view and projection from raylib, as a mesh drawn alone would.</summary>
    public void BeginPass()
    {
        RaylibMatrices.Fields(Rlgl.GetMatrixModelview(), view);
        RaylibMatrices.Fields(Rlgl.GetMatrixProjection(), projection);
        RaylibMatrices.Fields(Rlgl.GetMatrixTransform(), stack);
    }

    /// <summary>Adds a copy drawn with <paramref name="transform"/> (as raylib's mesh draw takes it) in <paramref name="color"/>.</summary>
    public void Add(in Matrix4x4 transform, Raylib_cs.Color color)
    {
        var at = Count * Floats;
        if (at + Floats > data.Length) Array.Resize(ref data, data.Length * 2);
        var d = data.AsSpan(at, Floats);
        Span<float> given = stackalloc float[16];
        Span<float> model = stackalloc float[16];
        Span<float> modelView = stackalloc float[16];
        RaylibMatrices.Fields(transform, given);
        RaylibMatrices.Multiply(given, stack, model);
        RaylibMatrices.Multiply(model, view, modelView);
        RaylibMatrices.Multiply(modelView, projection, d[..16]);
        RaylibMatrices.NormalMatrix(model, d.Slice(16, 16));
        d[32] = color.R / 255f;
        d[33] = color.G / 255f;
        d[34] = color.B / 255f;
        d[35] = color.A / 255f;
        Count++;
    }

    /// <summary>Draws the copies added, with the variant's program, then forgets them.</summary>
    public void Draw(Raylib_cs.Mesh mesh, LitShader.Variant variant, uint texture)
    {
        var count = Count;
        Count = 0;
        if (count == 0) return;
        Upload(count);

        Rlgl.EnableShader(variant.Shader.Id);
        var white = new Vector4(1f, 1f, 1f, 1f);
        if (variant.ColDiffuse >= 0) Rlgl.SetUniform(variant.ColDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        if (variant.Texture0 >= 0)
        {
            var slot = 0;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            Rlgl.SetUniform(variant.Texture0, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        // A mesh without vertex colours reads the attribute's constant value: white, as a single draw sets it.
        var one = stackalloc float[] { 1f, 1f, 1f, 1f };
        Rlgl.SetVertexAttributeDefault(3, one, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.EnableVertexBuffer(buffer);
        for (var i = 0; i < 4; i++) Attribute((uint)(variant.InstanceTransform + i), 4, i * 4);
        if (variant.InstanceNormal >= 0)
            for (var i = 0; i < 4; i++) Attribute((uint)(variant.InstanceNormal + i), 4, 16 + i * 4);
        Attribute((uint)variant.InstanceColor, 4, 32);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        // The copies' attributes leave the mesh's vertex array as they came, so a single draw of it reads none.
        for (var i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(variant.InstanceTransform + i));
        if (variant.InstanceNormal >= 0)
            for (var i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(variant.InstanceNormal + i));
        Rlgl.DisableVertexAttribute((uint)variant.InstanceColor);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        if (variant.Texture0 >= 0) Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void Attribute(uint location, int size, int offsetFloats)
    {
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, Stride, offsetFloats * sizeof(float));
        Rlgl.SetVertexAttributeDivisor(location, 1);
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>Sends the copies to the buffer, which grows (to twice the need) when they outnumber it.</summary>
    private void Upload(int count)
    {
        fixed (float* p = data)
        {
            if (count > bufferCopies)
            {
                if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
                bufferCopies = Math.Max(256, count * 2);
                buffer = Rlgl.LoadVertexBuffer(null, bufferCopies * Stride, true);
            }
            Rlgl.UpdateVertexBuffer(buffer, p, count * Stride, 0);
        }
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
    }
}
