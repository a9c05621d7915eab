using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Input;
using Rockfall.Platform.Physics;
using Xunit;

namespace Rockfall.Tests.Play;

public class CannonSteeringTests
{
    [Theory]
    // pointer (pixels, y up from the bottom of a 540 x 960 screen) -> does a press steer, and roughly where to
    [InlineData(405f, 200f, true, 3.6f)]
    [InlineData(135f, 479f, true, -3.6f)]
    [InlineData(270f, 0f, true, 0f)]
    [InlineData(405f, 480f, false, 0f)] // the first row of the upper half
    [InlineData(405f, 800f, false, 0f)]
    public void APressSteersOnlyInsideTheLowerHalf(float x, float y, bool steers, float worldX)
    {
        using var p = new Playfield();
        Assert.Equal(new ScreenRect(0, 0, 540, 480), p.Pc.slideArea);

        p.Host.Input.SetPointer(x, y, true);
        p.T.Step(1, 0f);

        Assert.True(p.Pc.MouseBtn0Pressed);
        Assert.Equal(steers, p.Pc.moveToTap);
        if (steers) Assert.InRange(p.Pc.tapPoz.X, worldX - 0.3f, worldX + 0.3f);
    }

    [Fact]
    public void AnOddScreenHeightGivesASlideAreaOfTheLowerWholeHalf()
    {
        using var p = new Playfield(before: h => h.Input.SetScreenSize(541, 961));
        Assert.Equal(new ScreenRect(0, 0, 541, 480), p.Pc.slideArea);
    }

    [Fact]
    public void APressAboveThenADragIntoTheLowerHalfSteersOnceThePointerMoves()
    {
        using var p = new Playfield();
        var input = p.Host.Input;
        input.SetPointer(400, 800, true);
        p.T.Step(1, 0f);
        Assert.True(p.Pc.MouseBtn0Pressed);
        Assert.False(p.Pc.moveToTap);

        // Held still in the lower half: "Mouse X" is 0, nothing steers yet.
        input.SetPointer(400, 300, true);
        p.T.Step(1, 0f);
        input.SetPointer(400, 300, true);
        p.T.Step(1, 0f);
        Assert.False(p.Pc.moveToTap);

        input.SetPointer(420, 300, true);
        p.T.Step(1, 0f);
        Assert.True(p.Pc.moveToTap);
        Assert.True(p.Pc.tapPoz.X > 2f);

        // Released: dragging no longer steers, and the target stays.
        var target = p.Pc.tapPoz;
        input.SetPointer(100, 300, false);
        p.T.Step(1, 0f);
        Assert.False(p.Pc.MouseBtn0Pressed);
        input.SetPointer(50, 300, false);
        p.T.Step(1, 0f);
        Assert.Equal(target, p.Pc.tapPoz);
    }

    [Fact]
    public void WithTheSlideAreaTakenAwayOnlyTheKeyboardSteers()
    {
        using var p = new Playfield();
        p.Pc.slideArea = ScreenRect.Empty;
        var input = p.Host.Input;
        input.SetTouches(new[] { new Touch(1, TouchPhase.Began, new Vector2(100, 100)) });
        input.SetPointer(100, 100, true);
        p.T.Step(1, 0f);
        input.SetPointer(150, 100, true);
        p.T.Step(1, 0f);
        Assert.False(p.Pc.moveToTap);

        input.SetTouches(ReadOnlySpan<Touch>.Empty);
        input.SetKey("Right", true);
        p.PhysicsFrames(10);
        Assert.True(p.Pc.moveToTap);
        Assert.True(p.Cannon.Position.X > 0f);
    }

    [Fact]
    public void ATouchInTheSlideAreaStartsSteering()
    {
        using var p = new Playfield();
        p.Host.Input.SetTouches(new[] { new Touch(3, TouchPhase.Moved, new Vector2(300, 100)) });
        p.T.Step(1, 0f);
        Assert.True(p.Pc.moveToTap);
    }

