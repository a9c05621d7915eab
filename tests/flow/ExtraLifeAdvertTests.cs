using Rockfall.Game.Flow;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;
using Xunit;

namespace Rockfall.Tests.Flow;

public class ExtraLifeAdvertTests
{
    private static FlowHost Level(int lives, int type = 0, Dictionary<string, string>? settings = null, Action<Prefs>? store = null)
    {
        return new FlowHost(p =>
        {
            p.SetInt("currentLevel", 7);
            p.SetInt("extraLives", lives);
            p.SetInt("totalCoins", 30);
            store?.Invoke(p);
        }, ui =>
        {
            var types = new List<int>(new int[25]);
            types[6] = type;
            ui.levelTypes = types;
            ui.currentTimeScale = 1.5f;
        }, settings: settings);
    }

    [Fact]
    public void SpendingALifeRevivesWithScoreTargetAndTimeKeptAndASecondOfImmunity()
    {
        using var f = Level(2, type: 3);
        f.StartPlay();
        f.Run(4f);
        var ui = f.Ui;
        f.HitCannon();
        var score = ui.score;
        var played = f.Host.Time.SinceLoad;
        Assert.True(f.Shows("useExtraLifeControl"));
        Assert.False(f.Shows("ShowRewardedVideo"));

        f.Click("useExtraLifeControl");
        Assert.True(f.Cannon.alive);
        Assert.True(f.Cannon.imuneState);
        Assert.False(f.Shows("DeathCard"));
        Assert.Equal(1.5f, f.Host.Time.Scale);
        Assert.Equal(score, ui.score);
        Assert.Equal(45, ui.scoreTarget);
        Assert.Equal(played, f.Host.Time.SinceLoad, 3);
        Assert.Equal(1, f.Prefs.GetInt("extraLives"));
        Assert.Equal("1", f.Text("Count", "LivesCounter"));
        Assert.Single(f.Host.Services.Stats.Recorded, e => e.Name == "Extra Life");

        // One second of game time: 0.66 s of real time at 1.5.
        f.Run(0.6f);
        Assert.True(f.Cannon.imuneState);
        f.Run(0.1f);
        Assert.False(f.Cannon.imuneState);
        Assert.True(ui.doCollide);
    }

    [Fact]
    public void SpendingTheLastLifeSwapsTheSpendControlForTheVideo()
    {
        using var f = Level(1);
        f.Run(1.1f);
        f.StartPlay();
        f.HitCannon();
        f.Click("useExtraLifeControl");
        Assert.Equal(0, f.Prefs.GetInt("extraLives"));
        f.HitCannon();
        Assert.False(f.Shows("useExtraLifeControl"));
        Assert.True(f.Shows("ShowRewardedVideo"));
        Assert.True(f.CanClick("ShowRewardedVideo")); // the advert has been ready since a second after the start
    }

    [Fact]
    public void AVideoWatchedToTheEndRevivesOnceAndTheButtonThenStaysGreyedOut()
    {
        using var f = Level(0);
        Assert.False(f.CanClick("ShowRewardedVideo")); // no advert loaded yet
        f.Run(1.1f);
        f.StartPlay();
        f.HitCannon();
        Assert.True(f.CanClick("ShowRewardedVideo"));
        Assert.Equal(1f, f.Obj("ShowRewardedVideo").Get<UiRect>()!.Alpha);
        var start = f.Clock.Now;

        f.Click("ShowRewardedVideo");
        f.Step();
        Assert.Equal(StoredTime.Write(start), f.Prefs.GetString("lastAddTime"));
        Assert.True(f.Shows("AdvertScreen"));
        Assert.False(f.CanClick("AdClose"));   // not before the countdown ends
        Assert.False(f.CanClick("ShowRewardedVideo"));
        f.Run(5f);
        f.Click("AdClose");
        f.Step();
        Assert.Contains("Reward user...", f.Log);
        Assert.False(f.Shows("AdvertScreen"));
        Assert.True(f.Cannon.alive);
        Assert.Equal(1.5f, f.Host.Time.Scale);
        Assert.False(f.Ui.xtraLife);
        Assert.Single(f.Host.Services.Stats.Recorded, e => e.Name == "Extra Life Video");
        Assert.Equal(0, f.Prefs.GetInt("extraLives"));

        f.Run(2f); // the next advert is ready again by now
        Assert.True(f.Host.Services.Ads.IsReady("rewardedVideo"));
        f.HitCannon();
        Assert.True(f.Shows("ShowRewardedVideo"));
        Assert.False(f.CanClick("ShowRewardedVideo"));
        // Greyed out as a whole, caption and picture too, so it does not look pressable.
        Assert.True(f.Obj("ShowRewardedVideo").Get<UiRect>()!.Alpha < 0.5f);
    }

