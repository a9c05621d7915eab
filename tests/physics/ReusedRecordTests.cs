using System.Numerics;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;
using static Rockfall.Tests.Physics.PhysicsKit;

namespace Rockfall.Tests.Physics;

/// <summary>
/// Destroyed clones of reusable templates come back, and the physics records of everything that left are handed
/// to later arrivals: nothing of the former life may follow.
/// </summary>
public class ReusedRecordTests
{
    /// <summary>Counts its object's contacts (value fields, so every clone starts from the template's values).</summary>
    private sealed class Touches : Component
    {
        public int Count;
        public bool DestroyOnContact;

        protected internal override void Contact(SceneObject other)
        {
            Count++;
            if (DestroyOnContact) Destroy(Obj);
        }
    }

    public enum Kind { Bullet, Ball, Fixed }

    /// <summary>A reusable template of the kind, and a partner it touches when cloned at the origin.</summary>
    private static (SceneObject template, SceneObject partner) Build(Scene scene, Kind kind)
    {
        var template = scene.Template("shot");
        template.Reusable = true;
        SceneObject partner;
        switch (kind)
        {
            case Kind.Bullet:
                // Placed by code, only reports: the layer's own test against a fixed floor.
                template.Add(new Body { Kind = BodyKind.Kinematic, UseGravity = false });
                template.Add(new BoxCollider { Size = new Vector3(0.4f), ReportOnly = true });
                partner = Floor(scene, top: 0.1f);
                break;
            case Kind.Ball:
                // Resting on a fixed floor: Jitter's contact.
                template.Add(new Body { Mass = 0.01f, LinearDamping = 0f });
                template.Add(new SphereCollider { Radius = 0.5f });
                partner = Floor(scene, top: -0.5f);
                break;
            default:
                // A fixed thing (no body) overlapped by a kinematic one: the layer's kinematic test.
                template.Add(new BoxCollider { Size = new Vector3(1f) });
                partner = Block(scene, new Vector3(0.5f, 0, 0), BodyKind.Kinematic, "floor");
                break;
        }
        template.Add<Touches>();
        return (template, partner);
    }

    [Theory]
    [InlineData(Kind.Bullet, false)]
    [InlineData(Kind.Bullet, true)]
    [InlineData(Kind.Ball, false)]
    [InlineData(Kind.Ball, true)]
    [InlineData(Kind.Fixed, false)]
    [InlineData(Kind.Fixed, true)]
    public void ARevivedCloneStartsWithNoIgnoresAndNoContacts(Kind kind, bool ignoredBefore)
    {
        SceneObject template = null!, floor = null!;
        using var t = new TestHost(scene => (template, floor) = Build(scene, kind));
        var physics = t.Host.Physics;
        var floorCollider = floor.Get<Collider>()!;

        var first = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        // Reading the velocity gives a body its record at once (it is otherwise made at the next step).
        _ = first.Get<Body>()?.Velocity;
        var colliderRecord = first.Get<Collider>()!.Native;
        var bodyRecord = first.Get<Body>()?.Native;
        if (ignoredBefore)
        {
            // Leaves while its pair is ignored.
            t.Run(0.2f);
            Assert.Equal(1, first.Get<Touches>()!.Count);
            physics.Ignore(first, floor);
            t.Step(2);
            t.Scene.Destroy(first);
            t.Step(1);
        }
        else
        {
            // Leaves on its first touch, as a bullet does; the next clone comes back into the same touch at once.
            first.Get<Touches>()!.DestroyOnContact = true;
            for (var i = 0; i < 10 && first.Get<Touches>()!.Count == 0; i++) t.Step(1);
            Assert.Equal(1, first.Get<Touches>()!.Count);
            Assert.True(first.IsDestroyed);
        }
        var floorTouches = floor.Log().Others.Count;

        var again = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        var collider = again.Get<Collider>()!;
        Assert.Same(first, again);
        // The same records, handed on, but not the pair nor the touch of the former life.
        Assert.Same(colliderRecord, collider.Native);
        Assert.Equal(0, physics.IgnoredPairCount);
        Assert.False(physics.IsIgnored(collider, floorCollider));
        t.Run(0.5f);
        if (bodyRecord != null) Assert.Same(bodyRecord, again.Get<Body>()!.Native);
        Assert.Equal(1, again.Get<Touches>()!.Count);
        Assert.Equal(floorTouches + 1, floor.Log().Others.Count);
    }

