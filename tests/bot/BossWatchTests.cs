using System.Numerics;
using Rockfall.Bot;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Bot;

public class BossWatchTests
{
    private const float Frame = 1f / 60f;
    private const float HalfWidth = 0.75f, Top = 1.25f, Margin = 0.3f;

    private static SceneObject Boss(Scene scene, Vector3 at, Vector3 size)
    {
        var o = scene.Create("boss");
        o.Tag = "Boss";
        o.Position = at;
        o.Add(new BoxCollider { Size = size });
        return o;
    }

    [Fact]
    public void ASmasherWindingUpClosesItsColumnUntilItIsBackAtItsRest()
    {
        using var t = new TestHost(_ => { });
        var watch = new BossWatch();
        var boss = Boss(t.Scene, new Vector3(0f, 10f, 0f), new Vector3(3.2f, 1.6f, 2f));
        var y = 10f;
        void Run(float seconds, Func<float, float> height)
        {
            for (var s = 0f; s < seconds; s += Frame)
            {
                y = height(s);
                boss.Position = new Vector3(0f, y, 0f);
                watch.Observe(t.Scene, Frame);
            }
        }

        // Hovering: a target to stand under, no danger.
        Run(2f, _ => 10f + 0.05f);
        Assert.True(watch.Pull(0f, 0.5f) > watch.Pull(4f, 0.5f));
        Assert.False(watch.Hits(0.5f, 0f, HalfWidth, Top, Margin));

        // The rise: once clearly above its rest, the column is closed a moment ahead, not at once, so a run out of it pays.
        Run(1.3f, s => 10f + (s / 1.6f) * (s / 1.6f) * 1.6f);
        Assert.False(watch.Hits(0f, 0f, HalfWidth, Top, Margin));
        Assert.True(watch.Hits(0.3f, 0f, HalfWidth, Top, Margin));
        Assert.False(watch.Hits(0.3f, 4f, HalfWidth, Top, Margin));
        Assert.Equal(0f, watch.Pull(0f, 0.5f));

        // The fall and the stay on the ground keep it closed, at once; flying back up it is no danger any more.
        Run(0.5f, s => 12.4f * (1f - (s / 0.5f) * (s / 0.5f)) + 0.8f);
        Assert.True(watch.Hits(0f, 1.5f, HalfWidth, Top, Margin));
        Run(0.8f, _ => 0.8f);
        Assert.True(watch.Hits(0f, 0f, HalfWidth, Top, Margin));
        Run(0.4f, s => s / 0.5f * 10f);
        Assert.False(watch.Hits(0.3f, 0f, HalfWidth, Top, Margin));
        Run(0.1f, _ => 10f);

        // It has learnt how long a smash takes from the first sign of the lift (0.8 s into it) to the cannon's
        // height: the rest of the lift (0.5 s) and most of the fall.
        Assert.InRange(watch.SmashTime("boss")!.Value, 0.9f, 1.1f);
        // A lift straight after the return is read without a rest; the column now closes shortly before the smash
        // can land, so the cannon shoots on from under it until then.
        Run(1.0f, s => 10f + (s / 1.6f) * (s / 1.6f) * 1.6f);
        Assert.False(watch.Hits(0.35f, 0f, HalfWidth, Top, Margin));
        Assert.True(watch.Hits(0.7f, 0f, HalfWidth, Top, Margin));
        Assert.False(watch.Hits(0.7f, 4f, HalfWidth, Top, Margin));
    }

    [Fact]
    public void AMemberDivingTowardsTheGroundIsAvoidedWhereItWillBe()
    {
        using var t = new TestHost(_ => { });
        var watch = new BossWatch();
        var high = Boss(t.Scene, new Vector3(-3f, 12f, 0f), new Vector3(1.4f, 1.4f, 1.4f));
        var diver = Boss(t.Scene, new Vector3(2f, 9f, 0f), new Vector3(1.4f, 1.4f, 1.4f));
        // The diver drops at 5 units a second while it swings right at 1.
        for (var i = 0; i < 30; i++)
        {
            var p = diver.Position;
            diver.Position = new Vector3(p.X + Frame, p.Y - 5f * Frame, 0f);
            watch.Observe(t.Scene, Frame);
        }
        var at = diver.Position;
        Assert.Equal(2, watch.Count);
        // Where it will be in a second and a half: down at the cannon, a little to the right.
        Assert.True(watch.Hits(1.5f, at.X + 1.5f, HalfWidth, Top, Margin));
        Assert.False(watch.Hits(0.1f, at.X, HalfWidth, Top, Margin));
        Assert.False(watch.Hits(1.5f, -3f, HalfWidth, Top, Margin));
        // The formation above pulls the cannon under it; the diver does not.
        Assert.True(watch.Pull(-3f, 0.5f) > watch.Pull(at.X + 0.5f, 0.5f));
    }

    [Fact]
    public void ASwarmMemberClimbingBackIntoItsPlaceIsATargetAgainNotASmash()
    {
        using var t = new TestHost(_ => { });
        var watch = new BossWatch();
        Boss(t.Scene, new Vector3(-3f, 12f, 0f), new Vector3(1.4f, 1.4f, 1.4f));
        var member = Boss(t.Scene, new Vector3(2f, 12f, 0f), new Vector3(1.4f, 1.4f, 1.4f));
        void Run(float seconds, Func<float, float> height)
        {
            for (var s = 0f; s < seconds; s += Frame)
            {
                member.Position = new Vector3(2f, height(s), 0f);
                watch.Observe(t.Scene, Frame);
            }
        }

        // In its place, a slow start of its dive (a dip that a lone boss's rest reading takes as its rest), down to
        // the ground, and back up to its place, well above that dip.
        Run(2f, _ => 12f);
        Run(1.2f, s => 12f - s);
        Run(1.2f, s => 10.8f - 8f * s);
        Run(1.4f, s => 1.2f + 7.5f * s);
        Run(1f, _ => 12f);
        Assert.False(watch.Hits(0.5f, 2f, HalfWidth, Top, Margin));
        Assert.True(watch.Pull(2f, 0.5f) > watch.Pull(6.5f, 0.5f));
    }

    [Theory]
    // A square saucer 1.7 across, low on the ground: straight, its edge is 0.85 from its middle; turned 45 degrees
    // about its upright axis, its corner is 1.2 out.
    [InlineData(0f, 1.8f, true)]
    [InlineData(0f, 2.1f, false)]
    [InlineData(45f, 2.1f, true)]
    [InlineData(45f, 2.4f, false)]
    public void ATurnedBoxReachesAsFarAcrossAsItsCorners(float turn, float cannonX, bool hits)
    {
        using var t = new TestHost(_ => { });
        var watch = new BossWatch();
        var boss = Boss(t.Scene, new Vector3(0f, 0.8f, 0f), new Vector3(1.7f, 1f, 1.7f));
        boss.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        for (var i = 0; i < 3; i++) watch.Observe(t.Scene, Frame);
        // Reach across: its half width, the cannon's, and the margin (0.85 + 0.75 + 0.3 = 1.9 straight, 2.25 turned).
        Assert.Equal(hits, watch.Hits(0f, cannonX, HalfWidth, Top, Margin));
    }
}
