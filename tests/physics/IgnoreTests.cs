/*
 * Checks pairs of colliders told to ignore each other: they neither push nor report, the ignore
 * can be lifted, and it ends when a collider leaves the world. Overlapping builds the pairs that
 * touch from the start, and the contact rule tests use it too. The other tests let balls fall
 * through a floor, or set up many pairs and watch the pair count. Destroyed objects give up their
 * pairs only once a step has run, so the counts are read after a Step.
 */
using System.Numerics;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;
using static Rockfall.Tests.Physics.PhysicsKit;

namespace Rockfall.Tests.Physics;

public class IgnoreTests
{
    /// <summary>
    /// Each name gives a first and b second. The switch in Overlapping builds BallInBall in its
    /// default arm, so a new member without an arm of its own would silently get two balls.
    /// </summary>
    public enum Pair { BallOnFloor, BallOnKinematic, ReportOnlyInBall, KinematicInFixed, KinematicInKinematic, BallInBall }

    /// <summary>Two objects that overlap from the start and stay overlapped unless pushed apart, <paramref name="x"/> along.</summary>
    internal static (SceneObject a, SceneObject b) Overlapping(Scene scene, Pair pair, float x = 0f) => pair switch
    {
        Pair.BallOnFloor => (Ball(scene, new Vector3(x, 0.3f, 0), "a", gravity: false), Along(Floor(scene, name: "b", width: 1f), x)),
        Pair.BallOnKinematic => (Ball(scene, new Vector3(x + 0.3f, 0, 0), "a", gravity: false), Block(scene, new Vector3(x, 0, 0), BodyKind.Kinematic, "b")),
        Pair.ReportOnlyInBall => (Block(scene, new Vector3(x + 0.3f, 0, 0), BodyKind.Kinematic, "a", reportOnly: true), Ball(scene, new Vector3(x, 0, 0), "b", gravity: false)),
        Pair.KinematicInFixed => (Block(scene, new Vector3(x + 0.3f, 0, 0), BodyKind.Kinematic, "a"), Block(scene, new Vector3(x, 0, 0), BodyKind.Static, "b")),
        Pair.KinematicInKinematic => (Block(scene, new Vector3(x + 0.3f, 0, 0), BodyKind.Kinematic, "a"), Block(scene, new Vector3(x, 0, 0), BodyKind.Kinematic, "b")),
        _ => (Ball(scene, new Vector3(x + 0.3f, 0, 0), "a", gravity: false), Ball(scene, new Vector3(x, 0, 0), "b", gravity: false)),
    };

    /// <summary>
    /// Adds to the position instead of setting it, which keeps the height Floor chose, and returns
    /// the object so that the call fits inside a tuple.
    /// </summary>
    private static SceneObject Along(SceneObject o, float x)
    {
        o.Position += new Vector3(x, 0, 0);
        return o;
    }

    [Theory]
    [InlineData(Pair.BallOnFloor)]
    [InlineData(Pair.BallOnKinematic)]
    [InlineData(Pair.ReportOnlyInBall)]
    [InlineData(Pair.KinematicInFixed)]
    [InlineData(Pair.KinematicInKinematic)]
    [InlineData(Pair.BallInBall)]
    public void AnIgnoredPairMakesNoContactAndTouchesAgainOnceTheIgnoreIsLifted(Pair pair)
    {
        SceneObject a = null!, b = null!;
        using var t = new TestHost(scene =>
        {
            (a, b) = Overlapping(scene, pair);
            // Set before the first step, because the two already overlap and would otherwise touch
            // in it.
            scene.Host.Physics.Ignore(a, b);
        });
        var physics = t.Host.Physics;
        var ca = a.Get<Collider>()!;
        var cb = b.Get<Collider>()!;
        var start = a.Position;
        t.Run(0.5f);
        // Asked with the colliders the other way round from the call that made the pair: the order
        // must not matter.
        Assert.True(physics.IsIgnored(cb, ca));
        Assert.Empty(a.Log().Others);
        Assert.Empty(b.Log().Others);
        Assert.Equal(start, a.Position); // nothing pushed it out

        // Made through the objects but lifted through their colliders, again in reverse order, so
        // both ways of naming a pair must reach the same entry.
        physics.Ignore(cb, ca, false);
        t.Run(1f);
        Assert.False(physics.IsIgnored(ca, cb));
        // The two still overlap, so lifting the ignore is enough to start a contact, and it is
        // reported once although the run goes on for a second.
        Assert.Equal(new[] { "b" }, a.Log().Others);
        Assert.Equal(new[] { "a" }, b.Log().Others);
    }

    [Fact]
    public void IgnoringAPairAlreadyInTouchLetsItGoAtOnce()
    {
        SceneObject ball = null!, floor = null!;
        using var t = new TestHost(scene =>
        {
            floor = Floor(scene);
            ball = Ball(scene, new Vector3(0, 0.5f, 0), restitution: 0f);
        });
        t.Run(0.5f);
        // Proves that the floor is carrying the ball before the ignore is set, so the fall below
        // can only come from breaking a live contact.
        Assert.InRange(ball.Position.Y, 0.4f, 0.6f);

        t.Host.Physics.Ignore(ball, floor);
        t.Run(0.5f);
        Assert.True(ball.Position.Y < -0.5f, $"ball still held at {ball.Position}");
    }

