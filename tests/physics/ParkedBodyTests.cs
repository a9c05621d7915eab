using System.Numerics;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;
using static Rockfall.Tests.Physics.PhysicsKit;

namespace Rockfall.Tests.Physics;

/// <summary>
/// The Jitter bodies of reusable clones that leave are kept in the world for the clones that come after them: a kept
/// body must never meet anything, and a clone that gets one must move exactly as it would with a new one.
/// </summary>
[Collection(AllocationTests.Name)]
public class ParkedBodyTests
{
    /// <summary>A reusable falling ball (like a coin or a rock) and a fixed floor under it.</summary>
    private static SceneObject Build(Scene scene, bool reusable, string name = "ball")
    {
        Floor(scene);
        var ball = scene.Template(name);
        ball.Reusable = reusable;
        ball.Add(new Body { Mass = 0.01f, Restitution = 0.6f, LinearDamping = 0f, FreezePosition = Axes.Z, FreezeRotation = Axes.X | Axes.Y });
        ball.Add(new SphereCollider { Radius = 0.3f });
        ball.Add<ContactLog>();
        return ball;
    }

    /// <summary>Heights of a ball dropped at <paramref name="at"/>, frame by frame, after one life of the same ball that ended on the floor.</summary>
    private static List<float> SecondLife(bool reusable, Vector3 at)
    {
        SceneObject template = null!;
        using var t = new TestHost(scene => template = Build(scene, reusable));
        var first = t.Scene.Clone(template, new Vector3(2f, 1f, 0), Quaternion.Identity);
        t.Run(1f);
        t.Scene.Destroy(first);
        t.Step(1);
        var again = t.Scene.Clone(template, at, Quaternion.Identity);
        Assert.Equal(reusable, ReferenceEquals(first, again));
        var heights = new List<float>();
        for (var i = 0; i < 180; i++)
        {
            t.Step(1);
            heights.Add(again.Position.Y);
            heights.Add(again.Position.X);
        }
        Assert.Equal(reusable ? 1 : 0, t.Host.Physics.Stats.BodiesReused);
        return heights;
    }

    [Fact]
    public void AReturningCloneMovesExactlyAsANewOne()
    {
        // Dropped with a sideways push onto the floor: bounces, slides, settles.
        var at = new Vector3(-1f, 3f, 0f);
        var kept = SecondLife(reusable: true, at);
        var made = SecondLife(reusable: false, at);
        Assert.Equal(SecondLife(reusable: false, at), made);
        // In flight, before it touches anything, to the bit: nothing of the former life (spin, speed, a contact)
        // comes back with the kept body.
        Assert.Equal(made.Take(40), kept.Take(40));
        // After that, to a rounding: a kept body keeps its place in Jitter's order of bodies, which decides the
        // order in which a contact's two sides are solved.
        Assert.Equal(made.Count, kept.Count);
        for (var i = 0; i < made.Count; i++) Assert.True(MathF.Abs(made[i] - kept[i]) < 1e-4f, $"frame {i / 2}: {kept[i]} against {made[i]}");
        Assert.True(kept[^2] < 0.5f, $"ball at {kept[^2]}");
    }

    [Fact]
    public void AKeptBodyMeetsNothingAndStaysOutOfThePicture()
    {
        SceneObject template = null!, dropped = null!, floor = null!;
        using var t = new TestHost(scene =>
        {
            template = Build(scene, reusable: true);
            floor = scene.Find("floor")!;
            // Another body, not reusable, that falls later through the place where the first ball lay.
            dropped = Ball(scene, new Vector3(0f, 30f, 0f), name: "dropped", restitution: 0f);
            dropped.Get<Body>()!.UseGravity = false;
        });
        var physics = t.Host.Physics;
        var ball = t.Scene.Clone(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        t.Run(2f);
        Assert.All(ball.Log().Others, o => Assert.Equal("floor", o));
        var resting = ball.Position;
        t.Scene.Destroy(ball);
        t.Step(1);
        Assert.Equal(1, physics.ParkedBodies);
        var floorTouches = floor.Log().Others.Count;

        // Falls through the spot the kept body was left at, and lands on the floor alone.
        dropped.Position = new Vector3(resting.X, resting.Y + 2f, 0f);
        dropped.Get<Body>()!.UseGravity = true;
        t.Run(2f);
        // On the kept body it would rest about 0.6 higher, or be pushed aside.
        Assert.All(dropped.Log().Others, o => Assert.Equal("floor", o));
        Assert.InRange(dropped.Position.Y, 0.45f, 0.55f);
        Assert.Equal(resting.X, dropped.Position.X, 0.01f);
        Assert.All(floor.Log().Others.Skip(floorTouches), o => Assert.Equal("dropped", o));
        // The kept body's object is out of the scene, and the layer writes nothing to it.
        Assert.DoesNotContain(ball, t.Scene.Objects);
        Assert.Equal(resting, ball.Position);
        Assert.Equal(1, physics.ParkedBodies);

        // Handed to the next clone, wherever it is made.
        var again = t.Scene.Clone(template, new Vector3(4f, 2f, 0f), Quaternion.Identity);
        t.Run(1f);
        Assert.Equal(0, physics.ParkedBodies);
        Assert.All(again.Log().Others, o => Assert.Equal("floor", o));
        Assert.NotEmpty(again.Log().Others);
        Assert.InRange(again.Position.X, 3.9f, 4.1f);
    }

    [Fact]
    public void CloningAndDestroyingReusableBodiesAllocatesNothingOnceWarm()
    {
        SceneObject template = null!;
        using var t = new TestHost(scene => template = Build(scene, reusable: true));
        var live = new Queue<SceneObject>();
        void Cycle(int i)
        {
            // A few balls at a time, each living a few frames and touching the floor, as coins in a shower.
            live.Enqueue(t.Scene.Clone(template, new Vector3((i % 7) - 3f, 0.5f, 0f), Quaternion.Identity));
            if (live.Count > 5) t.Scene.Destroy(live.Dequeue());
            t.Step(2);
        }
        // Long enough for Jitter to have filled its own stores (of contact islands, among others) to what this needs.
        for (var i = 0; i < 2000; i++) Cycle(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var made = t.Host.Physics.Stats.BodiesMade;
        for (var i = 0; i < 500; i++) Cycle(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(made, t.Host.Physics.Stats.BodiesMade);
        Assert.True(t.Host.Physics.Stats.BodiesReused >= 500);
    }
}
