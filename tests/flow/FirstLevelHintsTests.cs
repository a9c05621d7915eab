using Rockfall.Game.Flow;
using Xunit;

namespace Rockfall.Tests.Flow;

public class FirstLevelHintsTests
{
    private static FirstLevelHints Hints(FlowHost f) => f.Obj("HintBubble").Get<FirstLevelHints>()!;

    [Theory]
    [InlineData(1, 0, false, true)]   // the very first start
    [InlineData(1, 40, false, false)] // level 1 again after a try: the player has met them
    [InlineData(6, 500, true, true)]  // asked for again in the settings
    [InlineData(6, 500, false, false)]
    public void TheHintsShowOnTheFirstStartAndWhenAskedForAgain(int level, int coins, bool asked, bool shown)
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", level);
            p.SetInt("totalCoins", coins);
        });
        if (asked)
        {
            f.Click("settingsOnControl");
            f.Click("replayHints");
            f.Click("settingsOffControl");
        }
        Assert.Null(Hints(f).Showing); // nothing over the start screen
        f.StartPlay();
        f.Run(1.5f); // the bubble comes with the HUD, as the start screen goes
        Assert.Equal(shown ? FirstLevelHints.Move : null, Hints(f).Showing);
        Assert.Equal(shown, f.Obj("HintBubble").Get<Rockfall.Platform.Ui.UiRect>()!.Alpha > 0.5f);
    }

    [Fact]
    public void EachHintGoesWhenItsTaskIsDoneAndTheNextWaitsForItsMoment()
    {
        using var f = new FlowHost(p => p.SetInt("currentLevel", 1));
        f.Step();
        f.StartPlay();
        var hints = Hints(f);
        f.Run(4f);
        Assert.Equal(FirstLevelHints.Move, hints.Showing); // the cannon has not moved: the hint stays past its least

        f.Host.Input.SetKey("Right", true);
        f.Run(1.2f);
        f.Host.Input.SetKey("Right", false);
        f.Run(0.3f);
        // Moved: the bubble goes, and the next hint comes with a rock in sight (the first is already up).
        Assert.NotEqual(FirstLevelHints.Move, hints.Showing);
        var seen = new List<string>();
        for (var i = 0; i < 60 * 40 && !hints.Finished; i++)
        {
            f.Step();
            f.Cannon.imuneState = true; // what is shown is the point here, not the dodging
            if (hints.Showing is { } h && (seen.Count == 0 || seen[^1] != h)) seen.Add(h);
        }
        Assert.Equal(new[] { FirstLevelHints.Hits, FirstLevelHints.Touch, FirstLevelHints.Coins }, seen);
        Assert.True(hints.Finished);
    }
}
