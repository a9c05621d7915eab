/*
 * Checks which contacts get reported, how often, and to whom. Scenes are built from balls, blocks
 * and floors whose logs record the name of the other object in each contact, so comparing a whole
 * list checks the partner, the order and the count together. Most tests look at the logs of both
 * sides, since a touch must reach each of them once, however long it lasts. The later tests take
 * an object out, by destroying or deactivating it, and check that its contacts go with it.
 */
using System.Numerics;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;
using static Rockfall.Tests.Physics.PhysicsKit;

namespace Rockfall.Tests.Physics;

public class ContactTests
{
    /// <summary>Counts the landings of a body: its vertical speed turning from falling to rising between steps.</summary>
    private sealed class LandingCounter : Component
    {
        public int Landings;
        public float HighestAfterFirst;
        /// <summary>
        /// The vertical speed seen in the previous step; it is stored last in PhysicsStep, so the
        /// comparison there spans exactly one step.
        /// </summary>
        private float lastVy;

        protected internal override void PhysicsStep()
        {
            var vy = Get<Body>()!.Velocity.Y;
            // Both limits must be passed, so -6 turning to 5 counts as a landing, while the jitter
            // of a resting body, such as -0.1 to 0.1, does not.
            if (lastVy < -0.5f && vy > 0.5f) Landings++;
            // Starts only after the first landing; otherwise the height the ball was dropped from
            // would be the highest.
            if (Landings > 0) HighestAfterFirst = MathF.Max(HighestAfterFirst, Obj.Position.Y);
            lastVy = vy;
        }
    }

    [Fact]
    public void LightSphereBouncesOnAFixedBoxWithOneContactPerLandingOnBothSides()
    {
        SceneObject ball = null!, floor = null!;
        using var t = new TestHost(scene =>
        {
            floor = Floor(scene);
            // The centre falls 2.5, from 3 to 0.5. Bouncing with 0.8 of the speed gives back 0.8 *
            // 0.8 = 0.64 of the height, 1.6, so the first rebound peaks near 2.1.
            ball = Ball(scene, new Vector3(0, 3, 0));
            ball.Add<LandingCounter>();
        });
        // The run must end while the ball still bounces faster than the counter's 0.5 limit, or
        // the log would hold landings that the counter missed.
        t.Run(4f);

        var landings = ball.Get<LandingCounter>()!.Landings;
        Assert.True(landings >= 3, $"only {landings} landings in 4 s");
        Assert.Equal(Enumerable.Repeat("floor", landings), ball.Log().Others);
        Assert.Equal(Enumerable.Repeat("ball", landings), floor.Log().Others);
        // Both sides must hear of each landing in the same frame, not one of them a frame later.
        Assert.Equal(ball.Log().Frames, floor.Log().Frames);
        // Restitution 0.8 from 2.5 m of fall: the first rebound climbs well above half the drop.
        Assert.InRange(ball.Get<LandingCounter>()!.HighestAfterFirst, 1.6f, 2.6f);
    }

    [Fact]
    public void ABodyOfSeveralCollidersReportsOneContactPerTouch()
    {
        SceneObject ball = null!, floor = null!;
        using var t = new TestHost(scene =>
        {
            floor = Floor(scene);
            ball = Ball(scene, new Vector3(0, 2, 0), restitution: 0f);
            // This sphere reaches as low as the first, so two colliders of one body meet the floor
            // and must be merged into one contact.
            ball.Add(new SphereCollider { Radius = 0.5f, Center = new Vector3(0.6f, 0, 0) });
            var child = ball.CreateChild("side");
            child.LocalPosition = new Vector3(-0.6f, 0, 0);
            // The child has no body of its own, so its collider belongs to the ball's body, and a
            // touch is reported under the name "ball", not "side".
            child.Add(new BoxCollider { Size = new Vector3(0.8f) });
        });
        t.Run(2f);

        Assert.Equal(new[] { "floor" }, ball.Log().Others);
        Assert.Equal(new[] { "ball" }, floor.Log().Others);
        Assert.InRange(ball.Position.Y, 0.4f, 0.6f);
    }

    /// <summary>
    /// The kind of the object being met, and whether the mover is report-only. The mover is
    /// kinematic in every row, so the rows include pairs in which neither side can be pushed.
    /// </summary>
    public static TheoryData<BodyKind, bool> PlacedAgainst => new()
    {
        { BodyKind.Dynamic, false },
        { BodyKind.Kinematic, false },
        { BodyKind.Static, false },
        { BodyKind.Dynamic, true },
        { BodyKind.Kinematic, true },
        { BodyKind.Static, true },
    };

    [Theory]
    [MemberData(nameof(PlacedAgainst))]
    public void ABodyPlacedEveryFrameReportsItsContactOnceOnBothSides(BodyKind otherKind, bool reportOnly)
    {
        SceneObject mover = null!, other = null!;
        using var t = new TestHost(scene =>
        {
            mover = Block(scene, new Vector3(-3, 0, 0), BodyKind.Kinematic, "mover", reportOnly);
            mover.Add(new Mover { PerFrame = new Vector3(0.05f, 0, 0) });
            // A dynamic partner needs gravity off, or it would fall out of the mover's path before
            // they met.
            other = otherKind == BodyKind.Dynamic
                ? Ball(scene, Vector3.Zero, "other", gravity: false)
                : Block(scene, Vector3.Zero, otherKind, "other");
        });
        t.Run(1.5f); // the mover travels 4.5 units: it meets the other at about 2.5 and stays in touch a while

        Assert.Equal(new[] { "other" }, mover.Log().Others);
        Assert.Equal(new[] { "mover" }, other.Log().Others);
        if (otherKind == BodyKind.Dynamic)
        {
            // A pushing mover shoves the light ball ahead of it; a report-only one leaves it where it was.
            if (reportOnly) Assert.Equal(Vector3.Zero, other.Position);
            else Assert.True(other.Position.X > 1f, $"ball at {other.Position}");
        }
    }

