using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Ui;

namespace Rockfall.Desktop.Window;

/// <summary>
/// The small camera of a model element: it looks along +z at the element's origin and frames the model's bounding
/// sphere inside the element's view area. Matrices are in System.Numerics' row-vector convention, like
/// <see cref="CameraMatrices"/>, with the same z mirror into OpenGL's eye space.
/// </summary>
internal static class UiModelCamera
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// The view and projection for a model of bounding radius <paramref name="radius"/> drawn into a viewport of
    /// <paramref name="width"/> x <paramref name="height"/> pixels; false when there is nothing to frame.
    /// </summary>
    public static bool Frame(UiModel model, float radius, float width, float height, out Matrix4x4 view, out Matrix4x4 projection)
    {
        view = projection = Matrix4x4.Identity;
        var min = Vector2.Clamp(model.ViewMin, Vector2.Zero, Vector2.One);
        var max = Vector2.Clamp(model.ViewMax, min, Vector2.One);
        var areaW = width * (max.X - min.X);
        var areaH = height * (max.Y - min.Y);
        var zoom = float.IsFinite(model.Zoom) && model.Zoom > 0f ? model.Zoom : 1f;
        // The sphere's diameter in pixels: the shorter side of the view area.
        var diameter = MathF.Min(areaW, areaH) * zoom;
        if (!(radius > 0f) || !float.IsFinite(radius) || !(diameter > 0.5f) || width < 1f || height < 1f) return false;

        // World units per half viewport height, so that the sphere spans the diameter.
        var halfH = radius * height / diameter;
        var aspect = width / height;
        Matrix4x4 lens;
        float distance;
        var fov = float.IsFinite(model.FieldOfView) ? Math.Clamp(model.FieldOfView, 0f, 120f) : 0f;
        if (fov > 0.5f)
        {
            var tan = MathF.Tan(fov * 0.5f * Rot.Deg2Rad);
            distance = MathF.Max(halfH / tan, radius * 1.05f);
            var cot = 1f / tan;
            var (n, f) = (MathF.Max(distance - radius * 1.5f, distance * 0.01f), distance + radius * 1.5f);
            lens = new Matrix4x4(
                cot / aspect, 0f, 0f, 0f,
                0f, cot, 0f, 0f,
                0f, 0f, (f + n) / (n - f), -1f,
                0f, 0f, 2f * f * n / (n - f), 0f);
        }
        else
        {
            distance = radius * 3f;
            var (n, f) = (distance - radius * 1.5f, distance + radius * 1.5f);
            lens = new Matrix4x4(
                1f / (halfH * aspect), 0f, 0f, 0f,
                0f, 1f / halfH, 0f, 0f,
                0f, 0f, -2f / (f - n), 0f,
                0f, 0f, -(f + n) / (f - n), 1f);
        }

        // Move the picture's centre from the viewport's centre to the view area's (in clip units, so it holds for both lenses).
        var shift = Matrix4x4.Identity;
        shift.M41 = (min.X + max.X) - 1f;
        shift.M42 = (min.Y + max.Y) - 1f;
        projection = lens * shift;
        view = Matrix4x4.CreateTranslation(0f, 0f, distance) * MirrorZ;
        return true;
    }
}
