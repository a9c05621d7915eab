using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;

namespace Rockfall.Desktop.Window;

/// <summary>Where and how big a 3D text label is drawn: upright, centred on its object, sized in world units.</summary>
internal static class LabelLayout
{
    /// <summary>
    /// The label's centre in render pixels (y down) and its letter height in pixels, or false when it is not on
    /// screen (outside the camera's near and far planes, or too small to read).
    /// </summary>
    public static bool Place(Camera camera, TextLabel label, int renderHeight, out Vector2 centre, out float pixelHeight, out float depth)
    {
        var screen = camera.WorldToScreen(label.Obj.Position);
        depth = screen.Z;
        centre = new Vector2(screen.X, renderHeight - screen.Y);
        pixelHeight = 0f;
        if (depth < camera.Near || depth > camera.Far) return false;

        var viewHeight = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * depth * MathF.Tan(camera.FieldOfView * 0.5f * Rot.Deg2Rad);
        var pixelsPerUnit = renderHeight / viewHeight;
        var scale = label.ScaleWithObject ? MathF.Abs(label.Obj.LossyScale.Y) : 1f;
        pixelHeight = label.Size * scale * pixelsPerUnit;
        return pixelHeight >= 1f && float.IsFinite(pixelHeight);
    }
}
