using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Shop;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Flow;
using Rockfall.Tests.Play;
using Xunit;
using static Rockfall.Tests.Shop.ShopLevels;

namespace Rockfall.Tests.Shop;

/// <summary>
/// The fire-speed rule: every step the shop sells raises the bullets per second the cannon really fires, and the row
/// says by how much.
/// </summary>
public class FireSpeedRuleTests
{
    [Fact]
    public void EveryStepTheShopSellsRaisesTheBulletsPerSecond()
    {
        // Walk the row from nothing to the cap in the steps a buyer gets, as the buy operation picks them.
        var level = 0f;
        var before = FireRate.ShotsPerSecond(level);
        var steps = 0;
        while (level < Upgrades.FireSpeedCap)
        {
            var next = level + Upgrades.FireSpeedStep(level);
            var after = FireRate.ShotsPerSecond(next);
            Assert.True(after > before, $"X {level + 100}% to X {next + 100}%: {before} to {after} shots/s");
            (level, before) = (next, after);
            steps++;
        }
        Assert.True(steps > 20000);
        // A full volley at the cap fires what it always did: ten bullets every 0.0183 s.
        Assert.Equal(547.6f, FireRate.ShotsPerSecond(Upgrades.FireSpeedCap), 1);
    }

    [Theory]
    // fire-speed levels on both sides of a bigger volley, and the cap: bullets counted over 3 s of play
    [InlineData(0f)]
    [InlineData(98f)]
    [InlineData(100f)]
    [InlineData(300f)]
    [InlineData(3600f)]
    public void TheCannonFiresTheRateTheRuleGives(float shootAdd)
    {
        using var p = new Playfield(before: h => h.Prefs.SetFloat("shootAdd", shootAdd), started: false);
        // A bullet is counted in the frame it first shows; the engine may reuse the object of one that has gone.
        var fired = 0;
        p.Pc.tapToStart();
        var last = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var now = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (var frame = 0; frame < 1800; frame++)
        {
            p.T.Step(1, 1f / 600f);
            now.Clear();
            foreach (var b in p.Scene.Tagged("Bullet"))
            {
                now.Add(b);
                if (!last.Contains(b)) fired++;
            }
            (last, now) = (now, last);
        }
        var expected = FireRate.ShotsPerSecond(shootAdd) * 3f;
        Assert.InRange(fired, expected * 0.97f - 10f, expected * 1.03f + 10f);
    }

    [Fact]
    public void TheBaseCannonKeepsItsOwnIntervalAfterAnotherCannonWasSetUpFirst()
    {
        using var p = new Playfield(before: h =>
        {
            h.Prefs.SetFloat("shootAdd", 150f);
            h.Prefs.SetInt("Cannon-zap", 1);
            h.Prefs.SetString(SavedProgress.SelectedCannon, "zap");
        }, started: false);
        var pc = p.Pc;
        Assert.Equal(1, pc.cannonMode);
        // Back to the base cannon on the start screen: its interval is worked from its own, not the zap's.
        p.Host.Prefs.SetString(SavedProgress.SelectedCannon, CannonKinds.Base);
        pc.initCannon();
        Assert.Equal(0, pc.cannonMode);
        Assert.Equal(FireRate.FiringInterval(0.25f, 150f), pc.shootSpeed, 6);
        Assert.Equal(20f, pc.shootDiv / pc.shootSpeed, 3);
    }

    [Theory]
    // fire-speed level -> the row's line on bullets per second now and after the next step
    [InlineData(0f, "4 \u2192 4.2 shots/s")]
    [InlineData(98f, "15.7 \u2192 16 shots/s")]
    [InlineData(300f, "32 \u2192 32.1 shots/s")]
    [InlineData(3600f, "547.6 shots/s")]
    public void TheRowTellsWhatTheNextStepDoesToTheBulletsPerSecond(float shootAdd, string line)
    {
        using var f = Level(coins: 0, shootAdd: shootAdd);
        var shop = f.Ui.UpgradesObj!.Get<Upgrades>()!;
        Assert.Equal(line, shop.FireRateShots!.Get<UiText>()!.Text);
    }
    [Theory]
    // cannon chosen -> the row at X 198 %: each cannon fires its own multiple of the base cannon's 15.7 bullets a second
    [InlineData("base", "15.7 \u2192 16 shots/s")]
    [InlineData("zap", "13.3 \u2192 13.6 beams/s")]
    [InlineData("plasma", "12.9 \u2192 13.1 bolts/s")]
    [InlineData("minigun", "19.6 \u2192 20 shots/s")]
    [InlineData("mortar", "9.4 \u2192 9.6 shells/s")]
    public void TheRowCountsTheShotsOfTheCannonInUse(string cannon, string line)
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 2);
            p.SetFloat("shootAdd", 98f);
            p.SetInt("Cannon-" + cannon, 1);
            p.SetString(SavedProgress.SelectedCannon, cannon);
        });
        var row = f.Ui.UpgradesObj!.Get<Upgrades>()!.FireRateShots!.Get<UiText>()!;
        Assert.Equal(line, row.Text);

        // Choosing another owned cannon in the shop tells the row at once, without a new start screen.
        f.Prefs.SetInt("Cannon-minigun", 1);
        f.Ui.UpgradesObj!.Get<Upgrades>()!.SelectShopTab(3);
        f.Step();
        f.Click(ShopItem.ControlName(cannon == "minigun" ? CannonKinds.Base : "minigun"));
        Assert.Equal(cannon == "minigun" ? "15.7 \u2192 16 shots/s" : "19.6 \u2192 20 shots/s", row.Text);
    }
}
