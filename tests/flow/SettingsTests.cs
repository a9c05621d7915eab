/*
 * Plays the settings card inside a hosted game: a FlowHost is seeded with saved values, controls
 * are clicked by object name, and results are read from the visible objects, the UI controller's
 * fields, the saved prefs and the mixer. Effects that need frames are waited for with Step, Run or
 * StepUntilReloaded. A restart or a reset reloads the scene, so the tests that cause one read f.Ui
 * again afterwards instead of holding on to an earlier reference.
 */
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Services;
using Rockfall.Platform.Ui;
using Xunit;

namespace Rockfall.Tests.Flow;

public class SettingsTests
{
    /// <summary>
    /// Saved state of a player who is well past the start. The values are picked to differ from
    /// what a reset leaves: 700 coins must become 0, 6 lives 3, environment 5 and boss 3 both 0.
    /// The three switches are stored as on, so a first tap turns them off.
    /// </summary>
    private static FlowHost Returning(bool dev = false) => new(p =>
    {
        p.SetInt("currentLevel", 9);
        p.SetInt("totalCoins", 700);
        p.SetInt("totalGems", 5);
        p.SetInt("extraLives", 6);
        p.SetInt("goldBox", 0);
        p.SetFloat("maxScore", 321f);
        p.SetFloat("shootAdd", 20f);
        p.SetInt("currentEnv", 5);
        p.SetInt("bossID", 3);
        p.SetInt("Cannon-zap", 1);
        p.SetFloat("sfxVolume", 1f);
        p.SetFloat("bgmVolume", 1f);
        p.SetInt("notificationsEnabled", 1);
    }, dev: dev);

