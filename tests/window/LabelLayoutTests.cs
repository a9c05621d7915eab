/*
 * Checks where LabelLayout.Place puts a world-space text label on a 540 x 960 screen and how tall
 * it makes it, in pixels. Each test builds a small scene with a camera and a label, steps it once,
 * then compares the result with numbers worked out by hand, first for an orthographic camera and
 * then for a perspective one.
 */
using System.Numerics;
using Rockfall.Desktop.Window;
using Rockfall.Platform.Render;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Window;

public class LabelLayoutTests
{
    // A 540 x 960 window through an orthographic camera of size 5 shows 10 units of height: 96 pixels per unit.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1f, true, 270f, 480f, 96f)]
    [InlineData(0f, 0f, 0.5f, 2f, 1f, true, 270f, 480f, 96f)]
    [InlineData(0f, 0f, 0.5f, 2f, 1.5f, true, 270f, 480f, 144f)]
    [InlineData(0f, 0f, 0.5f, 2f, 1.5f, false, 270f, 480f, 48f)]
    [InlineData(2f, -3f, 1f, 1f, 1f, true, 462f, 768f, 96f)]
    public void AnOrthographicLabelIsCentredOnItsObjectAndSizedByTheObjectsScale(
        float x, float y, float size, float rockScale, float parentScale, bool scaleWithObject, float cx, float cy, float px)
    {
        // The scene callback fills in both variables, so they are usable only once the host has
        // built its scene.
        Camera cam = null!;
        TextLabel label = null!;
        using var t = new TestHost(scene =>
        {
            var c = scene.Create("cam");
            c.Position = new Vector3(0f, 0f, -10f);
            cam = c.Add<Camera>();
            cam.OrthographicSize = 5f;
            var group = scene.Create("group");
            // The label hangs under rock, which hangs under this group, so both scales multiply:
            // 0.5 * 2 * 1.5 * 96 = 144 pixels. With ScaleWithObject off only the label's own size
            // counts: 0.5 * 96 = 48.
            group.LocalScale = Vector3.One * parentScale;
            var rock = scene.Create("rock", group);
            rock.Position = new Vector3(x, y, 0f);
            rock.LocalScale = Vector3.One * rockScale;
            label = scene.Create("hpBar", rock).Add<TextLabel>();
            label.Text = "10";
            label.Size = size;
            label.ScaleWithObject = scaleWithObject;
        });
        t.Host.Input.SetScreenSize(540, 960);
        t.Step();
        Assert.True(LabelLayout.Place(cam, label, 960, out var centre, out var height, out _));
        // World y grows upward and pixel y downward, so (2, -3) lands at 270 + 2 * 96 = 462 and
        // 480 + 3 * 96 = 768.
        Assert.Equal(cx, centre.X, 2);
        Assert.Equal(cy, centre.Y, 2);
        Assert.Equal(px, height, 2);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(20f, true)]
    [InlineData(0.1f, false)]
    [InlineData(-5f, false)]
    public void APerspectiveLabelShrinksWithDistanceAndIsHiddenBehindTheNearPlane(float depth, bool shown)
    {
        Camera cam = null!;
        TextLabel label = null!;
        using var t = new TestHost(scene =>
        {
            cam = scene.Create("cam").Add<Camera>();
            cam.Orthographic = false;
            cam.FieldOfView = 60f;
            var o = scene.Create("rock");
            o.Position = new Vector3(0f, 0f, depth);
            label = o.Add<TextLabel>();
            label.Text = "5";
        });
        t.Host.Input.SetScreenSize(540, 960);
        t.Step();
        Assert.Equal(shown, LabelLayout.Place(cam, label, 960, out _, out var height, out _));
        // The view is 2 * depth * tan(30°) units high at that depth, so a label one unit tall
        // takes about 83.1 of the 960 pixels at depth 10 and half that at 20. A hidden label's
        // height is not checked.
        if (shown) Assert.Equal(960f / (2f * depth * MathF.Tan(MathF.PI / 6f)), height, 2);
    }
}
