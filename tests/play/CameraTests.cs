/*
 * Checks how the follow camera frames the screen and moves with its target. Rig builds a host with
 * a screen size, a target and a camera, and each test then steps it and reads the camera's size,
 * position or rotation. While time runs, the camera eases towards a place derived from the target;
 * while the time scale is 0 that easing stops and a small bob is added instead.
 */
using System.Numerics;
using Rockfall.Game.Presentation;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Play;

public class CameraTests
{
    /// <summary>
    /// Returns the host undisposed, so the caller must dispose it; the tests do so through a second
    /// variable, because a deconstructed one cannot be declared with using. The single step of zero
    /// time lets the camera fit itself to the screen before anything is read.
    /// </summary>
    private static (TestHost t, CameraFollow rig, SceneObject target) Rig(int w, int h, Vector3 targetAt, bool withTarget = true)
    {
        CameraFollow rig = null!;
        SceneObject target = null!;
        var t = new TestHost(scene =>
        {
            scene.Host.Input.SetScreenSize(w, h);
            target = scene.Create("target");
            target.Position = targetAt;
            var o = scene.Create("camera");
            o.Tag = "MainCamera";
            var cam = o.Add(new Camera());
            rig = o.Add(new CameraFollow { cam = cam, target = withTarget ? target : null });
        });
        t.Step(1, 0f);
        return (t, rig, target);
    }

    /// <summary>
    /// Size is 7.2 / aspect, and the heights fit 4 + size / 2.4. For 540 x 960 the aspect is
    /// 0.5625, giving 12.8 and 4 + 5.333 = 9.333.
    /// </summary>
    [Theory]
    // screen -> orthographic size, camera height, debug line
    [InlineData(540, 960, 12.8f, 9.333f, "Aspect: 0.5625 Size: 12.8 Height: 9.333334")]
    [InlineData(600, 800, 9.6f, 8f, "Aspect: 0.75 Size: 9.6 Height: 8")]
    [InlineData(600, 1000, 12f, 9f, "Aspect: 0.6 Size: 12 Height: 9")]
    public void TheViewIsFittedToTheAspectSoTheWidthInViewStays(int w, int h, float size, float height, string line)
    {
        var (t, rig, _) = Rig(w, h, Vector3.Zero);
        using var _t = t;
        Assert.Equal(size, rig.Obj.Get<Camera>()!.OrthographicSize, 3);
        Assert.Equal(height, rig.height, 3);
        Assert.Contains(line, t.Log);
        // Half the visible width: 0.6 x 12 = 7.2 world units either side, on every screen.
        Assert.Equal(7.2f, rig.Obj.Get<Camera>()!.OrthographicSize * rig.Aspect, 3);
    }

    /// <summary>
    /// The logged aspect is the screen's real one, but the size is worked out with 0.75 at most:
    /// 7.2 / 0.75 = 9.6. A square screen therefore shows 9.6 units either side instead of 7.2.
    /// </summary>
    [Theory]
    // a screen wider than 3:4 -> framed as 3:4, so the ground and the cannon stay in view; the sides show more
    [InlineData(1280, 720, "Aspect: 1.777778 Size: 9.6 Height: 8")]
    [InlineData(900, 900, "Aspect: 1 Size: 9.6 Height: 8")]
    public void AWideScreenIsFramedAsTheWidestPortraitOne(int w, int h, string line)
    {
        var (t, rig, _) = Rig(w, h, Vector3.Zero);
        using var _t = t;
        Assert.Equal(9.6f, rig.Obj.Get<Camera>()!.OrthographicSize, 3);
        Assert.Equal(8f, rig.height, 3);
        Assert.Contains(line, t.Log);
    }

    [Theory]
    // target -> where the camera settles
    [InlineData(2f, 1f, 0f, 10f, -9.5f)]
    [InlineData(0f, 0f, 8f, 9f, -3f)]
    [InlineData(-4f, 3f, 2f, 12f, -8f)]
    public void TheCameraSettlesAboveAndBehindTheTargetTurningWithItsX(float x, float y, float z, float camY, float camZ)
    {
        // At this 0.6 aspect the rig's height is 9, so the camera's Y settles at the target's Y
        // plus 9: a target at 3 gives 12.
        var (t, rig, _) = Rig(600, 1000, new Vector3(x, y, z));
        using var _t = t;
        t.Run(8f);
        Assert.Equal(0f, rig.Obj.Position.X);
        Assert.Equal(camY, rig.Obj.Position.Y, 3);
        Assert.Equal(camZ, rig.Obj.Position.Z, 4);
        var expected = Rot.Euler(5f, 0.9f * x, 0.5f * x);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Obj.Rotation)) > 0.99999f);
    }

    [Fact]
    public void AJumpIsEasedAwayAboutAThirtiethPerFrame()
    {
        var (t, rig, _) = Rig(600, 1000, new Vector3(0, 0, 0));
        using var _t = t;
        t.Run(8f);
        var rest = rig.Obj.Position.Y;
        rig.Jump();
        Assert.Equal(rest + 0.1f, rig.Obj.Position.Y, 4);
        t.Step(1);
        // One frame of 1/60 s at a rate of 2 per second removes 2/60 of the offset, leaving about
        // 0.0967 of the 0.1.
        Assert.Equal(rest + 0.1f * (1f - 2f / 60f), rig.Obj.Position.Y, 4);

        rig.JumpBoss();
        // The boss jump adds a full unit to what is left of the first jump rather than replacing
        // it.
        Assert.Equal(rest + 0.1f * (1f - 2f / 60f) + 1f, rig.Obj.Position.Y, 4);
        t.Run(6f);
        Assert.Equal(rest, rig.Obj.Position.Y, 3);
    }

    [Fact]
    public void WhilePausedTheHeightHoldsAndTheBobAddsUp()
    {
        var (t, rig, target) = Rig(600, 1000, new Vector3(0, 0, 0));
        using var _t = t;
        t.Run(8f);
        var rest = rig.Obj.Position.Y;
        t.Host.Time.Scale = 0f;
        target.Position = new Vector3(0, 5, 0);

        var start = t.Host.Time.Unscaled;
        var bob = 0.0;
        for (var i = 0; i < 120; i++)
        {
            t.Step(1);
            // Repeats the camera's own sum, so the unscaled time must be read after the step, when
            // it holds that frame's value. A frame adds 0.005 at most.
            bob += Math.Sin(t.Host.Time.Unscaled * 0.25) / 200.0;
        }
        Assert.Equal(rest + bob, rig.Obj.Position.Y, 3);
        Assert.True(t.Host.Time.Unscaled > start);

        t.Host.Time.Scale = 1f;
        t.Run(8f);
        // Once time runs again the bob is eased away and the held-back move is made: 5 + 9 = 14.
        Assert.Equal(14f, rig.Obj.Position.Y, 2);
    }

    [Fact]
    public void WithoutATargetOnlyTheBobMovesTheCamera()
    {
        var (t, rig, _) = Rig(600, 1000, Vector3.Zero, withTarget: false);
        using var _t = t;
        rig.Obj.Position = new Vector3(1, 2, 3);
        t.Run(1f);
        // An exact match: with time running, neither easing nor bob may touch a camera that has no
        // target.
        Assert.Equal(new Vector3(1, 2, 3), rig.Obj.Position);
        t.Host.Time.Scale = 0f;
        t.Run(1f);
        Assert.NotEqual(2f, rig.Obj.Position.Y);
        Assert.Equal(1f, rig.Obj.Position.X);
    }
}
