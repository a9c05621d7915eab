using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Flow;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Play;

/// <summary>The bought cannons in play: the one chosen in the store fires, each with its own pattern and the upgrades applied.</summary>
public class CannonKindsTests
{
    private static Playfield With(string cannon, float shootAdd = 0f, float powerAdd = 0f) => new(level: 7, before: h =>
    {
        h.Prefs.SetInt("Cannon-" + cannon, 1);
        h.Prefs.SetString(SavedProgress.SelectedCannon, cannon);
        h.Prefs.SetFloat("shootAdd", shootAdd);
        h.Prefs.SetFloat("powerAdd", powerAdd);
    });

    [Theory]
    // cannon, fire-speed level -> mode, gun shown, projectiles per volley, the projectile, its behaviour
    [InlineData("base", 0f, 0, "gun1", 1, "bullet", typeof(IamBullet))]
    [InlineData("zap", 0f, 1, "gun2", 1, "bullet2", typeof(IamBullet2))]
    [InlineData("plasma", 0f, 2, "gun3", 1, "bullet3", typeof(IamBullet))]
    [InlineData("minigun", 0f, 3, "gun4", 1, "bullet4", typeof(IamBullet))]
    [InlineData("mortar", 0f, 4, "gun5", 2, "bullet5", typeof(IamBullet5))]
    [InlineData("base", 300f, 0, "gun1", 3, "bullet", typeof(IamBullet))]
    [InlineData("zap", 300f, 1, "gun2", 1, "bullet2", typeof(IamBullet2))]
    [InlineData("plasma", 300f, 2, "gun3", 2, "bullet3", typeof(IamBullet))]
    [InlineData("minigun", 300f, 3, "gun4", 1, "bullet4", typeof(IamBullet))]
    [InlineData("mortar", 300f, 4, "gun5", 5, "bullet5", typeof(IamBullet5))]
    public void TheChosenCannonFiresItsOwnVolleys(string cannon, float shootAdd, int mode, string gun, int perVolley, string projectile, Type behaviour)
    {
        using var p = With(cannon, shootAdd);
        p.Pc.tapToStart();
        Assert.Equal(mode, p.Pc.cannonMode);
        foreach (var g in new[] { "gun1", "gun2", "gun3", "gun4", "gun5" })
            Assert.Equal(g == gun, p.Cannon.Find(g)!.ActiveSelf);
        Assert.Equal(perVolley, p.Pc.shootDiv);

        p.Pc.Shoot();
        var shot = p.Scene.Tagged("Bullet").ToList();
        Assert.Equal(perVolley, shot.Count);
        Assert.All(shot, b => Assert.Equal(projectile, b.Name));
        Assert.All(shot, b => Assert.Contains(b.Components, c => c.GetType() == behaviour));
    }

    [Theory]
    // fire-speed levels at which each cannon's rate is set against the base cannon's bullets per second
    [InlineData(0f)]
    [InlineData(98f)]
    [InlineData(300f)]
    [InlineData(1700f)]
    public void FireSpeedRaisesEveryCannonsRateInStepWithTheBaseCannons(float shootAdd)
    {
        var baseRate = CannonKinds.BaseBulletsPerSecond(shootAdd);
        foreach (var kind in CannonKinds.All.Skip(1))
        {
            using var p = With(kind.codeName, shootAdd);
            p.Pc.tapToStart();
            // Volleys every shootSpeed seconds, shootDiv at a time: the cannon's rate times the base cannon's.
            Assert.Equal(kind.rate * baseRate, p.Pc.shootDiv / p.Pc.shootSpeed, kind.rate * baseRate * 1e-4f);
            // Each set-up sets the interval afresh: the one 2 s into play does not rescale it again.
            var interval = p.Pc.shootSpeed;
            p.Pc.StartShooting();
            Assert.Equal(interval, p.Pc.shootSpeed, 6);
        }
    }

    [Fact]
    public void ThePlasmaBoltPassesThroughOneRockAndEndsInTheNext()
    {
        using var p = With("plasma", powerAdd: 4f);
        var (first, second) = (p.NewRock(1f, 5f, r => r.resetHp(1f, 50, 1)), p.NewRock(1f, 7f, r => r.resetHp(1f, 50, 1)));
        p.Pc.tapToStart();
        p.Pc.Shoot();
        var bolt = p.Scene.Tagged("Bullet").First!;
        Playfield.Touch(bolt, first.Obj);
        Playfield.Touch(first.Obj, bolt);
        Assert.False(bolt.IsDestroyed);
        Playfield.Touch(bolt, second.Obj);
        Playfield.Touch(second.Obj, bolt);
        Assert.True(bolt.IsDestroyed);
        // Fire power counts in every strike: 1 + 4 off each rock.
        Assert.Equal(45f, first.hp);
        Assert.Equal(45f, second.hp);
    }

