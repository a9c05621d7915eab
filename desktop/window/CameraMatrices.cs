using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;

namespace Rockfall.Desktop.Window;

/// <summary>
/// The view and projection a camera draws with, in System.Numerics' row-vector convention (transpose them for raylib).
/// The world is left-handed (x right on screen, y up, z away from the viewer) and OpenGL is right-handed, so the view
/// mirrors z; that mirror also turns the screen winding of front faces clockwise, which the renderer's culling accounts for.
/// </summary>
internal static class CameraMatrices
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space: the inverse of the camera's placement (its scale ignored), z mirrored.</summary>
    public static Matrix4x4 View(Camera camera)
    {
        var place = Matrix4x4.CreateFromQuaternion(camera.Obj.Rotation) * Matrix4x4.CreateTranslation(camera.Obj.Position);
        Matrix4x4.Invert(place, out var inverse);
        return inverse * MirrorZ;
    }

    /// <summary>Eye space to clip space (OpenGL depth range), orthographic or perspective as the camera says.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        var n = camera.Near;
        var f = MathF.Max(camera.Far, n + 1e-3f);
        if (camera.Orthographic)
        {
            var halfH = camera.OrthographicSize;
            var halfW = halfH * aspect;
            return new Matrix4x4(
                1f / halfW, 0f, 0f, 0f,
                0f, 1f / halfH, 0f, 0f,
                0f, 0f, -2f / (f - n), 0f,
                0f, 0f, -(f + n) / (f - n), 1f);
        }
        var cot = 1f / MathF.Tan(camera.FieldOfView * 0.5f * Rot.Deg2Rad);
        return new Matrix4x4(
            cot / aspect, 0f, 0f, 0f,
            0f, cot, 0f, 0f,
            0f, 0f, (f + n) / (n - f), -1f,
            0f, 0f, 2f * f * n / (n - f), 0f);
    }

    /// <summary>
    /// Where a world point lands: render pixels (x right, y down) and its depth in normalised device units
    /// (-1 at the near plane, 1 at the far plane). Used to check the drawing against the camera's own conversions.
    /// </summary>
    public static Vector3 ToPixels(Matrix4x4 viewProjection, Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height, ndc.Z);
    }
}
