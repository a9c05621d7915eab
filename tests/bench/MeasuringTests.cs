using Rockfall.Bench;
using Xunit;

namespace Rockfall.Tests;

/// <summary>The bench's win rate and level trial count what happened: a win is one win, one try is one attempt.</summary>
public sealed class MeasuringTests
{
    [Fact]
    public void WinRateCountsAWonSeedOnceAndALostOneNotAtAll()
    {
        // Seed 2 wins its first life on level 1 and seed 1 dies in it (the same runs a by-hand count of the
        // events file gives).
        var output = new StringWriter();
        var wins = WinRate.Run(2, output: output);
        var text = output.ToString();
        Assert.Equal(1, wins);
        Assert.Contains("seed  1: lost", text);
        Assert.Contains("seed  2: won ", text);
        Assert.Contains("win rate: 1 of 2", text);
        // The play is the level's, not a title card's second: it takes minutes.
        var won = WinRate.Play(2, 600f);
        Assert.True(won.Won);
        Assert.InRange(won.Seconds, 60f, 600f);
        Assert.True(won.Score >= won.Target && won.Target > 0);
    }

    [Fact]
    public void LevelTrialOfANewPlayerCountsOneAttemptForAFirstLifeWin()
    {
        var r = LevelTrial.Trial(null, 10f, 2);
        Assert.Null(r.Failure);
        Assert.Equal(1, r.Level);
        Assert.True(r.Won);
        Assert.Equal(1, r.Attempts);
        Assert.Equal(0, r.DeathsByBoss + r.DeathsByRock);
        Assert.InRange(r.PlaySeconds, 60, 600);
    }
}
