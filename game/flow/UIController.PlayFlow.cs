using System.Collections;
using Rockfall.Game.Cannon;
using Rockfall.Game.Rocks;
using Rockfall.Game.Scenes;
using Rockfall.Game.Shop;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

public partial class UIController
{
    // Flow flags and timing.
    public float TimeOfLaunch;
    public bool Victory;
    public bool startScreen = true;
    public bool bonusDisplayed;
    public float currentTimeScale = 1f;
    public float waitForLootBox = 360f;
    public UiText? welcomeText;
    public Animator? slideToStart, upgradePanel;
    public Animator? lootTimer;
    public UiImage? lootTimerClock;
    public UiText? lootTimerText;
    public AudioClip? lootBox1appear, lootBox2open, winTune1, looseTune1, startTune1, btnClick;
    private int shownTimer = int.MinValue;
    // Set while the game stands frozen by the pause control (not by a death, a win or a dying boss).
    private bool pausedByControl;

    protected override void Frame()
    {
        // A cannon that has died ends the level: in defeat, or in victory on a level that cannot be lost.
        foreach (var o in Tagged(Tags.Player))
        {
            var cannon = o.Get<PlayerControll>();
            if (cannon == null || cannon.alive) continue;
            if (!noDeath) deathControl();
            else if (!Victory) Win();
        }

        // Timed levels score the seconds survived.
        if (LevelKind.IsTimed())
        {
            gainScore(Time.Delta, levelType);
            reDrawScore();
        }

        // The rest is the start screen's bonus timer, which runs only while play stands still.
        if (Time.Scale != 0f) return;

        // A box already earned is announced at once.
        if (goldBox != 0)
        {
            if (!bonusDisplayed && startScreen) AnnounceBonus();
            return;
        }

        // Otherwise the clock fills toward the next box, and says when it is ready.
        var elapsed = LootBoxSeconds();
        if (elapsed > waitForLootBox && !bonusDisplayed && startScreen)
        {
            SetFill(lootTimerClock, 1f);
            ShowTimer(-1);
            AnnounceBonus();
            return;
        }
        SetFill(lootTimerClock, (float)(elapsed / waitForLootBox));
        var left = waitForLootBox - elapsed;
        ShowTimer(left > 90.0
            ? TimerCode(Math.Max((int)Math.Ceiling(left / 60.0), 0), minutes: true)
            : TimerCode(Math.Max((int)Math.Ceiling(left), 0), minutes: false));
    }

    // The bonus timer's text as one number: minutes are odd codes, seconds even, "BONUS READY!" -1.
    private static int TimerCode(int value, bool minutes) => value * 2 + (minutes ? 1 : 0);

    private void ShowTimer(int code)
    {
        if (code == shownTimer || lootTimerText == null) return;
        shownTimer = code;
        lootTimerText.Text = code < 0 ? "BONUS READY!" : (code / 2).ToString(Inv) + ((code & 1) == 1 ? "m" : "s");
    }

    private void AnnounceBonus()
    {
        bonusDisplayed = true;
        StartSequence(preStart());
    }

    private IEnumerator preStart()
    {
        lootTimer?.SetBool("bonusReady", true);
        yield return new WaitReal(0.5f);
        slideToStart?.SetBool("slideDown", true);
        upgradePanel?.SetBool("slideDown", true);
        yield return new WaitReal(0.1f);
        // A start tap in the meantime wins: the box is not put over a level already being played.
        if (!startScreen) yield break;
        Log.Info("Start from Prestart");
        showStart();
    }

    public void showStart()
    {
        GetLastLootBoxTime();
        var elapsed = LootBoxSeconds();
        if (elapsed > waitForLootBox || goldBox >= 1)
        {
            bonusDisplayed = true;
            SetText(lootBoxText, "BONUS READY!");
            SetText(lootInfoText, " ");
            lootBox?.SetActive(true);
            HideLootTimer();
            SetGroup(HideOnStartObjects, false);
            SetGroup(ShowOnStartObjects, false);
            SetGroup(LootBoxObjects, true);
            if (goldBox >= 1) SetText(lootBoxText, "BOX OF GOLD!");
            TakeSteering();
            Play(lootBox1appear);
            return;
        }
        Log.Info("Normal start");
        slideToStart?.SetBool("slideDown", false);
        upgradePanel?.SetBool("slideDown", false);
        SetGroup(LootBoxObjects, false);
        SetGroup(ShowOnStartObjects, true);
        SetGroup(HideOnStartObjects, false);
        lootTimer?.Obj.SetActive(true);
        if (UpgradesObj?.Get<Upgrades>() is { } shop) shop.SelectShopTab(shop.currentTab);
    }

