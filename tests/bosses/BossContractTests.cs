/*
 * Pins the numbers a boss fight shares with the rest of the level: hit points from the difficulty,
 * damage from fire power, and the target, score and progress bar that follow them. Most tests
 * build a BossFight, start play and send contacts through Shoot or Touch, then compare the boss's
 * hit points with what the controller shows. The swarm and target tests call BossKit directly and
 * need no scene.
 */
using Rockfall.Game.Bosses;
using Rockfall.Game.Flow;
using Xunit;

namespace Rockfall.Tests.Bosses;

public class BossContractTests
{
    /// <summary>
    /// Hit points grow in whole steps, each value a multiple of the class's value at difficulty 1:
    /// bossOne stays at 10000 for 25 / 3 and reaches 40000 at 51.
    /// </summary>
    public static TheoryData<string, float, int> HitPointCases => new()
    {
        // class, difficulty, hit points (and so the level's target)
        { "bossOne", 1f, 10000 }, { "bossTwo", 1f, 20000 }, { "bossFour", 1f, 2000 }, { "bossFive", 1f, 30000 }, { "bossSeven", 1f, 20000 },
        // level 5's difficulty, 25 / 3: the first boss met is the lightest
        { "bossFour", 25f / 3f, 6000 }, { "bossOne", 25f / 3f, 10000 }, { "bossSeven", 25f / 3f, 20000 },
        { "bossOne", 51f, 40000 }, { "bossTwo", 51f, 20000 }, { "bossFour", 51f, 34000 }, { "bossFive", 51f, 30000 }, { "bossSeven", 51f, 60000 },
        // the testers' preset, level 81: 81 × 81 / 3
        { "bossOne", 2187f, 1320000 }, { "bossTwo", 2187f, 660000 }, { "bossFour", 2187f, 1458000 }, { "bossFive", 2187f, 660000 },
        { "bossSeven", 2187f, 1760000 },
    };

    [Theory]
    [MemberData(nameof(HitPointCases))]
    public void HitPointsComeFromTheDifficultyAndBecomeTheLevelsTarget(string boss, float difficulty, int hp)
    {
        using var b = new BossFight(boss, difficulty: difficulty);
        // BossFight picks the boss by its index in a list, so this confirms that the scene
        // summoned the class asked for.
        Assert.Equal(boss, b.Component.GetType().Name);
        Assert.Equal(hp, b.Hp);
        Assert.Equal(hp, b.Ui.scoreTarget);
        Assert.Equal(UIController.num2k(hp), b.F.Text("scoreBar"));
        Assert.Equal(1f, b.Ui.progressBarHP!.FillAmount);
    }

    [Fact]
    public void TheSwarmsHitPointsAreEachMembersShare()
    {
        Assert.Equal(7500f, BossKit.HpThree(1f));
        Assert.Equal(15000f, BossKit.HpThree(51f)); // ceil(1.02) = 2
        Assert.Equal(100000f, BossKit.HpSix(1f));
        Assert.Equal(500000f, BossKit.HpSix(2187f));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 2)]   // 1.5 to even
    [InlineData(1.5f, 2)]   // 2.5 to even
    [InlineData(2.5f, 4)]
    [InlineData(3.5f, 4)]
    [InlineData(1600f, 1601)]
    public void EachBulletDoesFirePowerPlusOneRoundedHalvesToEven(float powerAdd, int damage)
    {
        Assert.Equal(damage, BossKit.Damage(powerAdd));
        using var b = new BossFight("bossOne", powerAdd: powerAdd);
        b.F.StartPlay();
        b.Shoot();
        Assert.Equal(10000 - damage, b.Hp);
        Assert.Equal(damage, b.Ui.score);
        Assert.Equal(UIController.num2k(10000 - damage), b.F.Text("scoreBar"));
        // Compared to five decimals because the division is done in floats; 1601 damage leaves
        // 0.8399 of the bar.
        Assert.Equal(1f - damage / 10000f, b.Ui.progressBarHP!.FillAmount, 5);
    }

    [Fact]
    public void FirePowerBoughtOnTheStartScreenCountsFromTheAppearance()
    {
        using var b = new BossFight("bossFour");
        // Set after the scene is built with a power of 0 but before play starts, so a boss that
        // kept the earlier value would take 1 damage here, not 10.
        b.F.Prefs.SetFloat("powerAdd", 9f);
        b.F.StartPlay();
        b.Shoot();
        Assert.Equal(2000 - 10, b.Hp);
    }

    [Theory]
    [InlineData("bossOne")]
    [InlineData("bossTwo")]
    public void OnlyBulletsDoDamage(string boss)
    {
        using var b = new BossFight(boss);
        b.F.StartPlay();
        foreach (var tag in new[] { "Rock", "Player", "Coin", "Ground", "" }) b.Touch(b.Stub(tag));
        Assert.Equal(b.Ui.scoreTarget, b.Hp);
        Assert.Equal(0f, b.Ui.score);
        // A killing hit sets the time scale to 0, so 1 shows that no contact began the death
        // sequence.
        Assert.Equal(1f, b.F.Host.Time.Scale);
    }

    [Fact]
    public void AHitPastTheLastHitPointsLeavesZeroAndReportsTheWholeDamage()
    {
        using var b = new BossFight("bossSeven", powerAdd: 4f);
        b.F.StartPlay();
        // Set directly on the boss, so the score stays at 0. The hit of 4 + 1 = 5 then takes 3 hit
        // points yet adds 5 to the score, and the bar's text follows the score.
        b.Hp = 3f;
        b.Shoot();
        Assert.Equal(0f, b.Hp);
        Assert.Equal(5f, b.Ui.score);
        Assert.Equal(0f, b.F.Host.Time.Scale); // the death sequence has begun
        Assert.Equal(UIController.num2k(b.Ui.scoreTarget - 5), b.F.Text("scoreBar"));
    }

    [Fact]
    public void TargetsBeyondTheControllersIntegerAreHeldAtItsLargest()
    {
        Assert.Equal(int.MaxValue, BossKit.Target(3e9f));
        Assert.Equal(int.MaxValue, BossKit.Target(float.PositiveInfinity));
        Assert.Equal(0, BossKit.Target(float.NaN));
        // Truncation and rounding halves to even both give 2, so this does not tell which one is
        // used.
        Assert.Equal(2, BossKit.Target(2.5f));
        Assert.Equal(1760000, BossKit.Target(1760000f));
    }
}
