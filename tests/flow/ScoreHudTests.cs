/*
 * Tests the figures on the level screen and the rules that change them: short number texts, score
 * bars, lives, coins and gems. Most tests seed the stored values through FlowHost, overwrite
 * fields of the UIController to imitate a kind of level, call one of its methods and compare the
 * texts, fields and store that result. The stored level is just a starting point, since the level
 * type is set by hand afterwards.
 */
using Rockfall.Game.Flow;
using Xunit;

namespace Rockfall.Tests.Flow;

public class ScoreHudTests
{
    /// <summary>
    /// A suffix appears once the value is strictly greater than the power, with one decimal cut off
    /// and a zero decimal dropped: 10001 gives 10.001, so "10K". Zero and negative values stay
    /// plain.
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10000")]
    [InlineData(10001, "10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(12399, "12.3K")]   // cut, not rounded
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1000K")] // a power itself does not step up
    [InlineData(1000001, "1M")]
    [InlineData(1234567, "1.2M")]
    [InlineData(1000000000, "1000M")]
    [InlineData(2147483647, "2.1B")]
    [InlineData(0, "0")]
    [InlineData(-50000, "-50000")]
    public void Num2kAbbreviatesLargeCounts(int value, string text) => Assert.Equal(text, UIController.num2k(value));

    /// <summary>
    /// The fill is score divided by target, at most 1: 120.2 of 500 gives 0.2404, while the text
    /// rounds the score up to 121. The timed types 3, 4 and 6 show what is left instead, so 30 -
    /// 12.5 = 17.5 reads "18 sec".
    /// </summary>
    public static TheoryData<int, float, int, string, float, bool> RedrawCases => new()
    {
        // level type, score, target, score text, score fill, won
        { 0, 120.2f, 500, "121 / 500", 0.2404f, false },
        { 1, 12345f, 20000, "12.3K / 20K", 0.61725f, false },
        { 2, 0f, 1500, "0 / 1500", 0f, false },
        { 0, 640f, 500, "500 / 500", 1f, true },      // past the target: capped, full, won
        { 3, 0.8f, 45, "45 sec", 0.8f / 45f, false },   // 44.2 s left rounds up
        { 4, 35f, 35, "0 sec", 1f, true },
        { 6, 12.5f, 30, "18 sec", 12.5f / 30f, false },
        { 5, 200f, 500, "300", 0.4f, false },           // boss hit points left; the boss wins, not the score
        { 5, 900f, 500, "0", 1f, false },
    };

    [Theory]
    [MemberData(nameof(RedrawCases))]
    public void RedrawShowsEachKindOfLevelAndWinsAtTheTarget(int type, float score, int target, string text, float fill, bool won)
    {
        using var f = new FlowHost(p => p.SetInt("currentLevel", 7));
        var ui = f.Ui;
        f.StartPlay();
        // These fields replace what level 7 brought, so they must be set after play starts and
        // before the redraw that reads them.
        ui.levelType = type;
        ui.scoreTarget = target;
        ui.score = score;
        ui.reDrawScore();
        Assert.Equal(text, f.Text("scoreBar"));
        // The last argument compares to four decimal places, since the fills are float quotients.
        Assert.Equal(fill, ui.progressBar!.FillAmount, 4);
        Assert.Equal(fill, ui.progressBarTime!.FillAmount, 4);
        // The hit point bar runs the other way: a score of 200 out of 500 fills the others to 0.4
        // and leaves this one at 0.6.
        Assert.Equal(1f - fill, ui.progressBarHP!.FillAmount, 4);
        Assert.Equal(won, ui.Victory);
        Assert.Equal(won, f.Shows("WinCard"));
    }

    [Theory]
    [InlineData(99, "99")]
    [InlineData(100, "99+")]
    [InlineData(0, "0")]
    public void TheLivesCountStopsAt99(int lives, string text)
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 7);
            p.SetInt("extraLives", lives);
        });
        Assert.Equal(text, f.Text("Count", "LivesCounter"));
    }

    [Fact]
    public void CoinsAndGemsShowAbbreviatedAndTheCoinCountFollowsTheStore()
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 7);
            p.SetInt("totalCoins", 123456);
            p.SetInt("totalGems", 20000);
        });
        // 123456 is cut to 123.4 thousand, not rounded up to 123.5.
        Assert.Equal("123.4K", f.Text("Count", "CoinCounter"));
        Assert.Equal("20K", f.Text("Count", "GemCounter"));
        // Another part of the game spends coins in the store: the next redraw shows it.
        f.Prefs.SetInt("totalCoins", 40);
        // The redraw also reloads the coins field from the store, so a count changed elsewhere is
        // not overwritten by an old one.
        f.Ui.reDrawScore();
        Assert.Equal(40, f.Ui.coins);
        Assert.Equal("40", f.Text("Count", "CoinCounter"));
    }

    [Theory]
    [InlineData(0, 0, 7f, 7f)]    // a rock burst on a rock shower counts
    [InlineData(1, 0, 7f, 0f)]    // but not on a gold level
    [InlineData(5, 5, 12f, 12f)]  // a boss hit on a boss level
    [InlineData(3, 5, 12f, 0f)]
    public void ScoreOnlyCountsEventsOfTheLevelsOwnType(int levelType, int eventType, float bonus, float gained)
    {
        using var f = new FlowHost(p => p.SetInt("currentLevel", 7));
        f.Ui.levelType = levelType;
        // The bonus is added only when the event type equals the level type; otherwise the score
        // stays at zero.
        f.Ui.gainScore(bonus, eventType);
        Assert.Equal(gained, f.Ui.score);
    }

    [Theory]
    [InlineData(0, 10, 3, 30, 0f)]
    [InlineData(1, 2, 3, 6, 6f)]     // gold collection: the credit also scores
    [InlineData(2, 3, 5, 15, 15f)]
    [InlineData(6, 4, 5, 20, 0f)]
    public void ACoinCreditIsMultipliedStoredAtOnceAndScoresOnGoldLevels(int levelType, int mult, int value, int credit, float scored)
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 7);
            p.SetInt("totalCoins", 100);
        });
        var ui = f.Ui;
        ui.levelType = levelType;
        ui.goldMult = mult;
        ui.gainCoin(value);
        // The credit is value times goldMult on top of the stored 100: 3 x 10 gives 130, in the
        // field and in the store, with no separate save call.
        Assert.Equal(100 + credit, ui.coins);
        Assert.Equal(100 + credit, f.Prefs.GetInt("totalCoins"));
        Assert.Equal(scored, ui.score);
    }
}
