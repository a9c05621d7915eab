using Rockfall.Platform.Core;
using Xunit;

namespace Rockfall.Tests.Bosses;

public class BossDeathTests
{
    public static TheoryData<string, float, float> DeathCases => new()
    {
        // class, hide time, win time (real seconds after the killing hit, the hit-stop of 0.15 s included; a
        // smasher's win waits for the finale's "BOSS DEFEATED!")
        { "bossOne", 1.35f, 4.15f },
        { "bossFour", 1.35f, 4.15f },
        { "bossFive", 1.35f, 4.15f },
        { "bossTwo", 1.15f, 3.4f },
        { "bossSeven", 1.15f, 3.4f },
    };

    [Theory]
    [MemberData(nameof(DeathCases))]
    public void TheDeathPlaysOutOnRealTimeInAFrozenGameThenClearsTheFieldAndWins(string boss, float hide, float win)
    {
        using var b = new BossFight(boss, level: 10);
        var f = b.F;
        f.StartPlay();
        f.Run(3f);
        var rock = b.Stub("Rock");
        var bullet = b.Stub("Bullet");
        // BossFight stores this position as bossID, so a win must move the stored value on to the
        // next entry.
        var index = Array.IndexOf(BossFight.Order, boss);

        b.Hp = 1f;
        // The bullet is made by hand instead of through Shoot, so the test can see it cleared
        // along with the rock.
        b.Touch(bullet);
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.Equal(0f, b.Hp);
        var frozenAt = f.Host.Time.SinceLoad;
        var placeAtDeath = b.Boss.Position;

        // Stops 0.05 s short of the hide time, and the next run ends 0.05 s past it: 1.15 s and
        // 1.25 s for a hide time of 1.2 s.
        f.Run(hide - 0.05f);
        Assert.True(b.Hull!.Visible);
        Assert.False(rock.IsDestroyed);
        Assert.False(b.Ui.Victory);
        f.Run(0.1f);
        Assert.False(b.Hull!.Visible);
        Assert.True(rock.IsDestroyed);
        Assert.True(bullet.IsDestroyed);

        // Brings the total to 0.05 s before the win time. For bossOne that is 1.25 + 2.7 = 3.95 s,
        // and the next run ends at 4.05 s.
        f.Run(win - hide - 0.1f);
        Assert.False(b.Ui.Victory);
        Assert.False(b.Boss.IsDestroyed);
        f.Run(0.1f);
        Assert.True(b.Ui.Victory);
        Assert.True(b.Boss.IsDestroyed);
        // The game stood still all along; the level is stored as won and the boss loot follows.
        Assert.Equal(frozenAt, f.Host.Time.SinceLoad);
        // The sway stood still with the game (a bob and a jitter on real time aside).
        Assert.InRange(b.Boss.Position.X, placeAtDeath.X - 0.25f, placeAtDeath.X + 0.25f);
        Assert.Equal(11, f.Prefs.GetInt("currentLevel"));
        Assert.Equal(index + 1, f.Prefs.GetInt("bossID"));
        Assert.True(f.Shows("lootBox"));
        Assert.Equal("BOSS LOOT!", f.Text("lootBoxText"));
        Assert.Single(f.Log, l => l == "Time to Loot this Boss!");

        f.Click("LootBoxOpen");
        f.Run(2.2f);
        Assert.True(f.Shows("WinCard"));
    }

    [Fact]
    public void TheKillingHitsFlashHoldsInTheFrozenGameWhileAnOrdinaryOneEnds()
    {
        using var b = new BossFight("bossOne");
        b.F.StartPlay();
        b.F.Run(1f);
        b.Shoot();
        // The flash is looked at after a frame has run, not straight after the contact.
        b.F.Step();
        Assert.Equal(Color.White, b.Hull!.Color);
        b.F.Run(0.15f);
        Assert.NotEqual(Color.White, b.Hull!.Color);

        b.Hp = 1f;
        b.Shoot();
        // Far longer than an ordinary flash lasts, yet still before bossOne's hull is hidden at
        // 1.2 s, so the colour can still be read.
        b.F.Run(1.1f);
        Assert.Equal(Color.White, b.Hull!.Color);
    }

    [Theory]
    [InlineData("bossOne")]
    [InlineData("bossTwo")]
    public void PauseFocusLossAndThePauseKeyDoNothingDuringABossDeath(string boss)
    {
        using var b = new BossFight(boss);
        var f = b.F;
        f.StartPlay();
        f.Run(3f);
        b.Hp = 1f;
        b.Shoot();
        f.Run(0.2f);

        Assert.True(f.Shows("pauseControl"));
        f.Click("pauseControl");
        f.Step();
        Assert.Equal(0f, f.Host.Time.Scale);
        // The key is held for one frame and released for another, so the game sees a complete
        // press.
        f.Host.Input.SetKey("Escape", true);
        f.Step();
        f.Host.Input.SetKey("Escape", false);
        f.Step();
        f.Host.Focused = false;
        f.Step();
        f.Host.Focused = true;
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.False(f.Shows("PauseCard"));

        // The death plays on to the win, which no rock could interrupt.
        f.Run(4f);
        Assert.True(b.Ui.Victory);
        Assert.False(f.Shows("DeathCard"));
    }

    [Fact]
    public void ADeadBossStruckAgainOnlyRestartsItsDeathAndWinsOnce()
    {
        using var b = new BossFight("bossFour");
        var f = b.F;
        f.StartPlay();
        b.Hp = 1f;
        b.Shoot();
        // Still before bossFour's hide time of 1.2 s, so the later hits land while the first death
        // is playing.
        f.Run(1f);
        b.Shoot(3);
        // Each hit on the dead boss still reports its damage; the hit points stay at 0.
        Assert.Equal(4f, b.Ui.score);
        Assert.Equal(0f, b.Hp);
        // This ends 4.2 s after the first killing hit but only 3.2 s after the last one. The win
        // time of 4 s therefore has to count from the first.
        f.Run(3.2f);
        Assert.True(b.Ui.Victory);
        Assert.Equal(6, f.Prefs.GetInt("currentLevel"));
    }
}
