using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rockfall.Desktop.Window;

/// <summary>
/// The few OpenGL calls raylib does not offer, made through the very entry points raylib itself loaded: its native
/// library exports the loader's function pointers (glad_glClear, ...), filled in when the window's context was made.
/// Where a build of the library does not export them, each call falls back to raylib's own nearest call.
/// </summary>
internal static unsafe class GlDirect
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    // The address of the library's pointer variable, not the pointer: it is read at each call, so it is always the
    // one of the current context. Zero when the library does not export it.
    private static nint clearSlot;
    private static bool looked;

    /// <summary>True when the library's own glClear was found (for checks and the verbose summary).</summary>
    public static bool HasClear
    {
        get
        {
            Find();
            return clearSlot != 0;
        }
    }

    /// <summary>
    /// Clears the colour to <paramref name="color"/> and the depth and stencil buffers, as raylib's ClearBackground does
    /// for the first two. Nothing here uses the stencil; clearing it with the depth lets a software renderer fill
    /// the combined depth-stencil buffer outright, where a depth-only clear reads back every pixel to keep its stencil
    /// bits (Mesa's llvmpipe spent a quarter of its raster time on that at 1080x1920, and more at larger sizes).
    /// </summary>
    public static void ClearBackground(Color color)
    {
        Find();
        var clear = clearSlot != 0 ? *(delegate* unmanaged<uint, void>*)clearSlot : null;
        if (clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        clear(ColorBit | DepthBit | StencilBit);
    }

    private static void Find()
    {
        if (looked) return;
        looked = true;
        // The same library Raylib-cs's own calls resolved to.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library) &&
            NativeLibrary.TryGetExport(library, "glad_glClear", out var slot))
            clearSlot = slot;
    }
}
