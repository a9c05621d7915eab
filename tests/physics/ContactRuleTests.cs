using System.Numerics;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;
using static Rockfall.Tests.Physics.PhysicsKit;
using Pair = Rockfall.Tests.Physics.IgnoreTests.Pair;

namespace Rockfall.Tests.Physics;

public class ContactRuleTests
{
    /// <summary>
    /// The same pair twice, far apart: tagged by kinds a rule keeps apart, and tagged by kinds no rule names. The
    /// first never touches and records no pair; the second touches as ever.
    /// </summary>
    [Theory]
    [InlineData(Pair.BallOnFloor)]
    [InlineData(Pair.BallOnKinematic)]
    [InlineData(Pair.ReportOnlyInBall)]
    [InlineData(Pair.KinematicInFixed)]
    [InlineData(Pair.KinematicInKinematic)]
    [InlineData(Pair.BallInBall)]
    public void KindsKeptApartNeverTouchWhileOtherKindsDo(Pair pair)
    {
        SceneObject a = null!, b = null!, c = null!, d = null!;
        using var t = new TestHost(scene =>
        {
            scene.Host.Physics.KeepApart("Shot", "Coin");
            (a, b) = IgnoreTests.Overlapping(scene, pair);
            a.Tag = "Shot";
            b.Tag = "Coin";
            (c, d) = IgnoreTests.Overlapping(scene, pair, x: 10f);
            c.Tag = "Shot";
            d.Tag = "Rock";
            c.Name = "c";
            d.Name = "d";
        });
        var physics = t.Host.Physics;
        var start = a.Position;
        // Asking for the pair, as the game does one by one, adds nothing to what the rule says.
        physics.Ignore(a, b);
        physics.Ignore(b.Get<Collider>()!, a.Get<Collider>()!);
        t.Run(0.5f);

        Assert.Equal(0, physics.IgnoredPairCount);
        Assert.True(physics.IsIgnored(a.Get<Collider>()!, b.Get<Collider>()!));
        Assert.Empty(a.Log().Others);
        Assert.Empty(b.Log().Others);
        Assert.Equal(start, a.Position);
        Assert.False(physics.IsIgnored(c.Get<Collider>()!, d.Get<Collider>()!));
        Assert.Equal(new[] { "d" }, c.Log().Others);
        Assert.Equal(new[] { "c" }, d.Log().Others);
    }

    [Fact]
    public void ARuleOnOneKindKeepsItsObjectsApartFromEachOtherAndFollowsATagChange()
    {
        SceneObject a = null!, b = null!;
        using var t = new TestHost(scene =>
        {
            scene.Host.Physics.KeepApart("Coin", "Coin");
            a = Ball(scene, new Vector3(0.3f, 0, 0), "a", gravity: false);
            b = Ball(scene, Vector3.Zero, "b", gravity: false);
            a.Tag = b.Tag = "Coin";
        });
        t.Run(0.5f);
        Assert.Empty(a.Log().Others);
        Assert.True(t.Host.Physics.KeptApart("Coin", "Coin"));
        Assert.False(t.Host.Physics.KeptApart("Coin", "Rock"));

        // Retagged, the object is of a kind no rule names: the two meet.
        a.Tag = "Rock";
        t.Run(0.5f);
        Assert.Equal(new[] { "b" }, a.Log().Others);
    }

    [Fact]
    public void PairsIgnoredOneByOneBesideTheRulesAreStillHonouredAndRestored()
    {
        SceneObject rock = null!, wall = null!;
        using var t = new TestHost(scene =>
        {
            scene.Host.Physics.KeepApart("Coin", "Rock");
            rock = Ball(scene, new Vector3(0.3f, 0, 0), "rock", gravity: false);
            wall = Block(scene, Vector3.Zero, BodyKind.Static, "wall");
            rock.Tag = "Rock";
            wall.Tag = "Wall";
            scene.Host.Physics.Ignore(rock, wall);
        });
        t.Run(0.5f);
        Assert.Equal(1, t.Host.Physics.IgnoredPairCount);
        Assert.Empty(rock.Log().Others);

        t.Host.Physics.Ignore(rock, wall, false);
        t.Run(0.5f);
        Assert.Equal(new[] { "wall" }, rock.Log().Others);
    }
}