    [Fact]
    public void ReportOnlyCollidersNeverMeetEachOther()
    {
        SceneObject a = null!, b = null!;
        using var t = new TestHost(scene =>
        {
            a = Block(scene, new Vector3(-1, 0, 0), BodyKind.Kinematic, "a", reportOnly: true);
            // At 60 frames a second this covers 3 units in the run, from -1 to 2, so a passes
            // right through b.
            a.Add(new Mover { PerFrame = new Vector3(0.05f, 0, 0) });
            b = Block(scene, Vector3.Zero, BodyKind.Kinematic, "b", reportOnly: true);
        });
        t.Run(1f);

        Assert.Empty(a.Log().Others);
        Assert.Empty(b.Log().Others);
        // Nobody called Ignore here: two report-only colliders count as an ignored pair by
        // themselves.
        Assert.True(t.Host.Physics.IsIgnored(a.Get<Collider>()!, b.Get<Collider>()!));
    }

    [Fact]
    public void AReportOnlyColliderOnAFallingBodyPassesThroughAndReports()
    {
        SceneObject ball = null!, floor = null!;
        using var t = new TestHost(scene =>
        {
            floor = Floor(scene);
            ball = Ball(scene, new Vector3(0, 1.5f, 0));
            ball.Get<Collider>()!.ReportOnly = true;
        });
        t.Run(2f);

        // A solid ball would have stopped at 0.5, so this depth shows that the floor never held
        // it.
        Assert.True(ball.Position.Y < -5f, $"ball at {ball.Position}");
        Assert.Equal(new[] { "floor" }, ball.Log().Others);
        Assert.Equal(new[] { "ball" }, floor.Log().Others);
    }

    [Fact]
    public void AnObjectDestroyedByAnEarlierContactOfTheSameStepReportsNoMore()
    {
        SceneObject bullet = null!, rockA = null!, rockB = null!;
        using var t = new TestHost(scene =>
        {
            rockA = Ball(scene, new Vector3(-0.4f, 0, 0), "rockA", gravity: false);
            rockB = Ball(scene, new Vector3(0.4f, 0, 0), "rockB", gravity: false);
            // The rocks are 0.8 apart with a radius of 0.5 each, so they overlap. Without this
            // they would push each other away and log contacts of their own, upsetting the count
            // at the end.
            scene.Host.Physics.Ignore(rockA, rockB);
            bullet = Block(scene, new Vector3(0, -2, 0), BodyKind.Kinematic, "bullet", reportOnly: true, size: 0.3f);
            bullet.Add(new Mover { PerFrame = new Vector3(0, 0.1f, 0) });
            bullet.Log().DestroySelfOnContact = true;
        });
        t.Run(1f);

        // The bullet reaches both rocks in the same step; the first contact destroys it, the second is dropped.
        Assert.True(bullet.IsDestroyed);
        Assert.Single(bullet.Log().Others);
        // Which rock is told first is left open, so only the sum is checked; 2 would mean that the
        // second contact was still delivered.
        Assert.Equal(1, rockA.Log().Others.Count + rockB.Log().Others.Count);
    }

    [Fact]
    public void ADestroyedBodyLeavesTheWorldAtTheEndOfTheFrame()
    {
        SceneObject ball = null!, floor = null!;
        using var t = new TestHost(scene =>
        {
            floor = Floor(scene);
            ball = Ball(scene, new Vector3(0, 0.5f, 0), restitution: 0f);
        });
        t.Run(0.5f);
        Assert.InRange(ball.Position.Y, 0.4f, 0.6f);
        // The ball has touched the floor by now. Removing the floor must not add to this count.
        var contactsBefore = ball.Log().Others.Count;

        t.Scene.Destroy(floor);
        t.Run(1f);

        // The ball had come to rest, so losing its support must also set a body moving that had
        // stopped.
        Assert.True(ball.Position.Y < -2f, $"ball still held at {ball.Position}");
        Assert.Equal(contactsBefore, ball.Log().Others.Count);
    }

    [Fact]
    public void InactiveObjectsTakeNoPartAndJoinAgainWhenActivated()
    {
        SceneObject ball = null!, floor = null!, lower = null!;
        using var t = new TestHost(scene =>
        {
            floor = Floor(scene, top: 0f);
            lower = Floor(scene, top: -6f, name: "lower");
            ball = Ball(scene, new Vector3(0, 2, 0), restitution: 0f);
        });
        floor.SetActive(false);
        t.Run(2f);
        // The lower floor's top at -6 plus the radius of 0.5 gives -5.5, so the ball fell straight
        // through the inactive floor.
        Assert.InRange(ball.Position.Y, -5.6f, -5.4f);
        Assert.Equal(new[] { "lower" }, ball.Log().Others);

        floor.SetActive(true);
        ball.Position = new Vector3(0, 2, 0);
        t.Run(1.5f);
        Assert.InRange(ball.Position.Y, 0.4f, 0.6f);
        // The log keeps its earlier entry, so the order shows one landing on each floor and none
        // on the upper one while it was inactive.
        Assert.Equal(new[] { "lower", "floor" }, ball.Log().Others);
    }
}
