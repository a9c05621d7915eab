using Raylib_cs;
using Rockfall.Desktop.Links;

namespace Rockfall.Desktop.Window;

/// <summary>Gives the window the game's own icon (the one the desktop entry installs), painted at start-up.</summary>
internal static class WindowIcon
{
    /// <summary>Pixels per side: enough for a title bar and a task switcher, and quick to paint.</summary>
    public const int Size = 64;

    // The icon painted on a worker while the window opens: sampling its shapes is a few thousand times more work
    // than handing the pixels to the window system.
    private static Task<byte[]>? painting;

    /// <summary>Starts painting the icon off the main thread, so that the window can take it as soon as it exists.</summary>
    public static void Prepare() => painting ??= Task.Run(() => IconPainter.Paint(Size));

    public static unsafe void Set()
    {
        var pixels = (painting ?? Task.FromResult(IconPainter.Paint(Size))).GetAwaiter().GetResult();
        painting = null;
        fixed (byte* data = pixels)
        {
            // raylib hands the pixels to the window system, which keeps its own copy.
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
