using System.Globalization;
using Xunit;

namespace Rockfall.Tests.Flow;

/// <summary>The win card shows what the level brought, counted up: its score (or time) and its own coins, no stars.</summary>
public class ResultCardTests
{
    [Theory]
    // level (7 rock shower, 8 survival), coins collected in play -> caption, final score text, final coins text
    [InlineData(7, 37, "SCORE", "4000", "+37")]
    [InlineData(8, 0, "TIME", "45 s", "+0")]
    public void TheWinCardCountsUpTheLevelsScoreAndCoins(int level, int collected, string caption, string scoreText, string coinsText)
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", level);
            p.SetInt("totalCoins", 500);
        });
        f.StartPlay();
        f.Run(0.5f);
        var ui = f.Ui;
        ui.gainCoin(collected);
        ui.score = ui.scoreTarget;
        ui.reDrawScore();
        ui.Win();
        f.Step();

        Assert.True(f.Shows("WinCard"));
        Assert.Null(f.Scene.Find("Star1"));
        Assert.Equal(caption, f.Text("Caption", "ScoreRow"));
        // At first the figures stand at nothing and climb.
        Assert.StartsWith("0", f.Text("Value", "ScoreRow"));
        Assert.Equal("+0", f.Text("Value", "CoinsRow"));
        f.Run(0.5f);
        var midway = int.Parse(f.Text("Value", "ScoreRow").Replace(" s", ""), CultureInfo.InvariantCulture);
        f.Run(1f);
        var final = int.Parse(f.Text("Value", "ScoreRow").Replace(" s", "").Replace("K", "000"), CultureInfo.InvariantCulture);
        Assert.InRange(midway, 1, final - 1);
        Assert.Equal(scoreText, f.Text("Value", "ScoreRow"));
        Assert.Equal(coinsText, f.Text("Value", "CoinsRow"));
    }
}
