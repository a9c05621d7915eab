/*
 * Runs hovering bosses in a headless fight and checks their entrance, sway, palette and effect on
 * the rock limits. Each test builds its own `BossFight`, reads private boss values through
 * `Field`, and moves time with `Step` (frames) or `Run` (seconds). Until `StartPlay` is called the
 * time scale is zero, so the start-screen checks have to come before it.
 */
using System.Numerics;
using Rockfall.Game.Rocks;
using Xunit;

namespace Rockfall.Tests.Bosses;

public class HoveringBossTests
{
    [Theory]
    [InlineData("bossOne")]
    [InlineData("bossFour")]
    [InlineData("bossFive")]
    public void ItWaitsAboveTheFieldThenSinksInAndCarriesTheSpawnPoints(string boss)
    {
        using var b = new BossFight(boss, difficulty: null);
        var f = b.F;
        f.Step(10);
        // On the start screen it is lifted out of sight.
        Assert.True(b.Boss.Position.Y > 40f);
        var bossY = b.Field<float>("bossY");
        var points = 0;
        foreach (var p in f.Scene.Tagged("Respawn"))
        {
            // Counted so that the checks in this loop cannot pass on an empty set of spawn points.
            points++;
            Assert.Same(b.Boss, p.Parent);
            Assert.True(Vector3.Distance(p.Position, b.Boss.Position) < 1e-3f);
        }
        Assert.True(points > 0);

        f.StartPlay();
        f.Run(3f);
        Assert.InRange(b.Boss.Position.Y, bossY - 0.5f, bossY + 0.6f);
        // The spawn points ride along through the sway.
        var xs = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            f.Run(0.5f);
            foreach (var p in f.Scene.Tagged("Respawn")) Assert.True(Vector3.Distance(p.Position, b.Boss.Position) < 1e-3f);
            xs.Add(b.Boss.Position.X);
        }
        // Six samples half a second apart must spread by more than one unit, which proves the boss
        // sways instead of hanging still inside the limits checked below.
        Assert.True(xs.Max() - xs.Min() > 1f);
        var xWave = b.Field<float>("xWave");
        Assert.All(xs, x => Assert.InRange(x, -xWave - 1e-3f, xWave + 1e-3f));
    }

    [Fact]
    public void ThePaletteCyclesOnRealTimeEvenWhilePaused()
    {
        using var b = new BossFight("bossOne");
        var seen = new HashSet<Rockfall.Platform.Core.Color>();
        for (var i = 0; i < 10; i++)
        {
            b.F.Run(0.5f);
            seen.Add(b.Hull!.Color);
        }
        // A scale of zero shows that game time stood still, so the colours can only have changed
        // on real time.
        Assert.Equal(0f, b.F.Host.Time.Scale);
        // Ten samples must give at least eight different colours, which leaves room for a few
        // repeats.
        Assert.True(seen.Count >= 8);
    }

    [Fact]
    public void TheMothershipAllowsMoreRocksAndTheSpawnersBossLevelRockOnTop()
    {
        using var b = new BossFight("bossFive", difficulty: null);
        var spawner = GenerateRock.Shared(b.F.Host);
        Assert.Equal(3, spawner.maximum);
        Assert.Equal(12, b.F.Scene.Tagged("RockGenerator").First!.Get<GenerateRock>()!.totalMaximum);
        b.F.StartPlay();
        // The first launch comes a boss level's spawn interval after the spawner starts, 2.6 s into play.
        b.F.Run(12f);
        // The spawner's first launch adds its boss-level rock: four top-level rocks may fly at once.
        Assert.Equal(4, spawner.maximum);
    }

    [Fact]
    public void TheOtherHoveringBossesLeaveTheLimitsToTheSpawner()
    {
        using var b = new BossFight("bossOne", difficulty: null);
        b.F.StartPlay();
        // The same twelve seconds as in the mothership's test, so the first launch has passed and
        // a raised limit would show here too.
        b.F.Run(12f);
        Assert.Equal(3, GenerateRock.Shared(b.F.Host).maximum);
    }
}
