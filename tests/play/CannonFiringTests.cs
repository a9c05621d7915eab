/*
 * Checks how the stored fire-speed upgrade becomes volleys, and what a volley leaves behind:
 * bullets with drift and colour, a shot sound and recoil. Each test builds its own Playfield, and
 * upgrades are stored before the cannon's set-up, which derives volley size and interval from
 * them. Tests of a single volley's effects call Shoot directly and look at the scene before game
 * time moves, so scheduled volleys cannot add to the counts. The interval test runs the clock
 * instead and counts what the schedule fires.
 */
using Rockfall.Game.Audio;
using Rockfall.Game.Cannon;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Ui;
using Xunit;

namespace Rockfall.Tests.Play;

public class CannonFiringTests
{
    private static Playfield WithUpgrade(float shootAdd, bool started = true) =>
        new(before: h => h.Prefs.SetFloat("shootAdd", shootAdd), started: started);

    /// <summary>
    /// Bullets per second are the volley size over the interval: 1 / 0.25 = 4 without an upgrade, 3
    /// / 0.09375 = 32 at 300, 10 / 0.06944445 = 144 at 1700. So the interval may grow from one row
    /// to the next, as from 98 to 100, while the rate still rises.
    /// </summary>
    [Theory]
    // fire-speed upgrade -> bullets per volley, interval after creation, after the tap (the firing interval), after StartShooting
    [InlineData(0f, 1, 0.25f, 0.25f, 0.25f)]
    [InlineData(98f, 1, 0.063769f, 0.063769f, 0.063769f)]
    // A volley of two at +100 % comes twice as often as one would: 16 bullets a second, not 8.
    [InlineData(100f, 2, 0.125f, 0.125f, 0.125f)]
    [InlineData(300f, 3, 0.09375f, 0.09375f, 0.09375f)]
    [InlineData(1700f, 10, 0.06944445f, 0.06944445f, 0.06944445f)]
    // At the cap the interval no longer shrinks at each set-up within the level.
    [InlineData(3600f, 10, 0.01826151f, 0.01826151f, 0.01826151f)]
    public void TheUpgradeSetsBulletsPerVolleyAndTheSameIntervalAtEverySetUp(float shootAdd, int perVolley,
        float afterCreation, float afterTap, float afterStartShooting)
    {
        using var p = WithUpgrade(shootAdd, started: false);
        var pc = p.Pc;
        Assert.Equal(perVolley, pc.shootDiv);
        Assert.Equal(afterCreation, pc.shootSpeed, afterCreation * 1e-5f);
        // The number is matched as text, so digits and culture are fixed; a decimal comma from the
        // machine's own culture would not match.
        Assert.Contains("shootSpeed" + afterCreation.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), p.T.Log);

        pc.tapToStart();
        Assert.Equal(afterTap, pc.shootSpeed, afterTap * 1e-5f);

        // Volleys come every afterTap seconds of game time, the first one after one interval.
        p.T.Run(afterTap * 0.9f, 0.001f);
        Assert.Equal(0, p.Count("Bullet"));
        // In total 1.1 intervals have now passed, enough for one volley and too few for a second.
        // The 0.001 step stays well below the shortest interval, about 0.018.
        p.T.Run(afterTap * 0.2f, 0.001f);
        Assert.Equal(perVolley, p.Count("Bullet"));

