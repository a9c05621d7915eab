using System.Numerics;
using Raylib_cs;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Every draw call the window's drawing issues goes through here, so a frame's calls are counted where they are made:
/// meshes, 2D shapes, text runs, pictures and immediate-mode batches. The counts are read by the frame statistics.
/// </summary>
internal static class Gfx
{
    /// <summary>Draw calls issued since the frame began.</summary>
    public static int Calls { get; private set; }

    /// <summary>Of those, meshes (each one a draw of its own on the graphics driver).</summary>
    public static int Meshes { get; private set; }

    /// <summary>Starts counting a new frame.</summary>
    public static void BeginFrame() => Calls = Meshes = 0;

    public static void DrawMesh(Raylib_cs.Mesh mesh, Material material, Matrix4x4 transform)
    {
        Calls++;
        Meshes++;
        Raylib.DrawMesh(mesh, material, transform);
    }

    /// <summary>Copies of one mesh drawn by <paramref name="batcher"/> in one call.</summary>
    public static void DrawMeshInstanced(MeshBatcher batcher, Raylib_cs.Mesh mesh, LitShader.Variant variant, uint texture)
    {
        Calls++;
        Meshes++;
        batcher.Draw(mesh, variant, texture);
    }

    public static unsafe void DrawTextEx(Font font, sbyte* text, Vector2 position, float size, float spacing, Color color)
    {
        Calls++;
        Raylib.DrawTextEx(font, text, position, size, spacing, color);
    }

    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        Calls++;
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    public static void DrawCircleV(Vector2 centre, float radius, Color color)
    {
        Calls++;
        Raylib.DrawCircleV(centre, radius, color);
    }

    public static void DrawCircleSector(Vector2 centre, float radius, float from, float to, int segments, Color color)
    {
        Calls++;
        Raylib.DrawCircleSector(centre, radius, from, to, segments, color);
    }

    public static void DrawRing(Vector2 centre, float inner, float outer, float from, float to, int segments, Color color)
    {
        Calls++;
        Raylib.DrawRing(centre, inner, outer, from, to, segments, color);
    }

    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Calls++;
        Raylib.DrawTriangle(a, b, c, color);
    }

    public static void DrawLineEx(Vector2 from, Vector2 to, float thick, Color color)
    {
        Calls++;
        Raylib.DrawLineEx(from, to, thick, color);
    }

    public static void DrawRectangleRec(Rectangle rect, Color color)
    {
        Calls++;
        Raylib.DrawRectangleRec(rect, color);
    }

    public static void DrawRectanglePro(Rectangle rect, Vector2 origin, float rotation, Color color)
    {
        Calls++;
        Raylib.DrawRectanglePro(rect, origin, rotation, color);
    }

    public static void DrawRectangleRounded(Rectangle rect, float roundness, int segments, Color color)
    {
        Calls++;
        Raylib.DrawRectangleRounded(rect, roundness, segments, color);
    }

    /// <summary>Counts a run of immediate-mode shapes that raylib gathers into one draw (one texture, one blend).</summary>
    public static void Batch() => Calls++;
}
