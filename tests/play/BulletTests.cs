/*
 * Checks the life of a cannon bullet in a playfield: its speed and lifetime, its sideways drift,
 * and what ends it. Most tests clone the cannon's bullet template, pass one frame of zero time,
 * and then either run the clock or hand the bullet a touch directly. The last one starts play and
 * lets the cannon's own volleys do the hitting.
 */
using System.Numerics;
using Rockfall.Game.Cannon;
using Rockfall.Platform.Fx;
using Xunit;

namespace Rockfall.Tests.Play;

public class BulletTests
{
    /// <summary>
    /// The rows fit a factor of shootAdd / 2000 held between 1 and 2. Speed is 10 times the factor
    /// and lifetime 3 divided by it, so the range stays at 30 units: 3000 gives 1.5, 15 units/s and
    /// 2 s.
    /// </summary>
    [Theory]
    // fire-speed upgrade -> speed factor, speed, lifetime
    [InlineData(0f, 1f, 10f, 3f)]
    [InlineData(2000f, 1f, 10f, 3f)]
    [InlineData(3000f, 1.5f, 15f, 2f)]
    [InlineData(4000f, 2f, 20f, 1.5f)]
    [InlineData(9000f, 2f, 20f, 1.5f)]
    public void HighFireSpeedMakesBulletsFasterShorterLivedAndLonger(float shootAdd, float mult, float speed, float life)
    {
        using var p = new Playfield(before: h => h.Prefs.SetFloat("shootAdd", shootAdd));
        var template = p.Pc.bullet!;
        var b = p.Scene.Clone(template, new Vector3(1, 1, 0), Quaternion.Identity);
        // A frame of zero length runs without using up any of the lifetime timed below.
        p.T.Step(1, 0f);
        var ib = b.Get<IamBullet>()!;

        Assert.Equal(mult, ib.SpeedMult, 5);
        Assert.Equal(speed, ib.BulletSpeed, 4);
        Assert.Equal(life, ib.DeathTime, 4);
        Assert.Equal(template.LocalScale.Y * mult, b.LocalScale.Y, 4);
        Assert.Equal(template.LocalScale.X, b.LocalScale.X, 4);

        // It climbs at its speed and is gone once its lifetime is over.
        p.T.Run(0.5f);
        Assert.Equal(1f + speed * 0.5f, b.Position.Y, 1);
        // With the 0.5 s already run, this stops 0.05 s short of the lifetime; the next 0.1 s ends
        // 0.05 s past it. The margins absorb whole-frame rounding.
        p.T.Run(life - 0.55f);
        Assert.False(b.IsDestroyed);
        p.T.Run(0.1f);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void ABulletDriftsToItsPlaceInHalfASecondThenFliesStraightUp()
    {
        using var p = new Playfield();
        var b = p.Scene.Clone(p.Pc.bullet!, new Vector3(2, 1, 0), Quaternion.Identity);
        b.Get<IamBullet>()!.bulletSpread = 0.32f;
        p.T.Step(1, 0f);

        // Half of the half second should cover half the spread: 2 + 0.16 = 2.16, give or take a
        // frame.
        p.T.Run(0.25f);
        Assert.InRange(b.Position.X, 2.14f, 2.18f);
        p.T.Run(0.3f);
        Assert.Equal(2.32f, b.Position.X, 4);
        var y = b.Position.Y;
        p.T.Run(0.5f);
        Assert.Equal(2.32f, b.Position.X, 4);
        Assert.Equal(y + 5f, b.Position.Y, 1);
    }

    [Theory]
    [InlineData("Rock")]
    [InlineData("Boss")]
    public void AHitOnARockOrBossLeavesASparkAndEndsTheBullet(string tag)
    {
        using var p = new Playfield();
        var b = p.Scene.Clone(p.Pc.bullet!, new Vector3(3, 4, 0), Quaternion.Identity);
        p.T.Step(1, 0f);
        Playfield.Touch(b, p.Tagged(tag));

        // No step follows the touch, so the bullet must be marked destroyed, and its spark be
        // present, at once.
        Assert.True(b.IsDestroyed);
        var spark = p.Scene.Objects.Single(o => o.Name == "hit" && !o.IsDestroyed);
        Assert.Equal(new Vector3(3, 4, 0), spark.Position);
        Assert.True(spark.Get<ParticleEffect>()!.IsPlaying);
    }

    [Fact]
    public void ACoinDoesNotStopABullet()
    {
        using var p = new Playfield();
        var b = p.Scene.Clone(p.Pc.bullet!, new Vector3(3, 4, 0), Quaternion.Identity);
        p.T.Step(1, 0f);
        Playfield.Touch(b, p.Tagged("Coin"));
        Assert.False(b.IsDestroyed);
        Assert.Equal(0, p.CountNamed("hit"));
    }

    [Fact]
    public void VolleysStrikeASmallRockFlyingOffTheCannonsPlane()
    {
        using var p = new Playfield(started: false);
        p.Spawner.generateEmAll = false;
        p.Pc.tapToStart();
        // A small rock (1 of the 40 hit points its difficulty allows) a unit behind the cannon's plane, right above it.
        var rock = p.NewRock(0.1f, 7f, r => r.resetHp(10f, 3, 1));
        // Set after resetHp, so that a single hit is enough and the test turns on reach in depth,
        // not on damage.
        rock.hp = 1f;
        rock.Obj.Position = new Vector3(0.1f, 7f, 0.95f);
        p.T.Run(1f);
        Assert.True(rock.Obj.IsDestroyed);
    }
}