    [Theory]
    [InlineData("skip", "Ad Skipped")]
    [InlineData("fail", "WARNING: The ad did not finish due to an error.")]
    public void AVideoSkippedOrFailedRestartsTheLevel(string how, string line)
    {
        var settings = how == "fail" ? new Dictionary<string, string> { ["ads"] = "fail" } : null;
        using var f = Level(0, settings: settings);
        f.Run(1.1f);
        f.StartPlay();
        f.Ui.score = 77f;
        f.HitCannon();
        var level = f.Scene;
        f.Click("ShowRewardedVideo");
        f.Step();
        if (how == "skip")
        {
            f.Click("AdSkip");
            f.Step();
            // The skip waits for its warning to be answered: keeping on watching keeps the video going.
            Assert.Equal(UIController.RevivalSkipWarning, f.Text("AdSkipWarningText"));
            Assert.True(f.Host.Services.Ads.IsShowing);
            f.Click("AdSkipCancel");
            Assert.True(f.Shows("AdSkip"));
            f.Click("AdSkip");
            f.Click("AdSkipConfirm");
            f.Step();
        }
        Assert.Contains(line, f.Log);
        Assert.Contains("We do restart...", f.Log);
        f.StepUntilReloaded(level);
        Assert.Equal(7, f.Ui.level);
        Assert.Equal(0f, f.Ui.score);
        Assert.True(f.Ui.startScreen);

        // A failed video is explained on the restarted level's screen for a moment; a skipped one needs no words.
        Assert.Equal(how == "fail", f.Shows("AdvertNoticeText"));
        if (how == "fail") Assert.Equal(AdService.NoticeText, f.Text("AdvertNoticeText"));
        f.Run(AdService.NoticeSeconds);
        Assert.False(f.Shows("AdvertNoticeText"));
        Assert.False(f.Host.Services.Ads.IsNoticeShowing);
    }

    public static TheoryData<double, double, bool> BetweenLevelCases => new()
    {
        // real seconds since the program started, seconds since the last advert, advert asked for
        { 301, 241, true },
        { 299, 1000, false },   // never in the first five minutes of a run
        { 400, 240, false },    // not within the pause between adverts
        { 400, 239, false },
    };

    [Theory]
    [MemberData(nameof(BetweenLevelCases))]
    public void ABetweenLevelsAdvertNeedsBothWaitsOver(double runSeconds, double sinceAdvert, bool shown)
    {
        using var f = Level(3);
        f.StartPlay();
        f.Ui.winControll();
        // Let the run's clock reach the moment, then date the last advert.
        f.T.Step((int)Math.Ceiling((runSeconds - f.Host.Time.RealSinceStart) / (1f / 3f)), 1f / 3f);
        f.Prefs.SetString("lastAddTime", StoredTime.Write(f.Clock.Now.AddSeconds(-sinceAdvert)));
        var writtenBefore = f.Prefs.GetString("lastAddTime");
        f.Click("nextControl");
        Assert.Equal(shown, f.Ui.timedAd);
        Assert.Equal(shown, f.Log.Exists(l => l.StartsWith("Time to show adds", StringComparison.Ordinal)));
        Assert.Equal(shown, f.Log.Contains("Add finished?"));
        Assert.Equal(shown, f.Prefs.GetString("lastAddTime") != writtenBefore);
        Assert.Equal(shown, f.Host.Services.Ads.IsShowing);
        Assert.Contains("We go to next level...", f.Log); // the reload goes on either way
    }

    [Theory]
    [InlineData("nextControl", 8)]
    [InlineData("restartControl", 7)]
    public void ABetweenLevelsAdvertThatFailsAtOnceLeavesTheLevelChosen(string control, int level)
    {
        using var f = Level(3, settings: new Dictionary<string, string> { ["ads"] = "fail" });
        f.T.Step(903, 1f / 3f); // past the first five minutes
        f.Prefs.SetString("lastAddTime", StoredTime.Write(f.Clock.Now.AddSeconds(-600)));
        f.StartPlay();
        if (control == "nextControl") f.Ui.winControll();
        else f.HitCannon();
        f.Click(control);
        Assert.True(f.Ui.timedAd);
        f.StepUntilReloaded();
        // The failure of an advert asked for on the way out does not send the player back to the level just left.
        Assert.DoesNotContain("The ad did not finish due to an error.", string.Join("\n", f.Log));
        Assert.Equal(level, f.Ui.level);
        Assert.Equal(level, f.Prefs.GetInt("currentLevel"));
        f.Step(3);
        Assert.Equal(level, f.Ui.level);
        Assert.True(f.Ui.startScreen);
    }

    [Fact]
    public void ABetweenLevelsAdvertStaysOverTheNextLevelAndItsOutcomeLeavesThatLevelAlone()
    {
        using var f = Level(3);
        f.T.Step(903, 1f / 3f); // past the first five minutes
        f.Prefs.SetString("lastAddTime", StoredTime.Write(f.Clock.Now.AddSeconds(-600)));
        f.StartPlay();
        f.Ui.winControll();
        f.Click("nextControl");
        f.StepUntilReloaded();
        Assert.Equal(8, f.Ui.level);
        Assert.True(f.Shows("AdvertScreen"));
        f.Run(5.1f);
        f.Click("AdClose");
        f.Run(0.5f);
        // The level that asked for it is gone: the new level is neither revived into play nor restarted.
        Assert.DoesNotContain("Reward user...", f.Log);
        Assert.False(f.Shows("AdvertScreen"));
        Assert.Equal(8, f.Ui.level);
        Assert.True(f.Ui.startScreen);
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.True(f.Shows("StartScreen"));
    }
}