        // Runs past the set-up that comes 2 s into play, which must leave the interval as the tap
        // set it.
        p.T.Run(2.05f);
        Assert.Equal(afterStartShooting, pc.shootSpeed, afterStartShooting * 1e-5f);
    }

    /// <summary>
    /// Neighbours lie 0.32 apart and the fan is centred on 0.16, not on 0: three bullets give
    /// -0.16, 0.16, 0.48.
    /// </summary>
    [Theory]
    // bullets per volley -> their sideways drift, from the left one
    [InlineData(0f, new[] { 0.16f })]
    [InlineData(100f, new[] { 0f, 0.32f })]
    [InlineData(300f, new[] { -0.16f, 0.16f, 0.48f })]
    public void AVolleyFansOutFromTheCannonUnevenly(float shootAdd, float[] spreads)
    {
        using var p = WithUpgrade(shootAdd);
        // Off centre, so the start positions prove to be relative to the cannon: at 300 they are
        // 1.968, 2.032 and 2.096.
        p.Cannon.Position = new System.Numerics.Vector3(2f, 0, 0);
        p.Pc.Shoot();

        var bullets = p.Scene.Tagged("Bullet").ToList();
        Assert.Equal(spreads.Length, bullets.Count);
        for (var k = 0; k < spreads.Length; k++)
        {
            Assert.Equal(spreads[k], bullets[k].Get<IamBullet>()!.bulletSpread, 5);
            Assert.Equal(2f + spreads[k] / 5f, bullets[k].Position.X, 5);
            Assert.Equal(1f, bullets[k].Position.Y, 5);
        }
    }

    [Fact]
    public void BulletsTakeThePaletteInTurnAcrossVolleysAndPaletteRefills()
    {
        using var p = WithUpgrade(300f);
        var pc = p.Pc;
        var seen = new List<(IamBullet, Color)>();
        var n = 0;
        for (var volley = 0; volley < 14; volley++)
        {
            if (volley == 7) pc.initCannon(); // a new palette; the index runs on
            pc.Shoot();
            foreach (var b in p.Scene.Tagged("Bullet"))
            {
                var ib = b.Get<IamBullet>()!;
                // No time passes between volleys, so earlier bullets are still in the scene. They
                // must be skipped: they would advance n again, and after the refill they still
                // wear the old palette.
                if (seen.Exists(s => s.Item1 == ib)) continue;
                seen.Add((ib, b.Get<MeshRenderer>()!.Color));
                Assert.Equal(pc.bulletColors[n % 32], b.Get<MeshRenderer>()!.Color);
                n++;
            }
        }
        Assert.Equal(42, n);
        // 14 volleys of 3 make 42 bullets, so the index has wrapped once past 32 and stands at 10.
        Assert.Equal(42 % 32, pc.BulletColorNow);
    }

    /// <summary>
    /// In these rows blue is what the two draws leave of 140 when pale and of 120 when dark: 140 -
    /// 20 - 30 = 90, 120 - 20 - 30 = 70.
    /// </summary>
    [Theory]
    // dark mode, forced draws r1 (integer) and r2 (float) -> the palette colour
    [InlineData(false, 20, 30f, 20f / 255f, 30f / 400f, 90f / 255f)]
    [InlineData(false, 139, 1f, 139f / 255f, 1f / 400f, 0f)]
    [InlineData(true, 20, 30f, 1f - 20f / 255f, 1f - 30f / 255f, 1f - 70f / 255f)]
    [InlineData(true, 0, 120f, 1f, 1f - 120f / 255f, 1f)]
    public void ThePaletteIsDarkOrPale(bool dark, int r1, float r2, float r, float g, float b)
    {
        using var p = new Playfield();
        var pc = p.Pc;
        pc.darkMode = dark;
        pc.bulletColorsTotal = 2;
        pc.bulletColors = new Color[2];
        // Each colour takes an integer draw and then a float one, so four forced values fill the
        // palette of two. They must be queued before initCannon draws them.
        p.Host.Random.Force(r1, r2, r1, r2);
        pc.initCannon();
        foreach (var c in pc.bulletColors)
        {
            Assert.Equal(r, c.r, 5);
            Assert.Equal(g, c.g, 5);
            Assert.Equal(b, c.b, 5);
            Assert.Equal(1f, c.a);
        }
    }

    [Fact]
    public void OneVolleyInThreePlaysTheShotAtARaisedPitchThroughItsOwnSoundObject()
    {
        using var p = new Playfield();
        var pc = p.Pc;
        var sounds = p.Cannon.Get<SoundManager>()!;
        var sounded = new List<int>();
        for (var volley = 1; volley <= 7; volley++)
        {
            var before = sounds.soundPlayerChilds.Count;
            pc.Shoot();
            // A longer list of sound objects is the sign that this volley was heard.
            if (sounds.soundPlayerChilds.Count > before) sounded.Add(volley);
        }
        Assert.Equal(new[] { 1, 4, 7 }, sounded);
        foreach (var o in sounds.soundPlayerChilds)
        {
            var src = o.Get<AudioSource>()!;
            Assert.Equal("One Time Sound", o.Name);
            Assert.Same(pc.shootSound, src.Clip);
            Assert.InRange(src.Pitch, 1.6f, 2.4f);
            Assert.True(src.IsPlaying);
        }
        // The cannon's own source only lends its settings: it plays nothing itself.
        Assert.False(p.Cannon.Get<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void WithFiringSwitchedOffAVolleyDoesNothing()
    {
        using var p = new Playfield();
        var pc = p.Pc;
        pc.shootBullets = false;
        pc.Shoot();
        Assert.Equal(0, p.Count("Bullet"));
        Assert.Equal(0f, pc.shootOffs);
        Assert.Empty(p.Cannon.Get<SoundManager>()!.soundPlayerChilds);
        // The sound count must not advance either, or a suppressed volley would shift which later
        // one is heard.
        Assert.Equal(0, pc.soundSkip);
    }

    [Fact]
    public void AVolleyKicksTheBarrelBack()
    {
        using var p = new Playfield();
        p.Pc.Shoot();
        // Read before any physics step, since the recoil shrinks as the cannon moves.
        Assert.Equal(0.1f, p.Pc.shootOffs);
    }

    [Fact]
    public void TheStartTapShowsOnlyTheBaseGunAndStartsTheVolleys()
    {
        using var p = new Playfield(started: false);
        var pc = p.Pc;
        Assert.True(pc.gun1!.ActiveSelf);
        foreach (var g in new[] { pc.gun2, pc.gun3, pc.gun4, pc.gun5 }) Assert.False(g!.ActiveSelf);

        Assert.Equal(0f, p.Host.Time.Scale);
        // Clicking through the UI, rather than calling tapToStart on the cannon, also covers the
        // controller's side of the start.
        Assert.True(p.Host.Ui.Click("tapToStart", out var why), why);
        // The controller has left the start screen and game time runs.
        Assert.False(p.Ui.startScreen);
        Assert.Equal(1f, p.Host.Time.Scale);
        Assert.Equal(0, pc.cannonMode);
        Assert.True(pc.IsInvoking("Shoot"));
        Assert.Equal(0.32f, pc.SpreadKey);

        // A second tap on the start control does not start a second stream of volleys.
        Assert.False(p.Host.Ui.Click("tapToStart", out _));
    }
}
