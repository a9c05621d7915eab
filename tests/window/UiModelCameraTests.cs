using System.Numerics;
using Rockfall.Desktop.Window;
using Rockfall.Platform.Ui;
using Xunit;

namespace Rockfall.Tests.Window;

public class UiModelCameraTests
{
    public static TheoryData<float, float, float, float, float, float, float, float> Views => new()
    {
        // field of view, zoom, viewport w, h, view area min x, min y, max x, max y
        { 24f, 1f, 240f, 170f, 0f, 0f, 1f, 1f },
        { 24f, 1.3f, 240f, 170f, 0.03f, 0.3f, 0.97f, 0.99f },
        { 0f, 1f, 240f, 170f, 0.03f, 0.3f, 0.97f, 0.99f },
        { 60f, 1f, 600f, 120f, 0.5f, 0f, 1f, 1f },
        { 0f, 0.8f, 100f, 400f, 0f, 0.5f, 1f, 1f },
    };

    /// <summary>
    /// The model's bounding sphere, wherever it turns, lands centred in the view area with its widest extent
    /// across the area's shorter side (times the zoom): the outline of its silhouette touches that size.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void TheBoundingSphereFillsTheViewAreasShorterSide(float fov, float zoom, float w, float h, float x0, float y0, float x1, float y1)
    {
        var model = new UiModel { FieldOfView = fov, Zoom = zoom, ViewMin = new(x0, y0), ViewMax = new(x1, y1) };
        const float radius = 2.5f;
        Assert.True(UiModelCamera.Frame(model, radius, w, h, out var view, out var projection));
        var vp = view * projection;

        // In pixels, y up from the viewport's bottom.
        Vector3 Pixel(Vector3 p)
        {
            var q = CameraMatrices.ToPixels(vp, p, w, h);
            return new Vector3(q.X, h - q.Y, q.Z);
        }
        var centre = Pixel(Vector3.Zero);
        Assert.Equal(w * (x0 + x1) / 2f, centre.X, 2);
        Assert.Equal(h * (y0 + y1) / 2f, centre.Y, 2);

        var expected = MathF.Min(w * (x1 - x0), h * (y1 - y0)) * zoom;
        var across = Pixel(new Vector3(radius, 0f, 0f)).X - Pixel(new Vector3(-radius, 0f, 0f)).X;
        var down = Pixel(new Vector3(0f, radius, 0f)).Y - Pixel(new Vector3(0f, -radius, 0f)).Y;
        Assert.Equal(expected, across, expected * 0.01f);
        Assert.Equal(expected, down, expected * 0.01f);

        // The whole sphere lies between the near and far planes.
        foreach (var z in new[] { -radius, radius })
            Assert.InRange(Pixel(new Vector3(0f, 0f, z)).Z, -1f, 1f);
    }

    [Theory]
    [InlineData(0f, 100f, 100f)]
    [InlineData(float.NaN, 100f, 100f)]
    [InlineData(1f, 0f, 100f)]
    [InlineData(1f, 100f, 0.2f)]
    public void NothingToFrameDrawsNothing(float radius, float w, float h)
    {
        Assert.False(UiModelCamera.Frame(new UiModel(), radius, w, h, out _, out _));
    }
}
