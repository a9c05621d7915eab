/*
 * Plays the menus by setting key names on the host's input and stepping frames, then checks which
 * control holds the focus and what pressing it did. Level builds the host at its start screen and
 * Playing takes it from there into a running level, so cases about the death card or the pause
 * call them in that order. A press needs frames to be seen, which is why Press steps the host
 * itself. Cases that reload the scene remember the old one before the key goes down.
 */
using Rockfall.Platform.Services;
using Rockfall.Platform.Ui;
using Xunit;

namespace Rockfall.Tests.Flow;

/// <summary>The start screen, the death card and the pause menu played with the keyboard's and the gamepad's key names alone.</summary>
public class KeyNavigationTests
{
    private static FlowHost Level(int lives = 2) => new(p =>
    {
        p.SetInt("currentLevel", 7);
        p.SetInt("totalCoins", 10);
        p.SetInt("extraLives", lives);
    });

    /// <summary>A key pressed and let go over two frames.</summary>
    private static void Press(FlowHost f, string key)
    {
        // Down and up each get a frame of their own, so two presses of the same key in a row count
        // as two and not as one long hold.
        f.Host.Input.SetKey(key, true);
        f.Step();
        f.Host.Input.SetKey(key, false);
        f.Step();
    }

    /// <summary>
    /// Null means that no control holds the focus, as while play runs.
    /// </summary>
    private static string? Focused(FlowHost f) => f.Host.Ui.Focused?.Obj.Name;