    [Fact]
    public void TheKeyboardAxisSetsTheTargetTwelveTimesSpeedPerSecondAhead()
    {
        using var p = new Playfield();
        // Start at the left wall so that the second of holding stays clear of the right one.
        p.Cannon.Get<Body>()!.Position = new Vector3(-7f, 0f, 0f);
        p.T.Step(1, 0f);
        var input = p.Host.Input;
        input.SetKey("D", true);
        for (var i = 0; i < 60; i++)
        {
            var before = p.Cannon.Position.X;
            p.PhysicsFrames(1);
            var axis = input.GetAxis("Horizontal");
            Assert.Equal(before + 0.02f * axis * 5f * 12f, p.Pc.tapPoz.X, 4);
            Assert.InRange(p.Pc.distanceTraveled, 0f, 0.4f);
        }
        // Fully held, the target runs 1.2 ahead and the cannon moves about 0.12 per step.
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        Assert.Equal(0.12f, p.Pc.distanceTraveled, 3);
    }

    [Theory]
    // how the player steers, on which window -> which wall the cannon ends at
    [InlineData("key Right", 540, 960, 1)]
    [InlineData("key D", 540, 960, 1)]
    [InlineData("key Left", 540, 960, -1)]
    [InlineData("key A", 540, 960, -1)]
    [InlineData("pointer right", 1280, 720, 1)]
    [InlineData("pointer left", 1280, 720, -1)]
    [InlineData("pointer right", 1080, 1920, 1)]
    public void HeldSteeringStopsTheCannonAtTheWallWithItsWholeWidthInside(string how, int w, int h, int side)
    {
        using var p = new Playfield(before: host => host.Input.SetScreenSize(w, h));
        var input = p.Host.Input;
        var edge = Rockfall.Game.Scenes.PlayfieldContent.WallInner - Rockfall.Game.Scenes.PlayfieldContent.CannonHalfWidth;
        var parts = how.Split(' ');
        // Five seconds of held input: a key, or a finger pressed at the window's very edge and wiggled there.
        for (var i = 0; i < 250; i++)
        {
            if (parts[0] == "key") input.SetKey(parts[1], true);
            else input.SetPointer(side > 0 ? w - 1 - i % 2 : i % 2, 100, true);
            p.PhysicsFrames(1);
            Assert.InRange(p.Cannon.Position.X, -edge, edge);
            Assert.InRange(p.Pc.tapPoz.X, -edge, edge);
        }
        Assert.Equal(side * edge, p.Cannon.Position.X, 2);
    }

    [Fact]
    public void AFarTargetMovesByTheLimitAndANearOneIsApproachedWithoutOvershoot()
    {
        using var p = new Playfield();
        p.Pc.moveToTap = true;
        p.Pc.tapPoz = new Vector3(7f, 0, 0);

        var xs = new List<float> { p.Cannon.Position.X };
        for (var i = 0; i < 120; i++)
        {
            p.PhysicsFrames(1);
            xs.Add(p.Cannon.Position.X);
        }
        // More than 4 units away: exactly 0.4 per step.
        for (var i = 1; i < xs.Count && 7f - xs[i - 1] > 4f; i++) Assert.Equal(0.4f, xs[i] - xs[i - 1], 4);
        // Nearer: a tenth of what is left, never past the target.
        for (var i = 1; i < xs.Count; i++)
        {
            var left = 7f - xs[i - 1];
            Assert.True(xs[i] <= 7f);
            if (left <= 4f) Assert.Equal(left / 10f, xs[i] - xs[i - 1], 4);
        }
        Assert.InRange(xs[^1], 6.99f, 7f);
    }

    [Fact]
    public void AStepThatHasReachedItsTargetMovesAndAnimatesNothing()
    {
        using var p = new Playfield();
        var pc = p.Pc;
        pc.moveToTap = true;
        pc.tapPoz = new Vector3(1f, 0, 0);
        p.PhysicsFrames(5);

        // Now stand exactly on the target, with some recoil left.
        pc.tapPoz = p.Cannon.Position;
        pc.shootOffs = 0.1f;
        var wheel = pc.wheel1!.LocalRotation;
        var barrelScale = pc.barrel!.LocalScale;
        var barrelOffs = pc.barrelOffs;
        p.PhysicsFrames(3);

        Assert.Equal(0.1f, pc.shootOffs);
        Assert.Equal(wheel, pc.wheel1.LocalRotation);
        Assert.Equal(barrelScale, pc.barrel.LocalScale);
        Assert.Equal(barrelOffs, pc.barrelOffs);
    }

