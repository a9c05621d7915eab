/*
 * Plays the first level with an idle cannon under several random seeds, then compares its set-up
 * with the second level's. The idle run samples the scene every 0.05 s and records when a rock
 * first comes into the field and where one first comes down.
 */
using Rockfall.Game.Scenes;
using Rockfall.Tests.Flow;
using Xunit;

namespace Rockfall.Tests.Play;

/// <summary>The first level as a new player meets it, standing still with the cannon in the middle.</summary>
public class FirstLevelTests
{
    [Theory]
    [InlineData(13)]
    [InlineData(7932)]
    [InlineData(55451)]
    public void ACannonLeftStandingSeesTheFirstRockAtOnceLandingClearOfItAndLivesFifteenSeconds(int seed)
    {
        using var f = new FlowHost(p => p.SetInt("currentLevel", 1));
        f.Host.Random.Seed(seed);
        f.Step();
        f.StartPlay();
        var x0 = f.Cannon.Obj.Position.X;
        // Both start at values that fail the final checks if nothing happens: -1 lies outside 0 to
        // 2, and a comparison with NaN is false.
        float seen = -1f, landedAt = float.NaN, t = 0f;
        while (t < 15f)
        {
            f.Run(0.05f);
            t += 0.05f;
            Assert.True(f.Cannon.alive, $"the standing cannon was killed after {t:F2} s");
            foreach (var rock in f.Scene.Tagged("Rock"))
            {
                var p = rock.Position;
                if (seen < 0f && MathF.Abs(p.X) < 7f) seen = t;
                // Only the first rock to sink below height 2 is recorded; later ones may land
                // anywhere.
                if (float.IsNaN(landedAt) && p.Y < 2f) landedAt = p.X;
            }
        }
        Assert.InRange(seen, 0f, 2f);
        Assert.True(MathF.Abs(landedAt - x0) > 2.5f, $"the first rock came down at x = {landedAt}, onto the cannon");
    }

    /// <summary>
    /// Level 2 shows the ordinary values, 4 s between spawns and 0.25 s between volleys, and its
    /// spawner carries no FirstRock.
    /// </summary>
    [Fact]
    public void OnlyTheFirstLevelIsSetUpToTeach()
    {
        using var second = new FlowHost(p => p.SetInt("currentLevel", 2));
        var spawner = second.Scene.Tagged("RockGenerator").First!.Get<Rockfall.Game.Rocks.GenerateRock>()!;
        Assert.Equal(4f, spawner.spawnTime);
        Assert.Equal(0.25f, second.Cannon.shootSpeed);
        Assert.Null(second.Scene.Tagged("RockGenerator").First!.Get<Rockfall.Game.Flow.FirstRock>());

        using var first = new FlowHost(p => p.SetInt("currentLevel", 1));
        Assert.Equal(FirstLevelContent.SpawnTime, first.Scene.Tagged("RockGenerator").First!.Get<Rockfall.Game.Rocks.GenerateRock>()!.spawnTime);
        Assert.Equal(FirstLevelContent.ShootInterval, first.Cannon.shootSpeed);
    }
}