    [Fact]
    public void AnObjectIgnoreCoversEveryColliderOfBoth()
    {
        SceneObject ball = null!;
        using var t = new TestHost(scene =>
        {
            var floor = Floor(scene);
            ball = Ball(scene, new Vector3(0, 1, 0));
            // A second collider on the same object. If the ignore covered only the sphere, this
            // box, 0.1 from its middle to its underside, would catch the ball at a height of about
            // 0.1.
            ball.Add(new BoxCollider { Size = new Vector3(1.2f, 0.2f, 0.2f) });
            scene.Host.Physics.Ignore(ball, floor);
        });
        t.Run(1f);

        Assert.True(ball.Position.Y < -1f, $"ball held at {ball.Position}");
        Assert.Empty(ball.Log().Others);
    }

    [Fact]
    public void AColliderPairedWithHundredsKeepsEveryPairWhenItsListMovesToALargerSpareAndDropsThemWhenItGoes()
    {
        SceneObject template = null!;
        using var t = new TestHost(scene =>
        {
            template = scene.Template("ball");
            template.Add(new Body { Mass = 0.01f, UseGravity = false });
            template.Add(new SphereCollider());
        });
        var physics = t.Host.Physics;
        // ToList matters: without it, each pass over balls would run the query again and clone
        // another 150. They stand 2 apart without gravity, so they never touch one another.
        var balls = Enumerable.Range(0, 150).Select(i => t.Scene.Clone(template, new Vector3(i * 2f, 5, 0), Quaternion.Identity)).ToList();
        t.Step(1);
        // The first "coin" grows its list of partners; once it has gone, that list is a spare for the next one, which
        // moves its own list there when it fills up.
        for (var round = 0; round < 2; round++)
        {
            var coin = t.Scene.Clone(template, new Vector3(0, -50, 0), Quaternion.Identity);
            t.Step(1);
            foreach (var b in balls) physics.Ignore(coin, b);
            // Each pair counts once, not once for each side, so this is 150 and not 300.
            Assert.Equal(150, physics.IgnoredPairCount);
            // The count alone could hide a partner lost or doubled while the list moved, so every
            // pair is looked up too.
            Assert.All(balls, b => Assert.True(physics.IsIgnored(coin.Get<Collider>()!, b.Get<Collider>()!)));
            t.Scene.Destroy(coin);
            t.Step(1);
            Assert.Equal(0, physics.IgnoredPairCount);
        }
    }

    [Fact]
    public void PairsOfCollidersThatLeaveAreDroppedAndClonesStartWithNone()
    {
        SceneObject floor = null!, template = null!;
        using var t = new TestHost(scene =>
        {
            floor = Floor(scene);
            template = scene.Template("ball");
            template.Add(new Body { Mass = 0.01f });
            template.Add(new SphereCollider());
        });
        var physics = t.Host.Physics;
        var floorCollider = floor.Get<Collider>()!;

        // Waves of balls that pass through the floor and are destroyed, as bullets and coins come and go.
        for (var wave = 0; wave < 20; wave++)
        {
            var balls = new List<SceneObject>();
            for (var i = 0; i < 50; i++)
            {
                var b = t.Scene.Clone(template, new Vector3(i * 0.01f, 1, 0), Quaternion.Identity);
                // All 20 waves pair with the same floor, so 1000 partners pass through its list in
                // the course of the test.
                physics.Ignore(b, floor);
                balls.Add(b);
            }
            t.Step(2);
            Assert.Equal(50, physics.IgnoredPairCount);
            foreach (var b in balls) t.Scene.Destroy(b);
            t.Step(2);
            // The destroyed balls are gone after the steps above, and their pairs must have gone
            // with them, or the next wave would not count exactly 50.
            Assert.Equal(0, physics.IgnoredPairCount);
        }
        // The floor's own list of partners is swept of the ones that left, so it stays small.
        var floorState = (ColliderState)floorCollider.Native!;
        // The list may be null, which counts as empty. The limit is two waves of 50, not 0, since
        // some departed partners may wait there for the next sweep; without any sweep there would
        // be 1000.
        Assert.True((floorState.Ignores?.Count ?? 0) <= 100, $"floor keeps {floorState.Ignores!.Count} partners");

        // A clone of a ball that ignores the floor does not inherit the pair: it lands.
        var passing = t.Scene.Clone(template, new Vector3(0, 1, 0), Quaternion.Identity);
        physics.Ignore(passing, floor);
        // Cloned from the ball that already has the pair, and set 3 to the side so that the two
        // cannot touch.
        var landing = t.Scene.Clone(passing, new Vector3(3, 1, 0), Quaternion.Identity);
        t.Run(1.5f);
        Assert.True(passing.Position.Y < -1f);
        Assert.InRange(landing.Position.Y, 0.3f, 0.7f);
        Assert.False(physics.IsIgnored(landing.Get<Collider>()!, floorCollider));
    }
}
