/*
 * Checks that the matrices used for drawing agree with the camera's own WorldToScreen, and which
 * way their axes and depth run. Rig builds a host with one camera, sets the screen size and steps;
 * the caller must dispose the host. Each test then multiplies view by projection and turns world
 * points into pixels with ToPixels.
 */
using System.Numerics;
using Rockfall.Desktop.Window;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Window;

public class CameraMatricesTests
{
    private static (TestHost host, Camera cam) Rig(bool ortho, Vector3 position, Quaternion rotation, int w, int h)
    {
        Camera cam = null!;
        var t = new TestHost(scene =>
        {
            var o = scene.Create("Main Camera");
            o.Position = position;
            o.Rotation = rotation;
            o.LocalScale = new Vector3(3f, 3f, 3f); // a rig's scale does not change what it sees
            cam = o.Add<Camera>();
            cam.Orthographic = ortho;
            cam.OrthographicSize = 7f;
            cam.FieldOfView = 50f;
            cam.Near = 0.3f;
            cam.Far = 200f;
        });
        // The size must be the one the tests pass to Projection and ToPixels, since WorldToScreen
        // takes no size of its own.
        t.Host.Input.SetScreenSize(w, h);
        t.Step();
        return (t, cam);
    }

    /// <summary>
    /// Each row is orthographic or not, pitch, yaw, roll, width and height, with portrait and
    /// landscape windows.
    /// </summary>
    public static TheoryData<bool, float, float, float, int, int> Rigs => new()
    {
        { true, 0f, 0f, 0f, 540, 960 },
        { true, 10f, -20f, 5f, 1080, 1920 },
        { true, 0f, 0f, 0f, 1920, 1080 },
        { false, 0f, 0f, 0f, 540, 960 },
        { false, 15f, 30f, -10f, 810, 1440 },
    };

    [Theory]
    [MemberData(nameof(Rigs))]
    public void TheWindowDrawsEveryPointWhereTheCameraSaysItIs(bool ortho, float pitch, float yaw, float roll, int w, int h)
    {
        var (t, cam) = Rig(ortho, new Vector3(1f, 4f, -20f), Rot.Euler(pitch, yaw, roll), w, h);
        using var _ = t;
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        var vp = CameraMatrices.View(cam) * CameraMatrices.Projection(cam, (float)w / h);
        // A fixed seed gives the same 50 points on each run, so a failure can be repeated.
        var rng = new Random(5);
        for (var i = 0; i < 50; i++)
        {
            // The offsets run along the world's axes, so a point may fall outside the window; both
            // calculations must agree there as well.
            var world = cam.Obj.Position + cam.Forward * (2f + 40f * rng.NextSingle()) +
                        new Vector3(rng.NextSingle() * 10f - 5f, rng.NextSingle() * 10f - 5f, rng.NextSingle() * 4f - 2f);
            var drawn = CameraMatrices.ToPixels(vp, world, w, h);
            var expected = cam.WorldToScreen(world);
            Assert.Equal(expected.X, drawn.X, 1);
            Assert.Equal(h - expected.Y, drawn.Y, 1); // drawn pixels count y downward
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WorldXIsToTheRightYUpAndFartherAlongZIsDeeper(bool ortho)
    {
        var (t, cam) = Rig(ortho, new Vector3(0f, 0f, -10f), Quaternion.Identity, 540, 960);
        using var _ = t;
        var vp = CameraMatrices.View(cam) * CameraMatrices.Projection(cam, 540f / 960f);
        // The origin lies straight ahead of the camera, so it lands at half of 540 x 960.
        var centre = CameraMatrices.ToPixels(vp, Vector3.Zero, 540, 960);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.True(CameraMatrices.ToPixels(vp, new(1f, 0f, 0f), 540, 960).X > centre.X);
        Assert.True(CameraMatrices.ToPixels(vp, new(0f, 1f, 0f), 540, 960).Y < centre.Y);
        var near = CameraMatrices.ToPixels(vp, new(0f, 0f, -5f), 540, 960).Z;
        var far = CameraMatrices.ToPixels(vp, new(0f, 0f, 5f), 540, 960).Z;
        Assert.True(near < far, "a nearer object must win the depth test");
        // Depth runs from -1 at the near plane (z = -9.7) to 1 at the far plane (z = 190), not
        // from 0 as with System.Numerics' own projections.
        Assert.Equal(-1f, CameraMatrices.ToPixels(vp, new(0f, 0f, -10f + cam.Near), 540, 960).Z, 3);
        Assert.Equal(1f, CameraMatrices.ToPixels(vp, new(0f, 0f, -10f + cam.Far), 540, 960).Z, 3);
    }
}
