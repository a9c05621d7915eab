using Rockfall.Bench;
using Rockfall.Game.Bosses;
using Xunit;

namespace Rockfall.Tests.Bench;

/// <summary>The bot's books name a boss as the player reads it on the boss's bar, so the balance report does too.</summary>
public sealed class BotRunBossNameTests
{
    [Theory]
    // a boss level, the place in the boss order it meets, and the name its bar shows: a lone boss and a swarm
    [InlineData(5, 0, "EMBER SAUCER")]
    [InlineData(30, 5, "GRID SWARM")]
    public void ABossLevelIsBookedUnderTheNameItsBarShows(int level, int bossId, string name)
    {
        var store = "{\"int\": {\"currentLevel\": " + level + ", \"bossID\": " + bossId + "}, \"float\": {}, \"string\": {}}";
        using var run = new BotRun(1, store);
        for (var frame = 0; frame < 60 * 60 && run.Current?.Boss == null; frame++) Assert.True(run.Frame());
        Assert.Equal(name, run.Current!.Boss);
        Assert.Equal(level, run.Current.Level);
        // The same words as the bar over the fight, once it shows.
        var bar = run.Host.Scene!.Find("BossStage")!.Get<BossStage>()!.barName!;
        for (var frame = 0; frame < 10 * 60 && bar.Text.Length == 0; frame++) Assert.True(run.Frame());
        Assert.Equal(name, bar.Text);
    }
}
