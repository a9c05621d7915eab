/*
 * Follows an attempt at a level from the frozen start screen through play to a death or a win,
 * with pausing, loss of focus, restart and the next level. Level builds the host with a seeded
 * store and type list; a test then calls StartPlay, advances time with Run or Step, and reads the
 * time scale, the visible cards, the store, the log and the recorded stats. The HUD with its pause
 * control appears one second after the start tap, so tests that click that control run 1.1 s
 * first.
 */
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Core;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;
using Xunit;

namespace Rockfall.Tests.Flow;

public class PlayFlowTests
{
    /// <summary>
    /// Starts from 10 coins and 2 lives, with the wanted type at the level's own index and rock
    /// showers elsewhere. The store and configure callbacks run after these defaults, so a test can
    /// replace them; with no difficulty given, the choice is left to the host.
    /// </summary>
    private static FlowHost Level(int level, int type = 0, Action<Prefs>? store = null, Action<UIController>? configure = null,
        bool dev = false, float? difficulty = null)
    {
        return new FlowHost(p =>
        {
            p.SetInt("currentLevel", level);
            p.SetInt("totalCoins", 10);
            p.SetInt("extraLives", 2);
            store?.Invoke(p);
        }, ui =>
        {
            var types = new List<int>(new int[25]);
            types[(level - 1) % 25] = type;
            ui.levelTypes = types;
            configure?.Invoke(ui);
        }, dev, difficulty: difficulty);
    }

    [Fact]
    public void TheLevelOpensFrozenOnTheStartScreenAndTheStartTapPlaysIt()
    {
        using var f = Level(7);
        var ui = f.Ui;
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.True(ui.startScreen);
        Assert.True(f.Shows("thisLvl"));
        Assert.True(f.Shows("lootTimer"));
        Assert.True(f.Shows("slideToStart"));
        foreach (var hidden in new[] { "scoreBar", "pauseControl", "PauseCard", "DeathCard", "WinCard", "lootBox", "settingPanel" })
            Assert.False(f.Shows(hidden), hidden);
        Assert.Contains("Normal start", f.Log);
        Assert.False(ui.slideToStart!.GetBool("slideDown"));

        f.StartPlay();
        Assert.Equal(1f, f.Host.Time.Scale);
        Assert.False(ui.startScreen);
        Assert.Equal("INCOMING ROCK SHOWER!", f.Text("welcomeText"));
        Assert.True(ui.slideToStart.GetBool("slideDown"));
        Assert.True(ui.upgradePanel!.GetBool("slideDown"));
        // A free box that falls due sets this same flag; here the start tap sets it although no
        // box is due.
        Assert.True(ui.lootTimer!.GetBool("bonusReady"));
        Assert.False(f.Shows("settingsOnControl")); // the settings group goes at once

        // One second of real time later the start screen gives way to the HUD.
        f.Run(0.95f);
        // The two runs bracket the one-second delay: 0.95 s is just short of it, 1.05 s just past
        // it.
        Assert.True(f.Shows("StartScreen"));
        f.Run(0.1f);
        Assert.False(f.Shows("StartScreen"));
        Assert.True(f.Shows("scoreBar"));
        Assert.True(f.Shows("pauseControl"));
        Assert.True(f.Shows("welcomeText"));
    }

    [Fact]
    public void PauseFreezesAndResumesOnlyItsOwnPause()
    {
        // 1.25 differs from the usual scale, so the resume below proves that it restores
        // currentTimeScale and not a plain 1.
        using var f = Level(7, configure: ui => ui.currentTimeScale = 1.25f);
        f.StartPlay();
        f.Run(1.1f);

        f.Click("pauseControl");
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.True(f.Shows("PauseCard"));
        Assert.False(f.Shows("pauseControl"));
        Assert.False(f.Shows("welcomeText")); // the message makes way for the card
        var frozen = f.Host.Time.SinceLoad;
        f.Run(2f);
        Assert.Equal(frozen, f.Host.Time.SinceLoad);

        f.Click("resumeControl");
        Assert.Equal(1.25f, f.Host.Time.Scale);
        Assert.False(f.Shows("PauseCard"));
        Assert.True(f.Shows("pauseControl"));
        Assert.True(f.Shows("welcomeText"));

        // Frozen by something else (here the death screen), the toggle leaves it frozen: it resumes only its own pause.
        f.HitCannon();
        Assert.Equal(0f, f.Host.Time.Scale);
        f.Ui.pauseControl();
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.False(f.Shows("PauseCard"));
    }

