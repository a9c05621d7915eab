using System.Numerics;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Turns a position the window reports (the mouse, in the window's screen units) into the render pixels the game sees.
/// Under HiDPI scaling and in full screen the screen units and the drawn pixels differ; everything in the game
/// (the screen size, the pointer, the camera's aspect, the widgets) is in render pixels.
/// </summary>
internal static class PointerMap
{
    /// <summary>
    /// The render pixel (x right, y down from the top-left corner) under a position reported in screen units,
    /// given the window's size in screen units and its drawn size in pixels.
    /// </summary>
    public static Vector2 ToGame(Vector2 reported, Vector2 screenSize, Vector2 renderSize)
    {
        // A minimised window reports a zero size; keep the position rather than divide by zero.
        if (screenSize.X <= 0f || screenSize.Y <= 0f || renderSize.X <= 0f || renderSize.Y <= 0f) return reported;
        return new Vector2(reported.X * renderSize.X / screenSize.X, reported.Y * renderSize.Y / screenSize.Y);
    }
}