    [Fact]
    public void TheMortarShellBurstsAndStrikesEveryRockNearWhereItLands()
    {
        using var p = With("mortar", powerAdd: 2f);
        var struck = p.NewRock(0f, 6f, r => r.resetHp(1f, 40, 1));
        var near = p.NewRock(PlayfieldContent.MortarBlastRadius * 0.6f, 6.3f, r => r.resetHp(1f, 40, 1));
        var far = p.NewRock(PlayfieldContent.MortarBlastRadius + 2.5f, 6f, r => r.resetHp(1f, 40, 1));
        foreach (var r in new[] { struck, near, far }) r.Obj.Get<Body>()!.UseGravity = false;
        p.Pc.tapToStart();
        p.Pc.Shoot();
        var shell = p.Scene.Tagged("Bullet").First!;
        shell.Position = struck.Obj.Position;
        Playfield.Touch(struck.Obj, shell);
        Playfield.Touch(shell, struck.Obj);
        Assert.True(shell.IsDestroyed);
        p.PhysicsFrames(3);

        // The struck rock takes the shell and the burst; its neighbour the burst; the far one nothing.
        Assert.Equal(40f - 2 * 3f, struck.hp);
        Assert.Equal(40f - 3f, near.hp);
        Assert.Equal(40f, far.hp);
        Assert.Equal(0, p.CountNamed("blast"));
    }

    [Fact]
    public void TheZapBeamStrikesItsColumnAndSparksOverToTheNearestRocksBesideIt()
    {
        using var p = With("zap", powerAdd: 1f);
        // Small rocks, well apart: the beam's column reaches the first, the spark the nearest beside it.
        var rocks = new[] { 0.2f, 1.2f, -1.9f, 3.4f, 6.5f }.Select(x => p.NewRock(x, 5f, r => r.resetHp(100f, 20, 1))).ToArray();
        foreach (var r in rocks) r.Obj.Get<Body>()!.UseGravity = false;
        p.Pc.tapToStart();
        for (var beam = 0; beam < p.Pc.zapSparkEvery; beam++)
        {
            p.Pc.Shoot();
            p.PhysicsFrames(3);
        }

        // Each strike takes 2: every beam strikes the rock in its column, every second one sparks over to the nearest
        // rock beside it (not the farther ones, past the spark's reach of 1.8).
        Assert.Equal(1, p.Pc.zapChain);
        Assert.Equal(2, p.Pc.zapSparkEvery);
        Assert.Equal(1.8f, p.Pc.zapReach);
        Assert.Equal(new[] { 16f, 18f, 20f, 20f, 20f }, rocks.Select(r => r.hp));
        Assert.Equal(0, p.Count("Bullet"));
    }

    [Fact]
    public void AChoiceIsStoredAndComesBackWithTheNextSceneAndAnOldSavePlaysTheBaseCannon()
    {
        // A save from before the choice: the five ownership keys as a reset leaves them, no choice stored.
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 7);
            p.SetInt("totalCoins", 20000);
            p.SetInt("Cannon-base", 1);
            foreach (var code in new[] { "zap", "plasma", "minigun", "mortar" }) p.SetInt("Cannon-" + code, 0);
        });
        Assert.False(f.Prefs.HasKey(SavedProgress.SelectedCannon));
        Assert.Equal(0, f.Cannon.cannonMode);
        Assert.True(f.Cannon.gun1!.ActiveSelf);

        // Bought, then chosen, by clicks on the showcase's buy control: the playfield shows the zap cannon at once.
        Assert.True(f.Host.Ui.Click("SelectShopTab3", out _));
        Assert.True(f.Host.Ui.Click("BuyCannon-zap", out _));
        Assert.Equal(1, f.Prefs.GetInt("Cannon-zap"));
        Assert.Equal(7500, f.Prefs.GetInt("totalCoins"));
        Assert.Equal(0, f.Cannon.cannonMode);
        Assert.True(f.Host.Ui.Click("BuyCannon-zap", out _));
        Assert.Equal("zap", f.Prefs.GetString(SavedProgress.SelectedCannon));
        Assert.Equal(1, f.Cannon.cannonMode);
        Assert.True(f.Cannon.gun2!.ActiveSelf);
        Assert.False(f.Cannon.gun1!.ActiveSelf);

        // The next level's scene plays it too.
        f.Ui.restartControl();
        f.StepUntilReloaded();
        Assert.Equal(1, f.Cannon.cannonMode);
        f.StartPlay();
        Assert.Equal(1, f.Cannon.cannonMode);

        // A progress reset chooses the base cannon again.
        f.Ui.resetVars();
        Assert.Equal("base", f.Prefs.GetString(SavedProgress.SelectedCannon));
        Assert.Equal("base", CannonKinds.Chosen(f.Prefs).codeName);
    }

    [Theory]
    // stored choice, whether the player owns it -> the cannon that plays
    [InlineData("", false, "base")]
    [InlineData("mortar", false, "base")]
    [InlineData("mortar", true, "mortar")]
    [InlineData("laser", true, "base")]
    public void OnlyAnOwnedCannonCanBeTheChoice(string stored, bool owned, string plays)
    {
        using var t = new TestHost();
        t.Host.Prefs.SetString(SavedProgress.SelectedCannon, stored);
        if (owned) t.Host.Prefs.SetInt("Cannon-" + stored, 1);
        Assert.Equal(plays, CannonKinds.Chosen(t.Host.Prefs).codeName);
    }
}