    /// <summary>
    /// Expects the start screen, where Enter starts the level. The closing check stops a case here
    /// if play did not begin, before later key presses could mislead.
    /// </summary>
    private static void Playing(FlowHost f)
    {
        Press(f, "Enter");
        f.Run(1.5f);
        Assert.True(f.Host.Time.Scale > 0f);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("PadSouth")]
    public void EachPressKeyStartsTheLevelFromTheStartScreenWhoseRingSurroundsTheSlideHint(string key)
    {
        using var f = Level();
        f.Step(); // the screens settle in the level's first frame
        Assert.Equal("tapToStart", Focused(f));
        // The ring hangs under the slide hint although the focus is on tapToStart. The reference
        // is kept so that the same ring can be checked again once play runs.
        var ring = f.Obj("slideToStart").Find("FocusRing");
        Assert.NotNull(ring);
        Assert.True(ring!.ActiveInHierarchy);

        Press(f, key);
        Assert.False(f.Ui.startScreen);
        Assert.True(f.Host.Time.Scale > 0f);
        Assert.Null(f.Host.Ui.Focused); // play runs: no control holds the focus, no ring shows
        Assert.False(ring.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Right", 1)]
    [InlineData("A", -1)]
    [InlineData("PadLeft", -1)]
    public void ASteeringKeySlidesToStartAndSteersOnWhileHeld(string key, int side)
    {
        using var f = Level();
        f.Step();
        var x0 = f.Cannon.Obj.Position.X;
        // The key stays down for the whole second: the one hold has to start the level and then
        // move the cannon, with no second press.
        f.Host.Input.SetKey(key, true);
        f.Run(1f);
        Assert.False(f.Ui.startScreen);
        // Multiplying by side lets one check serve both directions: going left from 0 to -1.5
        // gives -1 × -1.5 = 1.5, which is more than 1.
        Assert.True(side * (f.Cannon.Obj.Position.X - x0) > 1f, $"held {key}, the cannon went from {x0} to {f.Cannon.Obj.Position.X}");
        f.Host.Input.SetKey(key, false);
    }

    [Theory]
    [InlineData("Down", "Escape")]
    [InlineData("PadDown", "PadEast")]
    public void TheFocusMovesToTheSettingsControlWhichOpensAndTheBackKeyClosesIt(string down, string back)
    {
        using var f = Level();
        Press(f, down);
        Assert.Equal("settingsOnControl", Focused(f));
        Assert.True(f.Obj("settingsOnControl").Find("FocusRing")!.ActiveInHierarchy);
        // ActiveSelf shows that this ring was switched off itself, not merely hidden along with a
        // parent.
        Assert.False(f.Obj("slideToStart").Find("FocusRing")!.ActiveSelf);
        Press(f, "Enter");
        Assert.True(f.Shows("settingPanel"));
        Assert.True(f.Ui.startScreen);

        Press(f, back);
        Assert.False(f.Shows("settingPanel"));
        Assert.Equal("tapToStart", Focused(f)); // back on the start screen, the primary control again
        Assert.True(f.Ui.startScreen);
    }

    // The death card's primary control: a life while one is left, else the video, else a new try.
    [Theory]
    [InlineData(2, true, "Enter", "useExtraLifeControl")]
    [InlineData(2, true, "PadSouth", "useExtraLifeControl")]
    [InlineData(0, true, "Space", "ShowRewardedVideo")]
    [InlineData(0, true, "PadSouth", "ShowRewardedVideo")]
    [InlineData(0, false, "Enter", "restartControl")]
    [InlineData(0, false, "PadSouth", "restartControl")]
    public void TheDeathCardsPrimaryControlIsALifeThenTheVideoThenTryAgain(int lives, bool videoReady, string key, string primary)
    {
        using var f = Level(lives);
        // The 1.5 seconds of play also cover the second or so an advert needs to load, which the
        // video cases depend on.
        Playing(f);
        f.HitCannon();
        // The extra step after this lets the focus settle on a control that can still be pressed.
        if (!videoReady) f.Ui.xtraBtn!.Interactable = false; // the video already used in this level
        f.Step();
        Assert.Equal(primary, Focused(f));
        Assert.True(f.Obj(primary).Find("FocusRing")!.ActiveInHierarchy);

        // Taken before the key press, because the reload may happen within its two frames. Taken
        // later, it could already be the new scene, and StepUntilReloaded would wait for a second
        // reload and throw.
        var before = f.Scene;
        Press(f, key);
        switch (primary)
        {
            case "useExtraLifeControl":
                Assert.True(f.Cannon.alive);
                Assert.Equal(lives - 1, f.Ui.extraLives);
                break;
            case "ShowRewardedVideo":
                Assert.True(f.Host.Services.Ads.IsShowing);
                break;
            default:
                f.StepUntilReloaded(before);
                Assert.True(f.Ui.startScreen);
                break;
        }
    }

    [Theory]
    [InlineData("Down")]
    [InlineData("Up")]
    [InlineData("PadDown")]
    public void TheArrowsReachTryAgainPastTheLifeAndEscapeDoesNotThrowTheRunAway(string key)
    {
        using var f = Level(2);
        Playing(f);
        f.HitCannon();
        Press(f, "Escape");
        Assert.True(f.Shows("DeathCard")); // the card has no way back out: nothing is pressed
        Assert.False(f.Cannon.alive);

        Press(f, key); // two controls show: either way round reaches the other
        Assert.Equal("restartControl", Focused(f));
        var before = f.Scene;
        Press(f, "Enter");
        f.StepUntilReloaded(before);
        Assert.True(f.Ui.startScreen);
        // Both lives are still there: trying again costs none.
        Assert.Equal(2, f.Ui.extraLives);
    }

    /// <summary>
    /// Escape appears on both sides: the first press pauses and the next one resumes.
    /// </summary>
    [Theory]
    [InlineData("Escape", "PadSouth")]
    [InlineData("Escape", "Enter")]
    [InlineData("Escape", "Escape")]
    [InlineData("Escape", "PadEast")]
    [InlineData("PadStart", "PadSouth")]
    public void APauseKeyPausesAndThePressOrBackKeyResumes(string pause, string resume)
    {
        using var f = Level();
        Playing(f);
        Press(f, pause);
        Assert.Equal(0f, f.Host.Time.Scale);
        Assert.True(f.Shows("PauseCard"));
        Assert.Equal("resumeControl", Focused(f));

        Press(f, resume);
        Assert.True(f.Host.Time.Scale > 0f);
        Assert.False(f.Shows("PauseCard"));
    }

    /// <summary>
    /// The number of downs follows the order of the pause card: resume has the focus at first,
    /// restart is one down, settings two and home three. A control added or moved there changes
    /// these counts.
    /// </summary>
    [Theory]
    [InlineData("askRestart", 1, false)]
    [InlineData("askHome", 3, true)]
    public void RestartAndHomeAskFirstAndThenPlayTheLevelAgainOrShowItsStartScreen(string control, int downs, bool onStartScreen)
    {
        using var f = Level();
        Playing(f);
        f.Run(2f);
        Press(f, "Escape");
        for (var i = 0; i < downs; i++) Press(f, "Down");
        Assert.Equal(control, Focused(f));
        Press(f, "Enter");
        Assert.True(f.Shows("PauseQuestion"));
        Assert.False(f.Shows("resumeControl"));
        Assert.Equal("keepPlaying", Focused(f)); // keys land on the answer that loses nothing

        Press(f, "Escape"); // backing out of the question keeps the game paused, as it was
        Assert.False(f.Shows("PauseQuestion"));
        Assert.True(f.Shows("PauseCard"));
        Assert.Equal(0f, f.Host.Time.Scale);

        // The question is opened again by a click, so this part does not depend on where the focus
        // went after backing out.
        f.Click(control);
        Press(f, "Down");
        Assert.Equal("confirmPause", Focused(f));
        var before = f.Scene;
        Press(f, "Enter");
        f.StepUntilReloaded(before);
        // One more frame after the reload lets a restarted level get into play before its state is
        // read.
        f.Step();
        Assert.Equal(7, f.Ui.level);
        Assert.Equal(onStartScreen, f.Ui.startScreen);
        // Time stands still exactly when the start screen is up: home gives true on both sides,
        // restart false on both.
        Assert.Equal(onStartScreen, f.Host.Time.Scale == 0f);
        Assert.Equal(0f, f.Ui.score);
    }

    [Fact]
    public void SettingsOpenFromThePauseAndCloseBackOntoIt()
    {
        using var f = Level();
        Playing(f);
        Press(f, "Escape");
        Press(f, "Down");
        Press(f, "Down");
        Assert.Equal("settingsFromPause", Focused(f));
        Press(f, "Enter");
        Assert.True(f.Shows("settingPanel"));
        Assert.Equal(0f, f.Host.Time.Scale);

        // Escape closes only the panel on top; the pause beneath it stays and time remains
        // stopped.
        Press(f, "Escape");
        Assert.False(f.Shows("settingPanel"));
        Assert.True(f.Shows("PauseCard"));
        Assert.Equal(0f, f.Host.Time.Scale);
        // With the focus still on settingsFromPause this press would open the settings again, so
        // running time shows that it reached the resume control.
        Press(f, "PadSouth");
        Assert.True(f.Host.Time.Scale > 0f);
    }
}
