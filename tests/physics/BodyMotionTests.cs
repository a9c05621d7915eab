/*
 * Checks how bodies move under impulses, gravity and velocities of their own, and what happens
 * when code rescales, teleports, locks or pauses them. Each test builds a small scene in the
 * callback it hands to TestHost, which runs before the constructor returns, so the null! locals
 * are set by the time they are read. Step and Run then advance time, and the test compares
 * positions and velocities with values worked out by hand. A ball at scale 1 has a radius of 0.5,
 * so one at rest on a floor at height 0 has its centre at 0.5.
 */
using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;
using static Rockfall.Tests.Physics.PhysicsKit;

namespace Rockfall.Tests.Physics;

public class BodyMotionTests
{
    [Theory]
    [InlineData(0.01f, 0f, 0.05f, 0f, 5f)]      // a rock's hop: 0.05 on 0.01
    [InlineData(0.01f, 0.001f, 0f, 0.1f, 0f)]   // a rock's nudge sideways
    [InlineData(0.02f, -0.098f, 0f, -4.9f, 0f)] // a spawn throw on a heavier rock
    [InlineData(1f, 0f, 0.05f, 0f, 0.05f)]
    public void AnImpulseChangesTheVelocityByItOverTheMass(float mass, float jx, float jy, float vx, float vy)
    {
        SceneObject template = null!;
        using var t = new TestHost(scene =>
        {
            template = scene.Template("rock");
            template.Add(new Body { Mass = mass, UseGravity = false, LinearDamping = 0f });
            template.Add(new SphereCollider());
        });
        t.Step();
        // Pushed straight after cloning, before its creation step, as the spawner does.
        var rock = t.Scene.Clone(template, new Vector3(0, 0, 0), Quaternion.Identity);
        // No step runs between this push and the two checks below, so the impulse must show in the
        // velocity at once, even for a body the physics has not stepped yet. For the first case
        // that is 0.05 / 0.01 = 5.
        rock.Get<Body>()!.AddImpulse(new Vector3(jx, jy, 0));
        Assert.Equal(vx, rock.Velocity().X, 4);
        Assert.Equal(vy, rock.Velocity().Y, 4);

        t.Run(1f);
        // No hidden damping: a second later it has gone that far and keeps that speed.
        Assert.Equal(vx, rock.Velocity().X, 4);
        Assert.Equal(vy, rock.Velocity().Y, 4);
        // After 1 s the distance equals the speed. The tolerance grows with it: 0.251 at speed 5,
        // but only 0.001 on an axis that should not move at all.
        Assert.Equal(vx, rock.Position.X, 0.05f * MathF.Abs(vx) + 1e-3f);
        Assert.Equal(vy, rock.Position.Y, 0.05f * MathF.Abs(vy) + 1e-3f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(3f)]
    public void ARescaledColliderCollidesAtItsNewSize(float scale)
    {
        SceneObject ball = null!;
        using var t = new TestHost(scene =>
        {
            Floor(scene);
            ball = Ball(scene, new Vector3(0, 0.5f, 0), restitution: 0f);
        });
        // Lets the ball settle at its first size, so the rescale has to change a collider that is
        // already in use.
        t.Run(0.5f);
        // The centre is still at 0.5 here. At scale 3 the radius becomes 1.5, so the ball is
        // suddenly 1 unit deep in the floor and must be pushed up to 1.5; at scale 0.5 it must
        // drop to 0.25.
        ball.LocalScale = new Vector3(scale);
        t.Run(1.5f);

        Assert.InRange(ball.Position.Y, 0.5f * scale - 0.05f, 0.5f * scale + 0.05f);
        // Physics moves the object while it settles, and that must leave the scale as it was set.
        Assert.Equal(new Vector3(scale), ball.LocalScale);
    }

    [Fact]
    public void AReportOnlyColliderReachesFurtherWhenItsObjectGrows()
    {
        SceneObject bullet = null!, rock = null!;
        using var t = new TestHost(scene =>
        {
            bullet = Block(scene, Vector3.Zero, BodyKind.Kinematic, "bullet", reportOnly: true, size: 0.2f);
            rock = Ball(scene, new Vector3(1.2f, 0, 0), "rock", gravity: false);
        });
        t.Run(0.5f);
        // The bullet's edge is at 0.1 and the rock's at 1.2 - 0.5 = 0.7. With no gravity and no
        // velocity the gap of 0.6 stays open, so a later contact can come only from the new scale.
        Assert.Empty(rock.Log().Others);

        bullet.LocalScale = new Vector3(10f); // 2 units across now: its edge passes the rock's at 0.7
        t.Run(0.5f);
        Assert.Equal(new[] { "bullet" }, rock.Log().Others);
    }

    [Fact]
    public void NothingMovesAtTimeScaleZero()
    {
        SceneObject ball = null!, block = null!;
        using var t = new TestHost(scene =>
        {
            Floor(scene);
            ball = Ball(scene, new Vector3(0, 3, 0));
            block = Block(scene, new Vector3(3, 3, 0), BodyKind.Kinematic);
            block.Get<Body>()!.Velocity = new Vector3(0, -1, 0);
        });
        t.Run(0.3f);
        var at = ball.Position;
        var velocity = ball.Velocity();
        var blockAt = block.Position;
        // Makes sure the pause catches the ball in full fall; a ball at rest would pass the checks
        // below without proving anything.
        Assert.True(velocity.Y < -1f);

        t.Host.Time.Scale = 0f;
        t.Run(2f);
        // Compared exactly, without a tolerance: 2 s at scale zero may not shift a position or
        // velocity by even a rounding error.
        Assert.Equal(at, ball.Position);
        Assert.Equal(velocity, ball.Velocity());
        Assert.Equal(blockAt, block.Position);
        Assert.Empty(ball.Log().Others);

        t.Host.Time.Scale = 1f;
        t.Run(0.1f);
        // Both go on downward from where they stopped, which shows that the pause held the motion
        // back and did not end it.
        Assert.True(ball.Position.Y < at.Y);
        Assert.True(block.Position.Y < blockAt.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyWithLockedDepthAndTurnStaysInItsPlane(bool locked)
    {
        SceneObject ball = null!;
        using var t = new TestHost(scene =>
        {
            // A slope that falls away toward +z and +x: a free ball rolls off in depth as well.
            var slope = scene.Create("slope");
            slope.Rotation = Rot.Euler(25f, 0f, 20f);
            slope.Add(new BoxCollider { Size = new Vector3(20, 1, 20) });
            ball = Ball(scene, new Vector3(0, 2, 0), restitution: 0.3f);
            var body = ball.Get<Body>()!;
            body.Friction = 0.8f;
            if (locked)
            {
                // With depth and the turns about x and y frozen, the ball can only slide in x and
                // y and spin about z.
                body.FreezePosition = Axes.Z;
                body.FreezeRotation = Axes.X | Axes.Y;
            }
        });
        // The z part pushes straight into the frozen axis, so the lock has to refuse an impulse as
        // well as the slope's pull.
        ball.Get<Body>()!.AddImpulse(new Vector3(0.01f, 0, 0.02f));
        t.Run(2f);

        var r = ball.Rotation;
        if (locked)
        {
            // Depth must be exactly 0, so a lock that lets the ball drift and then pulls it back
            // would fail. Only the rotation gets a tolerance; a quaternion with X and Y at zero is
            // a turn purely about z.
            Assert.Equal(0f, ball.Position.Z);
            Assert.Equal(0f, ball.Get<Body>()!.Velocity.Z);
            Assert.Equal(0f, r.X, 5);
            Assert.Equal(0f, r.Y, 5);
            Assert.True(MathF.Abs(r.Z) > 0.01f, "a locked ball still turns about z");
        }
        else
        {
            // The control case: the same slope and push do carry an unlocked ball off in depth, so
            // the locked result is due to the lock.
            Assert.True(MathF.Abs(ball.Position.Z) > 0.5f, $"free ball at {ball.Position}");
        }
    }

    [Fact]
    public void CodeMovesADynamicBodyAtOnceAndItKeepsItsVelocity()
    {
        SceneObject ball = null!;
        using var t = new TestHost(scene => ball = Ball(scene, new Vector3(0, 10, 0)));
        t.Run(0.5f);
        var velocity = ball.Velocity();

        ball.Position = new Vector3(4, 20, 0);
        t.Step();
        Assert.InRange(ball.Position.X, 3.999f, 4.001f);
        // The ball was falling when it was moved, so one step takes it slightly below 20; the
        // range allows 0.2 for that.
        Assert.InRange(ball.Position.Y, 19.8f, 20f);
        // Down is negative, so "at most" means the ball falls at least as fast as before. A move
        // that reset the velocity would leave it close to 0.
        Assert.True(ball.Velocity().Y <= velocity.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKinematicBodyGivenAVelocityMovesAtIt(bool reportOnly)
    {
        SceneObject block = null!;
        using var t = new TestHost(scene =>
        {
            block = Block(scene, Vector3.Zero, BodyKind.Kinematic, reportOnly: reportOnly);
            block.Get<Body>()!.Velocity = new Vector3(1, 0, 0);
        });
        t.Run(1f);

        // One unit per second for 1 s, give or take 0.05, which is three frames of 1/60 s.
        Assert.InRange(block.Position.X, 0.95f, 1.05f);
        Assert.Equal(new Vector3(1, 0, 0), block.Velocity());
    }

    [Fact]
    public void AColliderOnAChildOfATurnedParentSitsWhereThePartsPutIt()
    {
        SceneObject ball = null!, bar = null!;
        using var t = new TestHost(scene =>
        {
            // A bar along its own x, turned to lie along z, under a parent turned about z: it lies flat, along z.
            var stand = scene.Create("stand");
            stand.Position = new Vector3(0, 1, 0);
            stand.Rotation = Rot.Euler(0, 0, 90);
            bar = stand.CreateChild("bar");
            // The child's turn applies first and swings the bar from x to z; the parent's turn
            // about z then leaves it there. Combined the other way round, the bar would stand
            // upright along y.
            bar.LocalRotation = Rot.Euler(0, 90, 0);
            bar.Add(new BoxCollider { Size = new Vector3(4f, 0.2f, 0.2f) });
            ball = Ball(scene, new Vector3(0, 3, 0), restitution: 0f);
        });
        t.Run(1.5f);

        var along = Vector3.Transform(Vector3.UnitX, bar.Rotation);
        // Either end of the bar may point toward +z, so only the size of the component counts.
        Assert.Equal(1f, MathF.Abs(along.Z), 4);
        Assert.InRange(ball.Position.Y, 1.55f, 1.65f); // resting on the bar's top at 1.1
    }

    [Fact]
    public void UnusableMassAndZeroScaleAreTamedWithOneWarning()
    {
        SceneObject ball = null!;
        using var t = new TestHost(scene =>
        {
            Floor(scene);
            ball = Ball(scene, new Vector3(0, 2, 0), mass: 0f, restitution: 0f);
            ball.LocalScale = Vector3.Zero;
        });
        // Stepped one at a time so that a bad position is caught in the step that makes it. The
        // length is finite only if all three coordinates are.
        for (var i = 0; i < 60; i++)
        {
            t.Step();
            Assert.True(float.IsFinite(ball.Position.Length()), $"ball at {ball.Position}");
        }
        Assert.True(ball.Position.Y > -0.1f, "a speck still lands on the floor");

        // Back at a usable size the ball must behave normally again, so it is lifted and stopped
        // for a second fall that ends at 0.5.
        ball.LocalScale = Vector3.One;
        ball.Position = new Vector3(0, 2, 0);
        ball.Get<Body>()!.Velocity = Vector3.Zero;
        t.Run(1.5f);

        Assert.InRange(ball.Position.Y, 0.4f, 0.6f);
        // The mass stays 0 for about 150 steps and through a rescale, yet the warning may appear
        // only once.
        Assert.Single(t.Log, l => l.StartsWith("WARNING: mass 0 of ball", StringComparison.Ordinal));
    }
}