    [Fact]
    public void LosingFocusDuringPlayPausesAndNothingElseChanges()
    {
        using var f = Level(7);
        f.Host.Focused = false;
        // The scale was already 0 on the start screen, so the hidden card is what shows that
        // losing focus did nothing.
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.False(f.Shows("PauseCard")); // on the start screen nothing happens
        f.Host.Focused = true;

        f.StartPlay();
        f.Run(1.2f);
        f.Host.Focused = false;
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.True(f.Shows("PauseCard"));
        f.Host.Focused = true;
        f.Run(1f);
        Assert.Equal(0f, f.Host.Time.Scale); // the player resumes it
        f.Click("resumeControl");
        Assert.Equal(1f, f.Host.Time.Scale);
    }

    [Fact]
    public void EscapeOrPPausesAndResumesLikeTheButtonsAndDoesNothingOnTheStartScreen()
    {
        using var f = Level(7);
        // Steps one frame with the key down and another with it up, so that the next press counts
        // as a new one and not as a key still held.
        void Press(string key)
        {
            f.Host.Input.SetKey(key, true);
            f.Step();
            f.Host.Input.SetKey(key, false);
            f.Step();
        }
        Press("Escape");
        Assert.False(f.Shows("PauseCard"));

        f.StartPlay();
        f.Run(1.2f);
        Press("Escape");
        Assert.True(f.Shows("PauseCard"));
        Assert.Equal(0f, f.Host.Time.Scale);
        Press("P");
        Assert.False(f.Shows("PauseCard"));
        Assert.Equal(1f, f.Host.Time.Scale);
    }

    [Theory]
    [InlineData("settings", "settingPanel")]
    [InlineData("loot", "lootBox")]
    [InlineData("pause", "PauseCard")]
    [InlineData("death", "DeathCard")]
    [InlineData("win", "WinCard")]
    public void LosingFocusOnAFrozenScreenChangesNothing(string screen, string shown)
    {
        using var f = Level(7, store: p =>
        {
            if (screen == "loot") p.SetString("lastLootBoxTime", StoredTime.Write(new DateTime(2026, 12, 23, 9, 0, 0)));
        });
        // There is no case for loot: a box last opened at 9:00 is an hour old, far past the 360 s
        // wait, and is on offer from the start. The win case calls winControll directly, since its
        // control is in the scene only in dev runs.
        switch (screen)
        {
            case "settings": f.Click("settingsOnControl"); break;
            case "pause": f.StartPlay(); f.Run(1.1f); f.Click("pauseControl"); break;
            case "death": f.StartPlay(); f.HitCannon(); break;
            case "win": f.StartPlay(); f.Ui.winControll(); break;
        }
        f.Step();
        f.Host.Focused = false;
        f.Step();
        f.Host.Focused = true;
        f.Step();
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.True(f.Shows(shown));
        Assert.Equal(screen == "pause", f.Shows("PauseCard"));
    }

    [Fact]
    public void ADeathFreezesShowsTheDeathScreenOnceAndKeepsTheBestScore()
    {
        using var f = Level(7, store: p => p.SetFloat("maxScore", 40f));
        f.StartPlay();
        f.Ui.score = 55.5f;
        f.Ui.gems = 3;
        f.HitCannon();
        // Three more frames give a repeated death the chance to show up as a second log line or
        // stats event.
        f.Step(3);
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.True(f.Shows("DeathCard"));
        Assert.False(f.Shows("PauseSlot"));
        Assert.Single(f.Log, "Death Controll!");
        Assert.Equal(55.5f, f.Prefs.GetFloat("maxScore"));
        Assert.Equal(3, f.Prefs.GetInt("totalGems"));
        Assert.Single(f.Host.Services.Stats.Recorded, e => e.Name == "Death");
    }

    [Fact]
    public void ALowerScoreLeavesTheBestScore()
    {
        using var f = Level(7, store: p => p.SetFloat("maxScore", 90f));
        f.StartPlay();
        f.Ui.score = 55f;
        f.HitCannon();
        Assert.Equal(90f, f.Prefs.GetFloat("maxScore"));
    }

