using Rockfall.Game.Bosses;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Scenes;
using Xunit;

namespace Rockfall.Tests.Bosses;

/// <summary>
/// The boss fight as an event: the warning and the hold on rocks until the boss has arrived, and the kill's hit-stop,
/// blasts, title and win, all on real time and without a draw from the game's random numbers.
/// </summary>
public class BossStageTests
{
    private static BossStage Stage(BossFight b) => BossStage.Of(b.Component)!;

    private static GenerateRock Spawner(BossFight b) => b.F.Scene.Tagged("RockGenerator").First!.Get<GenerateRock>()!;

    private static int Rocks(BossFight b) => b.F.Scene.Tagged("Rock").Count;

    public static TheoryData<string, bool> Arrivals => new()
    {
        // class, whether rocks come once it has arrived (the grid swarm stops them for the whole fight)
        { "bossOne", true },
        { "bossFour", true },
        { "bossFive", true },
        { "bossTwo", true },
        { "bossSeven", true },
        { "bossThree", false },
        { "bossSix", true },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void RocksWaitUntilTheBossHasArrivedOnItsPath(string boss, bool rocksAfter)
    {
        // The level's own difficulty, so the scene keeps its spawner.
        using var b = new BossFight(boss, level: 10, difficulty: null);
        var spawner = Spawner(b);
        // A smash must not end the level before the rocks come.
        b.F.Cannon.imuneState = true;
        b.F.StartPlay();
        var arrivedAt = -1f;
        for (var t = 0f; t < 12f && arrivedAt < 0f; t += 1f / 60f)
        {
            b.F.Step();
            if (spawner.bossArrived) arrivedAt = t;
            else Assert.Equal(0, Rocks(b));
        }
        Assert.InRange(arrivedAt, 0f, 3.5f);
        b.F.Run(spawner.bossSpawnTime + 2.7f);
        Assert.Equal(rocksAfter, Rocks(b) > 0);
    }

    [Theory]
    // hold on the scene value, arrival reported -> rocks by the first launch
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void TheHoldIsASceneValueAndOnlyTheArrivalLiftsIt(bool hold, bool arrives, bool rocks)
    {
        // A smasher leaves the spawn points where they are.
        using var b = new BossFight("bossTwo", level: 10, difficulty: null);
        var spawner = Spawner(b);
        spawner.holdForBoss = hold;
        // A boss that never comes: the stand-in for one held up on its way in.
        b.F.Scene.Destroy(b.Boss);
        b.F.StartPlay();
        b.F.Run(0.5f);
        if (arrives) spawner.bossArrived = true;
        // Past the first launch, a boss level's spawn interval after the spawner starts 2.6 s into play.
        b.F.Run(spawner.bossSpawnTime + 3f);
        Assert.Equal(rocks, Rocks(b) > 0);
    }

    [Fact]
    public void ABossLevelsRocksNoLongerGrowAsTheFightGoesOn()
    {
        using var b = new BossFight("bossTwo", level: 10, difficulty: null);
        var shared = GenerateRock.Shared(b.F.Host);
        var start = shared.difficulty;
        b.F.Cannon.imuneState = true;
        b.F.StartPlay();
        b.F.Run(30f);
        // Rocks came, at the boss level's own rhythm, and every one read the level's starting difficulty.
        Assert.True(Rocks(b) > 0);
        Assert.Equal(start, shared.difficulty);
        Assert.Equal(9f, Spawner(b).bossSpawnTime);
    }

    public static TheoryData<string> Singles => new() { "bossOne", "bossFour", "bossFive", "bossTwo", "bossSeven" };

    [Theory]
    [MemberData(nameof(Singles))]
    public void TheKillHoldsStillUnderAWhiteFlashThenBlowsUpInStagesAndNamesTheWinOnRealTime(string boss)
    {
        using var b = new BossFight(boss, level: 10);
        var f = b.F;
        f.StartPlay();
        f.Run(3f);
        var stage = Stage(b);
        var deathEffect = b.Field<SceneObject>(boss is "bossTwo" or "bossSeven" ? "bossDeath" : "pdeath");
        var bursts = deathEffect.Components.OfType<ParticleEffect>().ToList();
        var firstBlast = stage.blasts[0].Components.OfType<ParticleEffect>().First();
        var lastBlast = stage.blasts[^1].Components.OfType<ParticleEffect>().First();
        var titleRect = stage.title!;
        var since = f.Host.Time.SinceLoad;

        b.Hp = 1f;
        b.Shoot();
        // Draws the finale might take from the game's generator would use these up.
        f.Host.Random.Force(0.5, 0.5, 0.5, 0.5);
        Assert.Equal(0f, f.Host.Time.Scale);
        // Real seconds since the killing hit.
        var clock = 0f;
        void To(float t)
        {
            f.Run(t - clock);
            clock = t;
        }

        // The hit-stop: white, nothing bursts, no death sound yet.
        To(BossKit.HitStop - 0.05f);
        Assert.True(stage.flash!.Alpha > 0.8f);
        Assert.All(bursts, e => Assert.False(e.IsPlaying));
        Assert.False(firstBlast.IsPlaying);
        Assert.True(b.Field<float>("deathTimer") <= 0f);
        Assert.True(b.Hull!.Visible);

        // Then the boss's own burst and the first blast, the flash clearing.
        To(BossKit.HitStop + 0.05f);
        Assert.Contains(bursts, e => e.IsPlaying);
        Assert.True(firstBlast.IsPlaying);
        Assert.False(lastBlast.IsPlaying);
        To(BossKit.HitStop + 0.45f);
        Assert.True(stage.flash.Alpha < 0.3f);

        // The big blast, then the title.
        To(BossKit.HitStop + BossStage.BlastTimes[^1] + 0.05f);
        Assert.True(lastBlast.IsPlaying);
        Assert.Equal(0f, titleRect.Alpha);
        To(BossKit.HitStop + BossStage.TitleAt + 0.25f);
        Assert.Equal(1f, titleRect.Alpha);

        // The win no sooner than the finale's length after the killing hit, and the title gives way to the loot.
        To(BossKit.FinaleSeconds - 0.05f);
        Assert.False(b.Ui.Victory);
        To(BossKit.FinaleSeconds + 0.8f);
        Assert.True(b.Ui.Victory);
        f.Step();
        Assert.Equal(0f, titleRect.Alpha);

        // All on real time in a frozen game, and not one draw from the game's numbers.
        Assert.Equal(since, f.Host.Time.SinceLoad);
        Assert.Equal(4, f.Host.Random.ForcedLeft);
    }

    [Theory]
    [InlineData("bossThree")]
    [InlineData("bossSix")]
    public void TheLastOfASwarmHoldsStillThenBlowsUpAndTheWinWaitsForTheFinale(string boss)
    {
        using var b = new BossFight(boss, level: 30);
        var f = b.F;
        f.Cannon.imuneState = true;
        f.StartPlay();
        f.Run(4f);
        var stage = Stage(b);
        var members = f.Scene.Tagged("Boss").ToList();
        Assert.True(members.Count >= 5);
        var bullet = b.Stub("Bullet");
        void Kill(SceneObject member)
        {
            foreach (var c in member.Components)
            {
                var field = c.GetType().GetField("hp");
                if (field == null) continue;
                field.SetValue(c, 1f);
                c.Contact(bullet);
            }
        }
        for (var i = 1; i < members.Count; i++) Kill(members[i]);
        f.Run(0.5f);
        // Members that go while others fight on bring no finale.
        Assert.True(stage.FinaleTime < 0f);
        Assert.True(f.Host.Time.Scale > 0f);

        Kill(members[0]);
        f.Host.Random.Force(0.5, 0.5, 0.5, 0.5);
        f.Step();
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.True(stage.FinaleTime >= 0f);
        Assert.True(stage.flash!.Alpha > 0.8f);
        Assert.False(stage.blasts[0].Components.OfType<ParticleEffect>().First().IsPlaying);
        f.Run(BossKit.HitStop + 0.05f);
        Assert.True(stage.blasts[0].Components.OfType<ParticleEffect>().First().IsPlaying);

        f.Run(BossKit.FinaleSeconds - BossKit.HitStop - 0.2f);
        Assert.False(b.Ui.Victory);
        f.Run(0.3f);
        Assert.True(b.Ui.Victory);
        Assert.Equal(4, f.Host.Random.ForcedLeft);
    }

    [Fact]
    public void TheWarningTakesTheScreenWhenPlayBeginsAndTheBarCarriesTheBossesName()
    {
        using var b = new BossFight("bossFive", level: 15);
        var stage = Stage(b);
        Assert.Equal(0f, stage.veil!.Alpha);
        Assert.Equal(0f, stage.bar!.Alpha);

        b.F.StartPlay();
        b.F.Run(0.5f);
        Assert.True(stage.Warning);
        Assert.True(stage.veil.Alpha > 0.4f);
        Assert.Equal(1f, stage.banner!.Alpha);
        Assert.Equal("TWIN-POD MOTHERSHIP", stage.bannerName!.Text);

        b.F.Run(stage.warningSeconds);
        Assert.False(stage.Warning);
        Assert.Equal(0f, stage.veil.Alpha);
        Assert.Equal(1f, stage.bar.Alpha);
        Assert.Equal("TWIN-POD MOTHERSHIP", stage.barName!.Text);
        b.Shoot(300);
        b.F.Step();
        Assert.Equal(b.Ui.progressBarHP!.FillAmount, stage.barFill!.FillAmount);
        Assert.True(stage.barFill.FillAmount < 1f);
    }
}