    [Fact]
    public void RevivedClonesLeaveNoPartnersBehindAndTakeNoneOver()
    {
        SceneObject template = null!, floor = null!, other = null!;
        using var t = new TestHost(scene =>
        {
            (template, floor) = Build(scene, Kind.Bullet);
            other = Floor(scene, top: 0.1f, name: "other");
        });
        var physics = t.Host.Physics;
        var floorState = (ColliderState)floor.Get<Collider>()!.Native!;
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);

        // Waves of bullets fired again and again, each paired off with the floor, as volleys are with coins.
        var wave = new List<SceneObject>();
        for (var n = 0; n < 20; n++)
        {
            wave.Clear();
            for (var i = 0; i < 50; i++)
            {
                var b = t.Scene.Clone(template, new Vector3(i * 0.01f, 0, 0), Quaternion.Identity);
                physics.Ignore(b, floor);
                seen.Add(b);
                wave.Add(b);
            }
            t.Step(2);
            Assert.Equal(50, physics.IgnoredPairCount);
            foreach (var b in wave) t.Scene.Destroy(b);
            t.Step(1);
            Assert.Equal(0, physics.IgnoredPairCount);
        }
        Assert.Equal(50, seen.Count);
        // The floor's list holds entries of records that went on to later bullets; it is still swept of them.
        Assert.True((floorState.Ignores?.Count ?? 0) <= 100, $"floor keeps {floorState.Ignores!.Count} partners");

        // A last wave paired with both; the floor leaving takes only its own pairs.
        wave.Clear();
        for (var i = 0; i < 50; i++)
        {
            var b = t.Scene.Clone(template, new Vector3(i * 0.01f, 0, 0), Quaternion.Identity);
            physics.Ignore(b, floor);
            physics.Ignore(b, other);
            wave.Add(b);
        }
        t.Step(1);
        Assert.Equal(100, physics.IgnoredPairCount);
        t.Scene.Destroy(floor);
        t.Step(1);
        Assert.Equal(50, physics.IgnoredPairCount);
        Assert.All(wave, b => Assert.True(physics.IsIgnored(b.Get<Collider>()!, other.Get<Collider>()!)));
        Assert.All(wave, b => Assert.Equal(0, b.Get<Touches>()!.Count));

        // Lifting one pair lifts that one only, and its bullet reports the touch.
        physics.Ignore(wave[0], other, false);
        t.Step(2);
        Assert.Equal(49, physics.IgnoredPairCount);
        Assert.Equal(1, wave[0].Get<Touches>()!.Count);
        Assert.Equal(0, wave[1].Get<Touches>()!.Count);
    }

    [Fact]
    public void ABodyThatLosesACollidingPartKeepsItsMotionAndRestsOnWhatRemains()
    {
        SceneObject ship = null!, shot = null!;
        using var t = new TestHost(scene =>
        {
            Floor(scene);
            ship = scene.Template("ship");
            ship.Reusable = true;
            ship.Add(new Body { Mass = 0.01f, LinearDamping = 0f });
            ship.Add(new SphereCollider { Radius = 0.5f });
            ship.Add<ContactLog>();
            // A wide part hanging below the sphere: while it is there the ship would rest on it.
            var wing = ship.CreateChild("wing");
            wing.LocalPosition = new Vector3(0, -1f, 0);
            wing.Add(new BoxCollider { Size = new Vector3(2f, 0.2f, 0.2f) });
            shot = scene.Template("shot");
            shot.Reusable = true;
            shot.Add(new Body { Kind = BodyKind.Kinematic, UseGravity = false });
            shot.Add(new BoxCollider { Size = new Vector3(1f) });
            shot.Add<Touches>();
        });
        var ball = t.Scene.Clone(ship, new Vector3(0, 3, 0), Quaternion.Identity);
        t.Run(0.3f);
        var falling = ball.Velocity().Y;
        Assert.True(falling < -1f, $"ship moving at {falling}");

        var wing = ball.Find("wing")!;
        var wingRecord = wing.Get<Collider>()!.Native;
        t.Scene.Destroy(wing);
        t.Step(1);
        // The wing's record goes straight to a newcomer elsewhere; the ship falls on as it was.
        var newcomer = t.Scene.Clone(shot, new Vector3(6, 0.4f, 0), Quaternion.Identity);
        Assert.Same(wingRecord, newcomer.Get<Collider>()!.Native);
        t.Step(3);
        Assert.True(ball.Velocity().Y < falling, $"ship slowed from {falling} to {ball.Velocity().Y}");
        t.Run(2f);

        Assert.InRange(ball.Position.Y, 0.4f, 0.6f);
        Assert.Equal(new[] { "floor" }, ball.Log().Others);
        Assert.Equal(1, newcomer.Get<Touches>()!.Count);
    }
}