    [Theory]
    // player id, stored deep link -> is the identifiers' small line drawn on the settings card
    [InlineData("", "", false)]
    [InlineData("p-1234", "", true)]
    [InlineData("", "rockfall://level/7", true)]
    public void TheIdentifiersLineShowsOnlyWhenItHoldsSomething(string id, string link, bool drawn)
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 9);
            // An empty argument leaves its key out of the prefs, so these rows cover a missing
            // value, not a stored empty text.
            if (id != "") p.SetString("PlayerID", id);
            if (link != "") p.SetString("DefDeepLink", link);
        });
        f.Click("settingsOnControl");
        f.Step();
        var line = f.Obj("deepTXT").Get<UiText>()!;
        // The separator stays even when both parts are empty, so the text itself is never empty
        // and Enabled has to tell whether the line is drawn.
        Assert.Equal(id + "\n...\n" + link, line.Text);
        Assert.Equal(drawn, line.Enabled);
    }

    [Fact]
    public void ThePanelOpensOverTheStartScreenAndClosesBack()
    {
        using var f = Returning();
        f.Click("settingsOnControl");
        var ui = f.Ui;
        Assert.True(f.Shows("SettingsCard"));
        Assert.False(f.Shows("thisLvl"));
        Assert.False(f.Shows("settingsOnControl"));
        Assert.True(ui.bonusDisplayed);
        Assert.True(ui.slideToStart!.GetBool("slideDown"));
        // An empty slide area leaves no place to drag the cannon while the panel covers the
        // screen; closing must bring back the full 540 by 480 rectangle.
        Assert.Equal(ScreenRect.Empty, f.Cannon.slideArea);

        f.Click("settingsOffControl");
        Assert.False(f.Shows("settingPanel"));
        Assert.True(f.Shows("thisLvl"));
        Assert.False(ui.bonusDisplayed);
        Assert.False(ui.slideToStart.GetBool("slideDown"));
        Assert.Equal(new ScreenRect(0, 0, 540, 480), f.Cannon.slideArea);
    }

    [Fact]
    public void ClosingThePanelAfterTheBoxBecameDueOffersItAtOnce()
    {
        using var f = Returning();
        f.Click("settingsOnControl");
        // Jumps the clock 400 s ahead while the panel is open, so the box falls due without that
        // much time being played.
        f.Clock.Set(f.Clock.Now.AddSeconds(400));
        // Two seconds of frames give the game a real chance to offer the box; without them the
        // next check would pass whatever the panel did.
        f.Run(2f);
        Assert.False(f.Shows("LootBoxScreen")); // not while the panel is open
        f.Click("settingsOffControl");
        f.Run(0.7f);
        Assert.True(f.Shows("lootBox"));
    }

    /// <summary>
    /// The last column is matched in Picture(), where "notice" is the fallback: a new row with an
    /// unlisted name would silently look at the notification button.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Switches => new()
    {
        // control, stored key, picture when off, picture when on, the widget's field
        { "sfxVolToggle", "sfxVolume", Sprites.SfxOff, Sprites.SfxOn, "sfx" },
        { "bgmVolToggle", "bgmVolume", Sprites.MusicOff, Sprites.MusicOn, "music" },
        { "notificationToggle", "notificationsEnabled", Sprites.NoticeOff, Sprites.NoticeOn, "notice" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void EachSwitchFlipsSavesAndComesBackAfterTwoTaps(string control, string key, string off, string on, string which)
    {
        using var f = Returning();
        f.Click("settingsOnControl");
        var ui = f.Ui;
        UiImage Picture() => which switch { "sfx" => ui.sfxBtn!, "music" => ui.musicBtn!, _ => ui.noticeBtn! };
        // The notification flag is saved as an int and the volumes as floats. Reading with the
        // matching getter and widening to float lets one assertion serve the three rows.
        float Stored() => key == "notificationsEnabled" ? f.Prefs.GetInt(key) : f.Prefs.GetFloat(key);

        Assert.Equal(on, Picture().Sprite);
        f.Click(control);
        Assert.Equal(off, Picture().Sprite);
        Assert.Equal(0f, Stored());
        // The saved number is not enough: sound effects must also change the mixer's listener
        // volume, and music the music box's own volume, at the moment of the tap.
        if (which == "sfx") Assert.Equal(0f, f.Host.Mixer.ListenerVolume);
        if (which == "music") Assert.Equal(0f, f.Ui.musicBox!.musicVolume);
        f.Click(control);
        Assert.Equal(on, Picture().Sprite);
        Assert.Equal(1f, Stored());
        if (which == "sfx") Assert.Equal(1f, f.Host.Mixer.ListenerVolume);
        if (which == "music") Assert.Equal(1f, f.Ui.musicBox!.musicVolume);
    }

    [Fact]
    public void SwitchesSetOffAreKeptInTheNextLevel()
    {
        // The switches are turned off in one scene and checked in the next, so the new scene has
        // to take both pictures and volumes from the saved values.
        using var f = Returning();
        f.Click("settingsOnControl");
        f.Click("sfxVolToggle");
        f.Click("bgmVolToggle");
        f.Click("notificationToggle");
        f.Click("settingsOffControl");
        f.StartPlay();
        f.HitCannon();
        f.Click("restartControl");
        f.StepUntilReloaded();
        Assert.Equal(Sprites.SfxOff, f.Ui.sfxBtn!.Sprite);
        Assert.Equal(Sprites.MusicOff, f.Ui.musicBtn!.Sprite);
        Assert.Equal(Sprites.NoticeOff, f.Ui.noticeBtn!.Sprite);
        Assert.Equal(0f, f.Host.Mixer.ListenerVolume);
        Assert.Equal(0f, f.Ui.musicBox!.musicVolume);
    }

    [Fact]
    public void ResetAsksFirstThenStartsOverFromLevelOneKeepingSettingsAndTimes()
    {
        using var f = Returning();
        // Taken before the first click, to prove later that the reset left the box's timer alone.
        var lootTime = f.Prefs.GetString("lastLootBoxTime");
        f.Click("settingsOnControl");
        // Turned off first so that the reset has a changed setting to keep: the seeded value is 1,
        // and 0 must still be there at the end.
        f.Click("notificationToggle");
        f.Click("ResetAsk");
        // Asking hides the ask control, and cancelling brings it back with level 9 still saved, so
        // the first tap by itself erases nothing.
        Assert.False(f.Shows("ResetAsk"));
        f.Click("ResetCancel");
        Assert.True(f.Shows("ResetAsk"));
        Assert.Equal(9, f.Prefs.GetInt("currentLevel"));

        f.Click("ResetAsk");
        f.Click("resetControl");
        f.StepUntilReloaded();
        var p = f.Prefs;
        Assert.Equal(1, f.Ui.level);
        Assert.Equal(0, p.GetInt("totalCoins"));
        Assert.Equal(0, p.GetInt("totalGems"));
        // Lives go back to a starting stock of 3, not to zero, and below the base cannon is marked
        // 1 while the zap cannon loses its mark.
        Assert.Equal(3, p.GetInt("extraLives"));
        Assert.Equal(0f, p.GetFloat("shootAdd"));
        Assert.Equal(0, p.GetInt("currentEnv"));
        Assert.Equal(0, p.GetInt("bossID"));
        Assert.Equal(1, p.GetInt("Cannon-base"));
        Assert.Equal(0, p.GetInt("Cannon-zap"));
        Assert.False(f.Shows("UpgradeSlot")); // level 1 with no coins: the first-start group hides again
        // Untouched by the reset:
        Assert.Equal(321f, p.GetFloat("maxScore"));
        Assert.Equal(0, p.GetInt("notificationsEnabled"));
        Assert.Equal(1f, p.GetFloat("sfxVolume"));
        Assert.Equal(lootTime, p.GetString("lastLootBoxTime"));
        // The same 160 points that the start screen names as the goal of a rock level 1, so the
        // target was worked out again for the new level.
        Assert.Equal(160, f.Ui.scoreTarget);
    }

    [Fact]
    public void TheTestersPresetJumpsToALateLevel()
    {
        // The host is built with dev on for this test, which uses the second reset control. Its
        // preset differs from a plain reset: level 81 with 1 life and upgrades of 1600, but coins
        // and the zap cannon are cleared in the same way.
        using var f = Returning(dev: true);
        f.Click("settingsOnControl");
        f.Click("resetControl2");
        f.StepUntilReloaded();
        var p = f.Prefs;
        Assert.Equal(81, f.Ui.level);
        // enID and envID are separate fields and end up different here, 8 and 2, so mixing them up
        // would fail.
        Assert.Equal(8, f.Ui.enID);
        Assert.Equal(8, f.Ui.bsID);
        Assert.Equal(2, f.Ui.envID);
        Assert.Equal(1, f.Ui.extraLives);
        foreach (var key in new[] { "shootAdd", "powerAdd", "coinsAdd" }) Assert.Equal(1600f, p.GetFloat(key));
        Assert.Equal(0, p.GetInt("totalCoins"));
        Assert.Equal(0, p.GetInt("Cannon-zap"));
    }

    [Fact]
    public void ThePrivacyLinkAsksForItsPageAndTheDebugTextShowsTheLink()
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 3);
            p.SetString("PlayerID", "player-7");
            p.SetString("DefDeepLink", "spin/42");
        }, settings: new Dictionary<string, string> { ["privacy-url"] = "https://example.org/privacy" });
        // Read before the settings are opened: the text is filled in when the scene starts, not
        // when the card is shown.
        Assert.Equal("player-7\n...\nspin/42", f.Text("deepTXT"));
        f.Click("settingsOnControl");
        f.Click("policyLink");
        // The host records the requested address and logs what it would open, so the test needs no
        // browser.
        Assert.Equal(new[] { "https://example.org/privacy" }, f.Host.Services.Urls.Requested);
        Assert.Contains("would open URL https://example.org/privacy", f.Log);
    }
}