    public void StartTheGame()
    {
        TimeOfLaunch = Time.SinceLoad;
        Host.Services.Stats.LevelStart("lvl" + level, level);
        SaveCustomEvent("LevelLaunch");
        startScreen = false;
        Time.Scale = currentTimeScale;
        SetGroup(HideOnSettings, false);
        if (LevelKind != LevelType.Boss) Play(startTune1);
        musicBox?.playGameMusic();
        lootTimer?.SetBool("bonusReady", true);
        StartSequence(hideStart());
        reDrawScore();
        SetText(welcomeText, levelMessage);
    }

    private IEnumerator hideStart()
    {
        slideToStart?.SetBool("slideDown", true);
        upgradePanel?.SetBool("slideDown", true);
        yield return new WaitReal(1f);
        SetGroup(ShowOnStartObjects, false);
        SetGroup(HideOnStartObjects, true);
    }

    public void pauseControl()
    {
        if (Time.Scale > 0f)
        {
            Play(btnClick);
            Time.Scale = 0f;
            pausedByControl = true;
            showPaused();
            musicBox?.dimmGameMusicVol();
        }
        // Only a pause of its own is resumed: the game is also frozen during a boss's death, and a tap then must not
        // set it running under the dying boss.
        else if (Time.Scale == 0f && pausedByControl)
        {
            Play(btnClick);
            pausedByControl = false;
            Time.Scale = currentTimeScale;
            hidePaused();
            musicBox?.restoreGameMusicVol();
        }
    }

    /// <summary>A window that loses focus during play pauses the game, as the pause control does.</summary>
    private void OnFocusChanged(bool focused)
    {
        if (focused || Obj.IsDestroyed || startScreen || Time.Scale <= 0f) return;
        pauseControl();
    }

    public void deathControl()
    {
        if (!(Time.Scale > 0f)) return;
        Log.Info("Death Controll!");
        Prefs.SetInt(SavedProgress.TotalCoins, coins);
        Prefs.SetInt(SavedProgress.TotalGems, gems);
        Time.Scale = 0f;
        showDeath();
        if (Prefs.GetFloat(SavedProgress.MaxScore) < score) Prefs.SetFloat(SavedProgress.MaxScore, score);
    }

    public void Win()
    {
        if (Victory) return;
        Victory = true;

        var lying = Tagged(Tags.Coin);
        Log.Info(lying.Count + " coins found");
        foreach (var c in lying)
        {
            Log.Info("Collect coin on Win");
            gainCoin(c.Get<IamCoin>()?.coinValue ?? 0);
            if (c.Get<IamCoin>() is { gems: > 0 } gem) gainGem(gem.gems);
        }

        Log.Info("Current Level : " + level);
        Time.Scale = 0f;
        Prefs.SetInt(SavedProgress.CurrentLevel, level + 1);

        if (LevelKind == LevelType.Boss)
        {
            Prefs.SetInt(SavedProgress.BossId, bossID + 1);
            Prefs.SetInt(SavedProgress.CurrentEnv, envID + 1);
            Log.Info("Time to Loot this Boss!");
            SetText(lootBoxText, "BOSS LOOT!");
            bossLoot = true;
            lootBox?.SetActive(true);
            HideLootTimer();
            SetGroup(HideOnStartObjects, false);
            SetGroup(ShowOnStartObjects, false);
            SetGroup(LootBoxObjects, true);
            TakeSteering();
        }
        else
        {
            showWin();
        }

        HideOnPauseObjects = Tagged(Tags.HideOnPause).ToList();
        SetGroup(HideOnPauseObjects, false);
    }

    /// <summary>Testers' shortcut: the level's coin reward, then the win.</summary>
    public void winControll()
    {
        var reward = scoreTarget >= 100
            ? scoreTarget / goldMult
            : 100 * (int)MathF.Round(MathF.Round(InitialDifficulty * 50f) / 50f);
        gainCoin(reward);
        Win();
    }

    public void restartControl()
    {
        Prefs.SetInt(SavedProgress.CurrentLevel, level);
        Prefs.SetInt(SavedProgress.CurrentEnv, enID);
        Prefs.SetInt(SavedProgress.BossId, bsID);
        Log.Info("Current Level : " + level);
        Play(btnClick);
        BetweenLevelsAdvert();
        Log.Info("We do restart...");
        Prefs.Flush();
        Host.LoadScene(GameScenes.StartScene);
    }

    public void nextControl()
    {
        Prefs.SetInt(SavedProgress.CurrentLevel, level + 1);
        Log.Info("Next Level : " + (level + 1));
        Play(btnClick);
        BetweenLevelsAdvert();
        Log.Info("We go to next level...");
        Prefs.Flush();
        Host.LoadScene(GameScenes.StartScene);
    }
}