    [Fact]
    public void ReachingTheTargetWinsOnceAndCreditsTheCoinsStillLying()
    {
        using var f = Level(7);
        f.StartPlay();
        var ui = f.Ui;
        // Each coin is worth 3 and the multiplier is set to 4, so the two lying coins add 2 × 3 ×
        // 4 = 24 to the 10 in the store.
        for (var i = 0; i < 2; i++)
        {
            var coin = f.Scene.Create("Coin" + i);
            coin.Tag = "Coin";
            coin.Add(new IamCoin { coinValue = 3 });
        }
        ui.goldMult = 4;
        ui.score = ui.scoreTarget;
        // This call finds the target met and wins. The repeat and the direct Win after it must
        // find the level already won; a second credit would show as 58 coins instead of 34.
        ui.reDrawScore();
        ui.reDrawScore();
        ui.Win();
        f.Step();

        Assert.True(ui.Victory);
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.True(f.Shows("WinCard"));
        Assert.False(f.Shows("pauseControl"));
        Assert.Equal(8, f.Prefs.GetInt("currentLevel"));
        Assert.Equal(10 + 2 * 3 * 4, ui.coins);
        Assert.Equal(10 + 2 * 3 * 4, f.Prefs.GetInt("totalCoins"));
        Assert.Single(f.Log, "2 coins found");
        Assert.Equal(2, f.Log.Count(l => l == "Collect coin on Win"));
        Assert.Single(f.Log, "Current Level : 7");
        Assert.Single(f.Host.Services.Stats.Recorded, e => e.Name == "Win");
    }

    /// <summary>
    /// Types 4 and 6 are the no-death levels: a hit ends them as a win, with level 8 stored and the
    /// Win event still recorded only once after the frames that follow.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void OnABonusLevelAHitWinsInsteadOfEndingTheAttempt(int type)
    {
        using var f = Level(7, type);
        f.StartPlay();
        f.HitCannon();
        f.Step(3);
        Assert.True(f.Ui.Victory);
        Assert.True(f.Shows("WinCard"));
        Assert.False(f.Shows("DeathCard"));
        Assert.Equal(8, f.Prefs.GetInt("currentLevel"));
        Assert.Single(f.Host.Services.Stats.Recorded, e => e.Name == "Win");
    }

    /// <summary>
    /// On a timed level the score is seconds played. The 2 s on the frozen start screen add
    /// nothing, 10 s of play leave 45 - 10 = 35, and another 35.2 s bring the total to 45.2, just
    /// over the target.
    /// </summary>
    [Fact]
    public void ATimedLevelCountsPlayTimeOnlyAndWinsWhenItRunsOut()
    {
        using var f = Level(7, 3);
        Assert.Equal("45 sec", f.Text("scoreBar"));
        f.Run(2f); // frozen on the start screen: nothing counts
        Assert.Equal(0f, f.Ui.score);
        f.Cannon.imuneState = true;
        f.StartPlay();
        f.Run(10f);
        Assert.InRange(f.Ui.score, 9.9f, 10.1f);
        Assert.Equal("35 sec", f.Text("scoreBar"));
        f.Run(35.2f);
        Assert.True(f.Ui.Victory);
        Assert.True(f.Shows("WinCard"));
        Assert.Equal("0 sec", f.Text("scoreBar"));
    }

    [Fact]
    public void ABossLevelWinStoresTheNextCountersThenOffersTheBossLootBeforeTheWinScreen()
    {
        // The free box was last opened at 9:58, two minutes before the clock's 10:00, so it is not
        // due and cannot be mistaken for the boss loot offered below.
        using var f = Level(10, 5, p =>
        {
            p.SetInt("bossID", 13);
            p.SetInt("currentEnv", 7);
            p.SetString("lastLootBoxTime", StoredTime.Write(new DateTime(2026, 12, 23, 9, 58, 0)));
        });
        var ui = f.Ui;
        f.StartPlay();
        f.Run(1.1f);
        ui.score = ui.scoreTarget * 2f;
        ui.reDrawScore();
        Assert.False(ui.Victory); // the boss wins the level, not the score
        // Win is called by hand in place of a beaten boss. The stored counter is the wrapped
        // number plus one, so it may equal the length of the list: boss 11 would store 12, which
        // wraps to 0 when the next level reads it.
        ui.Win();

        Assert.Equal(11, f.Prefs.GetInt("currentLevel"));
        Assert.Equal(2, f.Prefs.GetInt("bossID"));        // 13 mod 12 = 1 in use, + 1
        Assert.Equal(2, f.Prefs.GetInt("currentEnv"));    // 7 mod 3 = 1, + 1
        Assert.Contains("Time to Loot this Boss!", f.Log);
        Assert.Equal("BOSS LOOT!", f.Text("lootBoxText"));
        Assert.True(f.Shows("lootBox"));
        Assert.False(f.Shows("WinCard"));
        Assert.False(f.Shows("scoreBar"));
        Assert.False(f.Shows("lootTimer"));
        Assert.Equal(ScreenRect.Empty, f.Cannon.slideArea);
        // The Win event goes with the win screen, so it has to wait until the loot has been taken.
        Assert.DoesNotContain(f.Host.Services.Stats.Recorded, e => e.Name == "Win");

        var timerBefore = f.Prefs.GetString("lastLootBoxTime");
        f.Click("LootBoxOpen");
        f.Run(1.9f);
        // The loot sequence ends 2 s after the tap; the checks at 1.9 s and 2.1 s lie on either
        // side.
        Assert.False(f.Shows("WinCard"));
        f.Run(0.2f);
        Assert.True(f.Shows("WinCard"));
        Assert.False(f.Shows("LootBoxScreen"));
        Assert.Single(f.Host.Services.Stats.Recorded, e => e.Name == "Win");
        Assert.Equal(timerBefore, f.Prefs.GetString("lastLootBoxTime")); // boss loot leaves the free-box timer alone
        Assert.Equal(new ScreenRect(0, 0, 540, 480), f.Cannon.slideArea);

        // The rating is asked only once the win card has been seen and left: on the next level's start screen.
        f.Run(3f);
        Assert.Equal(0, f.Prefs.GetInt("rating.requests"));
        // The old scene is kept before the tap so that StepUntilReloaded can tell when another has
        // taken its place.
        var won = f.Scene;
        f.Click("nextControl");
        f.StepUntilReloaded(won);
        Assert.Equal(0, f.Prefs.GetInt("rating.requests"));
        f.Run(1f);
        Assert.Equal(1, f.Prefs.GetInt("rating.requests"));
    }