    [Fact]
    public void MovingSpinsTheWheelsSquashesTheBarrelAndDecaysTheRecoil()
    {
        using var p = new Playfield();
        var pc = p.Pc;
        pc.moveToTap = true;
        pc.tapPoz = new Vector3(20f, 0, 0);
        pc.shootOffs = 0.1f;
        var wheel1 = pc.wheel1!.LocalRotation;
        p.PhysicsFrames(1);

        // 0.4 to the right: each wheel turns by -0.4 / 0.35 rad about its axle (clockwise, rolling right).
        var turn = Quaternion.Inverse(wheel1) * pc.wheel1.LocalRotation;
        Assert.Equal(-0.4f / 0.35f * 57.29578f * Rot.Deg2Rad, 2f * MathF.Atan2(turn.Y, turn.W), 3);
        Assert.Equal(0.1f / 1.8f, pc.shootOffs, 5);

        // At full speed the squash settles at 0.2: a wider, shorter barrel.
        p.PhysicsFrames(8);
        Assert.Equal(0.2f, pc.barrelOffs, 2);
        Assert.Equal(36f * 1.3f, pc.barrel!.LocalScale.X, 1);
        Assert.Equal(36f * 1.8f * 0.85f, pc.barrel.LocalScale.Z, 1);
        Assert.Equal(0.5f * pc.barrelOffs + 0.3f - pc.shootOffs * 1.8f, pc.barrel.Position.Y, 3);
    }

    [Fact]
    public void ADeadCannonStandsStillButKeepsTrackingThePointer()
    {
        using var p = new Playfield();
        p.Pc.alive = false;
        p.Host.Input.SetPointer(400, 100, true);
        p.PhysicsFrames(10);
        Assert.Equal(0f, p.Cannon.Position.X);
        Assert.True(p.Pc.tapPoz.X > 2f);

        // The controller froze the game on the death screen; an extra life brings the cannon back.
        p.Ui.useExtraLifeControl();
        Assert.True(p.Pc.alive);
        p.PhysicsFrames(10);
        Assert.True(p.Cannon.Position.X > 1f);
    }

    [Theory]
    // other's tag, immune -> still alive, explosions started, pick-up sparkle under the cannon
    [InlineData("Rock", false, false, true, false)]
    [InlineData("Rock", true, true, false, false)]
    [InlineData("Boss", false, false, false, false)]
    [InlineData("Boss", true, true, false, false)]
    [InlineData("Coin", false, true, false, true)]
    [InlineData("Ground", false, true, false, false)]
    [InlineData("Wall", false, true, false, false)]
    public void ContactsByTag(string tag, bool immune, bool alive, bool explodes, bool sparkles)
    {
        using var p = new Playfield();
        p.Pc.imuneState = immune;
        Playfield.Touch(p.Cannon, p.Tagged(tag));

        Assert.Equal(alive, p.Pc.alive);
        Assert.Equal(explodes, p.Pc.xPlode1!.Get<ParticleEffect>()!.IsPlaying);
        Assert.Equal(explodes, p.Pc.xPlode2!.Get<ParticleEffect>()!.IsPlaying);
        var sparkle = p.Cannon.Find("pick");
        Assert.Equal(sparkles, sparkle != null);
        if (sparkle != null) Assert.True(sparkle.Get<ParticleEffect>()!.IsPlaying);
    }

    [Fact]
    public void ADeadCannonStillSparklesOnACoin()
    {
        using var p = new Playfield();
        p.Pc.alive = false;
        Playfield.Touch(p.Cannon, p.Tagged("Coin"));
        Assert.NotNull(p.Cannon.Find("pick"));
    }
}