    [Fact]
    public void RestartPlaysTheSameLevelWithTheCountersReadAtItsStart()
    {
        // Both numbers are raw stored values. The restart writes back environment 4 and not the
        // wrapped 1, and the reloaded level wraps it again to the same backdrop: 4 % 3 = 1.
        using var f = Level(12, store: p =>
        {
            p.SetInt("bossID", 8);
            p.SetInt("currentEnv", 4);
        });
        f.StartPlay();
        f.HitCannon();
        f.Prefs.SetInt("currentEnv", 99); // whatever happened meanwhile, the restart puts back what this level read
        f.Click("restartControl");
        Assert.Equal(12, f.Prefs.GetInt("currentLevel"));
        Assert.Equal(4, f.Prefs.GetInt("currentEnv"));
        Assert.Equal(8, f.Prefs.GetInt("bossID"));
        Assert.Contains("We do restart...", f.Log);
        Assert.False(f.Prefs.IsDirty); // flushed before the reload

        f.StepUntilReloaded();
        Assert.Equal(12, f.Ui.level);
        Assert.Equal(1, f.Ui.envID);
        Assert.True(f.Ui.startScreen);
        Assert.Equal(0f, f.Ui.score);
    }

    [Fact]
    public void NextGoesOnToTheFollowingLevel()
    {
        using var f = Level(7);
        f.StartPlay();
        f.Ui.winControll();
        f.Click("nextControl");
        Assert.Contains("Next Level : 8", f.Log);
        Assert.Contains("We go to next level...", f.Log);
        f.StepUntilReloaded();
        Assert.Equal(8, f.Ui.level);
        Assert.Equal("LEVEL 8", f.Text("thisLvl"));
    }

    /// <summary>
    /// At 160 and × 10 the credit is 160 / 10 = 16, multiplied back to 160, so the multiplier does
    /// not enlarge the reward. The 45 of a timed level is seconds and not points, so the difficulty
    /// sets the amount instead: r(r(50) / 50) = 1, times 100.
    /// </summary>
    [Theory]
    [InlineData(500, 1, 500)]    // target ≥ 100: target ÷ multiplier, multiplied back on the credit
    [InlineData(160, 10, 160)]
    [InlineData(45, 1, 100)]     // timed target below 100: 100 × r(r(D × 50) ÷ 50) with D = 1
    public void TheTestersWinControlCreditsTheLevelsRewardAndWins(int target, int mult, int gain)
    {
        using var f = Level(7, dev: true, difficulty: 1f);
        f.StartPlay();
        f.Ui.scoreTarget = target;
        f.Ui.goldMult = mult;
        f.Run(1.1f);
        f.Click("pauseControl");
        f.Click("winControll");
        Assert.True(f.Ui.Victory);
        Assert.Equal(10 + gain, f.Prefs.GetInt("totalCoins"));
        Assert.True(f.Shows("WinCard"));
        Assert.False(f.Shows("PauseCard")); // the skip lives on the pause card and takes it away
    }

    [Fact]
    public void TheTestersControlsExistOnlyInDevRuns()
    {
        // Each host lives in its own block, so the first is disposed before the dev one is built.
        using (var f = Level(7))
        {
            Assert.Null(f.Scene.Find("winControll"));
            Assert.Null(f.Scene.Find("resetControl2"));
        }
        using (var f = Level(7, dev: true))
        {
            Assert.NotNull(f.Scene.Find("winControll"));
            Assert.NotNull(f.Scene.Find("resetControl2"));
        }
    }
}
