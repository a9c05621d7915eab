using System.Collections;
using System.Globalization;
using System.Numerics;
using Rockfall.Game.Audio;
using Rockfall.Game.Cannon;
using Rockfall.Game.Links;
using Rockfall.Game.Presentation;
using Rockfall.Game.Rocks;
using Rockfall.Game.Scenes;
using Rockfall.Game.Shop;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>The class-wide values of the game controller: they survive scene reloads.</summary>
public sealed class UIControllerShared
{
    public float score;
    public int coins;
    public int gems;
}

/// <summary>
/// The game controller: level setup, screens, score and HUD, extra lives and adverts, loot boxes, settings
/// and usage events. One sits on the object tagged "UIController" of every level; the level ends by loading
/// "Game Scene" again, so each level starts from the saved progress.
/// </summary>
public sealed class UIController : Component, IAdListener
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly string[] Suffixes = { "K", "M", "B", "T", "Q", "Aa", "Bb", "Cc" };

    // Class-wide values (shared by every controller of this host).
    public float score { get => Host.Shared<UIControllerShared>().score; set => Host.Shared<UIControllerShared>().score = value; }
    public int coins { get => Host.Shared<UIControllerShared>().coins; set => Host.Shared<UIControllerShared>().coins = value; }
    public int gems { get => Host.Shared<UIControllerShared>().gems; set => Host.Shared<UIControllerShared>().gems = value; }

    // Level state.
    public int level;
    // The integer the level-type list gives; read it as a LevelType through LevelKind.
    public int levelType;
    public List<int> levelTypes = NewList(25, 0);
    public int scoreTarget = 100;
    public int goldMult = 1;
    public bool noDeath;
    public float InitialDifficulty;
    public string levelMessage = "ROCKS INCOMING!";
    public int bsID;
    public int enID;
    public int bossID;
    public int envID;
    public int extraLives = 1;
    public int goldBox;
    public float coinsAdd;
    public float TimeOfLaunch;
    public bool Victory;

    // Flow flags and timing.
    public bool startScreen = true;
    public bool bonusDisplayed;
    public bool bossLoot;
    public bool looted;
    public bool xtraLife;
    public bool timedAd;
    public bool doCollide = true;
    public float currentTimeScale = 1f;
    public float waitForLootBox = 360f;
    public float pauseBetweenAds = 240f;
    public DateTime lastLootBoxTime;
    public DateTime lastAddTime;
    public int notificationsEnabled;
    public float bgmVolume;
    public float sfxVolume;
    /// <summary>The advertising account's game id; the setting "ads-game-id" overrides it.</summary>
    public string gameId = "4153728";
    public bool testMode;
    public string myPlacementId = "rewardedVideo";
    /// <summary>The privacy-policy page; the setting "privacy-url" overrides it.</summary>
    public string privacyPolicyUrl = "https://rockfall.example/privacy";

    // Object groups, collected at creation.
    public List<SceneObject> ShowOnPauseObjects = new();
    public List<SceneObject> HideOnPauseObjects = new();
    public List<SceneObject> ShowOnDeathObjects = new();
    public List<SceneObject> HideOnDeathObjects = new();
    public List<SceneObject> ShowOnStartObjects = new();
    public List<SceneObject> HideOnStartObjects = new();
    public List<SceneObject> HideOnFirstStartObjects = new();
    public List<SceneObject> ShowOnWinObjects = new();
    public List<SceneObject> HideOnWinObjects = new();
    public List<SceneObject> LootBoxObjects = new();
    public List<SceneObject> HideOnSettings = new();

    // Scene references.
    public UiText? scoreBar, coinBar, gemBar, livesBar;
    public UiImage? progressBar, progressBarHP, progressBarTime;
    public UiText? welcomeText, levelInfoText, thisLvl, deepTXT;
    public SceneObject? settingPanel;
    public UiImage? musicBtn, sfxBtn, noticeBtn;
    public string musicOn = Sprites.MusicOn, musicOff = Sprites.MusicOff;
    public string sfxOn = Sprites.SfxOn, sfxOff = Sprites.SfxOff;
    public string noticeOn = Sprites.NoticeOn, noticeOff = Sprites.NoticeOff;
    public UiButton? xtraBtn;
    public SceneObject? ExtraLive;
    public Animator? slideToStart, upgradePanel;
    public Animator? lootTimer;
    public UiImage? lootTimerClock;
    public UiText? lootTimerText;
    public SceneObject? lootBox;
    public Animator? lootCube;
    public UiText? lootBoxText, lootInfoText;
    public ParticleEffect? lootShine, lootPop, coinShower, lifeShower;
    public SceneObject? UpgradesObj;
    public AudioClip? lootBox1appear, lootBox2open, winTune1, looseTune1, startTune1, btnClick;
    public List<SceneObject> bossObj = new();
    public List<SceneObject> envObj = new();

    /// <summary>The controller object's own audio source, through which all of its sounds play.</summary>
    public AudioSource? myAudio;

    // What the HUD shows now, so that unchanged numbers are not formatted again every frame.
    private int shownScoreA = int.MinValue, shownScoreB = int.MinValue, shownScoreKind = -1;
    private int shownCoins = int.MinValue, shownGems = int.MinValue, shownLives = int.MinValue;
    private int shownTimer = int.MinValue;
    private Action<bool>? focusHandler;
    // Set while the game stands frozen by the pause control (not by a death, a win or a dying boss).
    private bool pausedByControl;

    /// <summary>The music box: the last object tagged "musicBox", looked up when needed.</summary>
    public musicBox? musicBox
    {
        get
        {
            musicBox? found = null;
            foreach (var o in Tagged(Tags.MusicBox))
                if (o.Get<musicBox>() is { } m) found = m;
            return found;
        }
    }

    private AdService Ads => Host.Services.Ads;

    // ------------------------------------------------------------------ level setup

    protected override void Create()
    {
        StartServices();
        LoadProgress();
        // A level set up in the run's first seconds is the game starting: counted as a game start.
        if (Time.RealSinceStart < 3.0)
        {
            Log.Info("GameStart!");
            Host.Services.Stats.GameStart();
        }
        PlaceEnvironmentAndGatherScreens();
        FirstStart();
        PickLevelType();
        ShowStartScreen();
        SetLevelGoal();
        // The HUD shows the level's figures and whether the extra-life offer stands.
        reDrawScore();
        // Written out in capitals: the rounded face draws "lvl" much like "IvI".
        SetText(thisLvl, "LEVEL " + level);
        xtraLifeMode();

        focusHandler = OnFocusChanged;
        Host.FocusChanged += focusHandler;
    }

    /// <summary>The frame rate, the advert service and the host's settings for it, the testers' link text.</summary>
    private void StartServices()
    {
        Time.TargetFrameRate = 60;
        xtraLife = true;
        myAudio = Get<AudioSource>();
        if (Host.Options.Settings.TryGetValue("ads-game-id", out var id) && id.Length > 0) gameId = id;
        if (Host.Options.Settings.TryGetValue("privacy-url", out var url) && url.Length > 0) privacyPolicyUrl = url;

        // Rewarded adverts: the extra-life button follows whether one is ready.
        if (xtraBtn != null)
        {
            xtraBtn.Interactable = Ads.IsReady(myPlacementId);
            xtraBtn.AddClick(ShowRewardedVideo);
        }
        Ads.AddListener(this);
        Ads.Initialize(gameId, testMode);

        // The testers' text of the player id and the last deep link.
        SetText(deepTXT, Spin.Shown(Prefs.GetString(SavedProgress.PlayerId)) + "\n...\n" + Spin.Shown(Prefs.GetString(SavedProgress.DefDeepLink)));
    }

    /// <summary>The stored counters, volumes and chosen environment and boss, shown on the buttons and logged.</summary>
    private void LoadProgress()
    {
        score = 0f;
        goldBox = Prefs.GetInt(SavedProgress.GoldBox);
        coins = Prefs.GetInt(SavedProgress.TotalCoins);
        extraLives = Prefs.GetInt(SavedProgress.ExtraLives);
        gems = Prefs.GetInt(SavedProgress.TotalGems);
        level = Prefs.GetInt(SavedProgress.CurrentLevel);
        enID = Prefs.GetInt(SavedProgress.CurrentEnv);
        bsID = Prefs.GetInt(SavedProgress.BossId);
        notificationsEnabled = Prefs.GetInt(SavedProgress.NotificationsEnabled);
        bgmVolume = Prefs.GetFloat(SavedProgress.BgmVolume);
        sfxVolume = Prefs.GetFloat(SavedProgress.SfxVolume);

        // The stored volumes reach the mixer and the music, and the buttons show them.
        Host.Mixer.ListenerVolume = sfxVolume;
        if (musicBox is { } box) box.musicVolume = bgmVolume;

        SetSprite(sfxBtn, sfxVolume > 0f ? sfxOn : sfxOff);
        SetSprite(musicBtn, bgmVolume > 0f ? musicOn : musicOff);
        SetSprite(noticeBtn, notificationsEnabled >= 1 ? noticeOn : noticeOff);

        // A hand-edited store could hold a negative counter; it still picks a valid template.
        bossID = IndexIn(bsID, bossObj.Count);
        envID = IndexIn(enID, envObj.Count);

        Log.Info("coins: " + coins + " life: " + extraLives + " gems: " + gems + " level: " + level + " enID: " + enID +
                 "/" + envID + " bsID " + bsID + "/" + bossID);
    }

    /// <summary>The level's environment, and the groups of objects each screen shows or hides.</summary>
    private void PlaceEnvironmentAndGatherScreens()
    {
        if (envObj.Count > 0) Clone(envObj[envID], new Vector3(0f, 0f, 5.6f), Quaternion.Identity);

        // The groups of objects each screen shows or hides, gathered once while they are all active.
        ShowOnPauseObjects = Tagged(Tags.ShowOnPause).ToList();
        HideOnPauseObjects = Tagged(Tags.HideOnPause).ToList();
        ShowOnDeathObjects = Tagged(Tags.ShowOnDeath).ToList();
        HideOnDeathObjects = Tagged(Tags.HideOnDeath).ToList();
        ShowOnStartObjects = Tagged(Tags.ShowOnStart).ToList();
        HideOnStartObjects = Tagged(Tags.HideOnStart).ToList();
        ShowOnWinObjects = Tagged(Tags.ShowOnWin).ToList();
        HideOnWinObjects = Tagged(Tags.HideOnWin).ToList();
        LootBoxObjects = Tagged(Tags.LootBox).ToList();
        HideOnSettings = Tagged(Tags.HideOnSettings).ToList();
        HideOnFirstStartObjects = Tagged(Tags.HideOnFirstStart).ToList();
    }

    /// <summary>On the very first start: the starting values are stored and the tutorial-only objects hidden.</summary>
    private void FirstStart()
    {
        if (level < 1)
        {
            level = 1;
            Prefs.SetInt(SavedProgress.CurrentLevel, 1);
            SaveLastLootBoxTime();
            SaveLastAddTime();
            sfxVolToggle();
            bgmVolToggle();
            notificationsEnabled = 0;
            Prefs.SetInt(SavedProgress.NotificationsEnabled, notificationsEnabled);
            if (musicBox is { } m) m.musicVolume = bgmVolume;
            Host.Mixer.ListenerVolume = sfxVolume;
            resetVars();
            coins = Prefs.GetInt(SavedProgress.TotalCoins);
            extraLives = Prefs.GetInt(SavedProgress.ExtraLives);
            gems = Prefs.GetInt(SavedProgress.TotalGems);
        }

        Log.Info("Android");
        if (coins < 1 && level == 1) hideFirstStart();
    }

    /// <summary>The kind of level from the level number, cycling through the table past its end.</summary>
    private void PickLevelType()
    {
        var n = levelTypes.Count;
        var index = level - 1;
        if (level > n && n > 0) index = (level - 1) % n;
        Log.Info(level + " / " + index + " LEVEL " + levelType + " / " + n);
        levelType = n > 0 && index >= 0 ? levelTypes[index] : 0;
    }

    /// <summary>Game time stands still behind the start screen; every other screen is hidden.</summary>
    private void ShowStartScreen()
    {
        Time.Scale = 0f;
        hidePaused();
        hideDeath();
        hideWin();
        showStart();
        settingPanel?.SetActive(false);
    }

    /// <summary>The level's goal (score, gold or time), gold multiplier, message and progress bar.</summary>
    private void SetLevelGoal()
    {
        InitialDifficulty = GenerateRock.Shared(Host).difficulty;
        var T = BaseTarget(InitialDifficulty);
        scoreTarget = T;

        // Timed levels show a clock instead of the progress bar.
        var timed = LevelKind.IsTimed();
        SetActive(progressBar, !timed);
        SetActive(progressBarHP, false);
        SetActive(progressBarTime, timed);

        // Each kind of level sets its own goal, gold multiplier and message.
        switch (LevelKind)
        {
            case LevelType.GoldCollection:
                scoreTarget = 1000 * (int)MathF.Ceiling((T * 0.125f + 80f) / 50f);
                levelMessage = "COLLECT " + scoreTarget + " GOLD";
                goldMult = 2;
                SetText(levelInfoText, "MORE GOLD!");
                break;
            case LevelType.TripleGold:
                goldMult = 3;
                levelMessage = "x3 GOLD DROP!";
                scoreTarget = 500 * (int)MathF.Ceiling((T / 5f + 80f) / 50f);
                SetText(levelInfoText, "COLLECT GOLD");
                break;
            case LevelType.Survival:
                scoreTarget = 45;
                levelMessage = "SURVIVE 45 SEC";
                SetText(levelInfoText, "SURVIVE 45 SEC");
                break;
            case LevelType.GemBonus:
                noDeath = true;
                levelMessage = "BONUS LEVEL : GEMS";
                scoreTarget = 5 * Random.RangeInclusive(6, 8);
                SetText(levelInfoText, "BONUS GEMS LEVEL");
                if (levelInfoText != null) levelInfoText.Color = new Color(1f, 0f, 0f, 1f);
                break;
            case LevelType.Boss:
                levelMessage = "ATTENTION! BOSS INCOMING!";
                scoreTarget = 500 * (int)MathF.Ceiling(InitialDifficulty * 10f / 500f);
                goldMult = 1;
                SetActive(progressBar, false);
                SetActive(progressBarTime, false);
                SetActive(progressBarHP, true);
                summonBoss();
                SetText(levelInfoText, "BOSS LEVEL");
                break;
            case LevelType.QuadrupleGoldBonus:
                levelMessage = "BONUS LEVEL : x4 GOLD";
                noDeath = true;
                scoreTarget = 5 * Random.RangeInclusive(6, 8);
                goldMult = 4;
                SetText(levelInfoText, "BONUS LEVEL");
                break;
            default:
                levelMessage = "INCOMING ROCK SHOWER!";
                SetText(levelInfoText, "SMASH ROCKS!");
                break;
        }

        // The first four levels teach the game.
        switch (level)
        {
            case 1:
                levelMessage = "BLAST ROCKS AND COLLECT GOLD!";
                SetText(levelInfoText, "COLLECT GOLD!");
                scoreTarget = 160;
                goldMult = 10;
                break;
            case 2:
                levelMessage = "DESTROY ALL ROCKS!";
                SetText(levelInfoText, "UPGRADE CANNON!");
                scoreTarget = 200;
                goldMult = 5;
                break;
            case 3:
                levelMessage = "TIME TO BLAST!";
                SetText(levelInfoText, "BLAST ROCKS!");
                scoreTarget = 360;
                break;
            case 4:
                scoreTarget = 12000;
                levelMessage = "UPGRADE COIN VALUE!";
                break;
        }
    }

    protected override void Destroyed()
    {
        if (focusHandler != null) Host.FocusChanged -= focusHandler;
        focusHandler = null;
    }

    /// <summary>The base target T = 250 × r(r(D × 50) ÷ 50), r rounding halves to even.</summary>
    public static int BaseTarget(float difficulty) => 250 * (int)MathF.Round(MathF.Round(difficulty * 50f) / 50f);

    /// <summary>This level's type (any integer outside the list's kinds plays as a rock shower).</summary>
    public LevelType LevelKind
    {
        get => (LevelType)levelType;
        set => levelType = (int)value;
    }

    /// <summary>Clones the boss of this level at (0, 30, -0.8).</summary>
    public void summonBoss()
    {
        if (bossObj.Count == 0)
        {
            Log.Warn("boss level " + level + " has no boss templates to summon from; playing it without a boss");
            return;
        }
        Clone(bossObj[bossID], new Vector3(0f, 30f, -0.8f), Quaternion.Identity);
    }

    // ------------------------------------------------------------------ play flow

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

    public void hideFirstStart() => SetGroup(HideOnFirstStartObjects, false);

    public void showPaused()
    {
        SetGroup(ShowOnPauseObjects, true);
        SetGroup(HideOnPauseObjects, false);
    }

    public void hidePaused()
    {
        SetGroup(ShowOnPauseObjects, false);
        SetGroup(HideOnPauseObjects, true);
    }

    public void showDeath()
    {
        SaveCustomEvent("Death");
        PlayTune(looseTune1);
        musicBox?.dimmGameMusicVol();
        SetGroup(ShowOnDeathObjects, true);
        SetGroup(HideOnDeathObjects, false);
    }

    public void hideDeath()
    {
        SetGroup(ShowOnDeathObjects, false);
        SetGroup(HideOnDeathObjects, true);
    }

    public void showWin()
    {
        SaveCustomEvent("Win");
        PlayTune(winTune1);
        musicBox?.dimmGameMusicVol();
        SetGroup(ShowOnWinObjects, true);
        SetGroup(HideOnWinObjects, false);
    }

    /// <summary>Plays a jingle on the controller's own source, cutting off whatever it was playing.</summary>
    private void PlayTune(AudioClip? tune)
    {
        if (myAudio == null) return;
        myAudio.Stop();
        myAudio.Clip = tune;
        myAudio.Play();
    }

    public void hideWin()
    {
        SetGroup(ShowOnWinObjects, false);
        SetGroup(HideOnWinObjects, true);
    }

    // ------------------------------------------------------------------ score, coins and HUD

    public void gainScore(float bonus, int bonusType)
    {
        if (bonusType == levelType) score += bonus;
    }

    /// <summary>Adds to the score when the event is of this level's type.</summary>
    public void gainScore(float bonus, LevelType bonusType) => gainScore(bonus, (int)bonusType);

    public void gainCoin(int addCoins)
    {
        coins += addCoins * goldMult;
        Prefs.SetInt(SavedProgress.TotalCoins, coins);
        if (LevelKind.IsGold()) gainScore(addCoins * goldMult, levelType);
    }

    /// <summary>Credits gems picked up (the gem level's drops, a loot box's) and stores the total at once, as coins are.</summary>
    public void gainGem(int addGems)
    {
        gems += addGems;
        Prefs.SetInt(SavedProgress.TotalGems, gems);
    }

    public void reDrawScore()
    {
        coins = Prefs.GetInt(SavedProgress.TotalCoins);
        var S = Math.Min(score, scoreTarget);

        if (LevelKind.IsTimed()) ShowScore(0, (int)MathF.Ceiling(scoreTarget - S), 0);
        else if (LevelKind == LevelType.Boss) ShowScore(1, (int)MathF.Ceiling(scoreTarget - S), 0);
        else ShowScore(2, (int)MathF.Ceiling(S), scoreTarget);

        if (score >= scoreTarget && LevelKind != LevelType.Boss) Win();

        var F = scoreTarget > 0 ? Math.Min(S / scoreTarget, 1f) : 1f;
        SetFill(progressBar, F);
        SetFill(progressBarHP, 1f - F);
        SetFill(progressBarTime, F);

        if (coinBar != null && coins != shownCoins) coinBar.Text = num2k(shownCoins = coins);
        if (livesBar != null && extraLives != shownLives)
            livesBar.Text = (shownLives = extraLives) < 100 ? extraLives.ToString(Inv) : "99+";
        if (gemBar != null && gems != shownGems) gemBar.Text = num2k(shownGems = gems);
    }

    // kind 0: seconds left; 1: boss hit points left; 2: score over target.
    private void ShowScore(int kind, int a, int b)
    {
        if (scoreBar == null || (kind == shownScoreKind && a == shownScoreA && b == shownScoreB)) return;
        shownScoreKind = kind;
        shownScoreA = a;
        shownScoreB = b;
        scoreBar.Text = kind switch
        {
            0 => a.ToString(Inv) + " sec",
            1 => num2k(a),
            _ => num2k(a) + " / " + num2k(b),
        };
    }

    /// <summary>The game's number abbreviation: above 10000, one decimal cut (not rounded) and K, M or B.</summary>
    public static string num2k(int val)
    {
        long d = 1000;
        var i = 0;
        while (true)
        {
            var n = d * 1000;
            if (!(n < val)) break;
            d = n;
            i++;
            if (d > 1_000_000_000) break;
        }
        if (val < 10001) return val.ToString(Inv);
        var q = val / (d / 10);
        return ((float)q / 10f).ToString("G7", Inv) + Suffixes[i];
    }

    // ------------------------------------------------------------------ extra lives and adverts

    public void xtraLifeMode()
    {
        ExtraLive?.SetActive(extraLives >= 1);
        xtraBtn?.Obj.SetActive(extraLives < 1);
    }

    /// <summary>How long a revived cannon passes through rocks and bosses, in game seconds.</summary>
    public const float ImmuneSeconds = 1f;

    private void Revive()
    {
        foreach (var o in Tagged(Tags.Player))
        {
            if (o.Get<PlayerControll>() is { } cannon) cannon.alive = true;
            hideDeath();
            reDrawScore();
            PlayerImmune();
            Invoke(nameof(PlayerImmune), ImmuneSeconds);
            Time.Scale = currentTimeScale;
        }
    }

    public void useExtraLifeControl()
    {
        SaveCustomEvent("Extra Life");
        Play(btnClick);
        musicBox?.restoreGameMusicVol();
        Revive();
        Prefs.SetInt(SavedProgress.ExtraLives, extraLives - 1);
        extraLives--;
        xtraLifeMode();
        reDrawScore();
    }

    public const string RevivalSkipWarning = "Skip the video and the revival is not earned: the level starts again.";

    public void ShowRewardedVideo()
    {
        if (!Ads.IsReady(myPlacementId)) return;
        SaveLastAddTime();
        // A skipped video forfeits the revival: the player is told so before the skip goes through.
        Ads.SkipWarning = RevivalSkipWarning;
        Ads.Show(myPlacementId);
    }

    public void xtraControl()
    {
        musicBox?.restoreGameMusicVol();
        xtraLife = false;
        SaveCustomEvent("Extra Life Video");
        Ads.Initialize(gameId, testMode);
        Revive();
    }

    public void PlayerImmune()
    {
        foreach (var o in Tagged(Tags.Player))
        {
            if (o.Get<PlayerControll>() is { } cannon) cannon.imuneState = doCollide;
            foreach (var rock in Tagged(Tags.Rock)) Host.Physics.Ignore(o, rock, doCollide);
            foreach (var boss in Tagged(Tags.Boss)) Host.Physics.Ignore(o, boss, doCollide);
        }
        doCollide = !doCollide;
    }

    public void SaveLastAddTime() => Prefs.SetString(SavedProgress.LastAddTime, StoredTime.Write(Host.Clock.Now));

    public void GetLastAddTime() => lastAddTime = StoredTime.Read(Prefs.GetString(SavedProgress.LastAddTime)) ?? DateTime.MinValue;

    private void BetweenLevelsAdvert()
    {
        GetLastAddTime();
        var elapsed = SecondsSince(lastAddTime);
        if (elapsed > pauseBetweenAds && Time.RealSinceStart > 300.0)
        {
            timedAd = true;
            Log.Info("Time to show adds" + elapsed.ToString(Inv));
            if (Ads.IsReady(myPlacementId))
            {
                SaveLastAddTime();
                Ads.SkipWarning = null;
                Ads.Show(myPlacementId);
                Log.Info("Add finished?");
            }
        }
    }

    public void OnAdReady(string placementId)
    {
        if (placementId != myPlacementId || xtraBtn == null) return;
        xtraBtn.Interactable = xtraLife && Ads.IsReady(placementId);
    }

    public void OnAdError(string message) { }

    public void OnAdStart(string placementId) { }

    public void OnAdFinish(string placementId, AdResult result)
    {
        switch (result)
        {
            case AdResult.Failed:
                Log.Warn("The ad did not finish due to an error.");
                restartControl();
                break;
            case AdResult.Skipped:
                Log.Info("Ad Skipped");
                restartControl();
                break;
            case AdResult.Finished when timedAd:
                Log.Info("We do restart...");
                Prefs.Flush();
                Host.LoadScene(GameScenes.StartScene);
                break;
            case AdResult.Finished:
                Log.Info("Reward user...");
                xtraControl();
                break;
        }
    }

    // ------------------------------------------------------------------ loot box

    /// <summary>One box in this many (not boxes of gold) holds gems besides its gold, from the least to the most below.</summary>
    public const int LootGemOdds = 5, LootGemsMin = 10, LootGemsMax = 30;

    public void LootBoxOpen()
    {
        if (looted) return;
        looted = true;
        if (!bossLoot) SaveLastLootBoxTime();

        Play(lootBox2open);
        coinsAdd = Prefs.GetFloat(SavedProgress.CoinsAdd);
        lootCube?.SetBool("boxOpened", true);

        var r = Random.Range(0, 1000);
        if (goldBox >= 1 || r < 940)
        {
            var u = Random.Range((coinsAdd + 1f) * 50f, (coinsAdd + 1f) * 100f);
            var b = (int)MathF.Round(u / 50f);
            int amount;
            if (goldBox >= 1)
            {
                amount = b * 150;
                if (amount <= 9999) amount = Random.RangeInclusive(8000, 11999);
            }
            else
            {
                amount = b * 50;
            }
            SetText(lootInfoText, num2k(amount) + " GOLD");
            Log.Info("Gold: " + amount + " Coins Before: " + coins);
            coins += amount;
            Prefs.SetInt(SavedProgress.TotalCoins, coins);
            Shower(coinShower);
            // Now and then a box that is not a box of gold holds a few gems besides.
            if (goldBox < 1 && Random.Range(0, LootGemOdds) == 0)
            {
                var found = Random.RangeInclusive(LootGemsMin, LootGemsMax);
                gainGem(found);
                SetText(lootInfoText, num2k(amount) + " GOLD + " + found + " GEMS");
            }
        }
        else
        {
            extraLives += Random.RangeInclusive(5, 8);
            Prefs.SetInt(SavedProgress.ExtraLives, extraLives);
            Shower(lifeShower);
            SetText(lootInfoText, num2k(extraLives) + " LIVES");
        }

        lootInfoText?.Obj.Get<IamPomping>()?.PompMe();
        lootShine?.Stop();
        lootPop?.Play();
        reDrawScore();
        if (goldBox >= 1)
        {
            goldBox--;
            Prefs.SetInt(SavedProgress.GoldBox, goldBox);
        }
        UpgradesObj?.Get<Upgrades>()?.reDrawBars();
        StartSequence(hideLootBox());
    }

    private static void Shower(ParticleEffect? effect)
    {
        if (effect == null) return;
        effect.Play();
        if (effect.Get<AudioSource>() is { } sound)
        {
            sound.PlayDelayed(0.4f);
            sound.Play();
        }
    }

    private IEnumerator hideLootBox()
    {
        yield return new WaitReal(0.8f);
        if (lootBox != null)
        {
            lootBox.SetActive(false);
            // The box is put away closed, ready for the next offer.
            lootCube?.SetBool("boxOpened", false);
        }
        looted = false;
        var wasBossLoot = bossLoot;
        if (bossLoot) bossLoot = false;
        yield return new WaitReal(1.2f);
        if (wasBossLoot)
        {
            showWin();
            // The rating is asked once the win card has been seen, on the next start screen, not over the card.
            RatingAfterWin.Due(Host);
        }
        else
        {
            showStart();
        }
        SetGroup(LootBoxObjects, false);
        bonusDisplayed = false;
        GiveSteering();
    }

    public void SaveLastLootBoxTime() => Prefs.SetString(SavedProgress.LastLootBoxTime, StoredTime.Write(Host.Clock.Now));

    public void GetLastLootBoxTime() =>
        lastLootBoxTime = StoredTime.Read(Prefs.GetString(SavedProgress.LastLootBoxTime)) ?? DateTime.MinValue;

    private double LootBoxSeconds()
    {
        GetLastLootBoxTime();
        return SecondsSince(lastLootBoxTime);
    }

    private void HideLootTimer()
    {
        if (lootTimer == null) return;
        lootTimer.Obj.SetActive(false);
        // Put away, the timer forgets its "ready" pulse; it shows again counting afresh.
        lootTimer.SetBool("bonusReady", false);
    }

    // ------------------------------------------------------------------ settings and reset

    public void settingsOnControl()
    {
        Play(btnClick);
        bonusDisplayed = true;
        slideToStart?.SetBool("slideDown", true);
        settingPanel?.SetActive(true);
        SetGroup(HideOnSettings, false);
        TakeSteering();
    }

    public void settingsOffControl()
    {
        Play(btnClick);
        bonusDisplayed = false;
        slideToStart?.SetBool("slideDown", false);
        settingPanel?.SetActive(false);
        SetGroup(HideOnSettings, true);
        GiveSteering();
    }

    public void sfxVolToggle()
    {
        if (sfxVolume != 0f)
        {
            sfxVolume = 0f;
            SetSprite(sfxBtn, sfxOff);
        }
        else
        {
            sfxVolume = 1f;
            SetSprite(sfxBtn, sfxOn);
        }
        Prefs.SetFloat(SavedProgress.SfxVolume, sfxVolume);
        Host.Mixer.ListenerVolume = sfxVolume;
    }

    public void bgmVolToggle()
    {
        if (bgmVolume != 0f)
        {
            bgmVolume = 0f;
            SetSprite(musicBtn, musicOff);
        }
        else
        {
            bgmVolume = 1f;
            SetSprite(musicBtn, musicOn);
        }
        Prefs.SetFloat(SavedProgress.BgmVolume, bgmVolume);
        if (musicBox is { } box) box.musicVolume = bgmVolume;
    }

    public void notificationToggle()
    {
        if (notificationsEnabled != 0)
        {
            notificationsEnabled = 0;
            SetSprite(noticeBtn, noticeOff);
        }
        else
        {
            notificationsEnabled = 1;
            SetSprite(noticeBtn, noticeOn);
        }
        Prefs.SetInt(SavedProgress.NotificationsEnabled, notificationsEnabled);
    }

    public void policyLink() => Host.Services.Urls.Open(privacyPolicyUrl);

    public void resetVars()
    {
        Prefs.SetInt(SavedProgress.TotalCoins, 0);
        Prefs.SetInt(SavedProgress.TotalGems, 0);
        Prefs.SetFloat(SavedProgress.ShootAdd, 0f);
        Prefs.SetFloat(SavedProgress.PowerAdd, 0f);
        Prefs.SetFloat(SavedProgress.CoinsAdd, 0f);
        Prefs.SetInt(SavedProgress.ExtraLives, 3);
        Prefs.SetInt(SavedProgress.CurrentLevel, 1);
        Prefs.SetInt(SavedProgress.CurrentEnv, 0);
        Prefs.SetInt(SavedProgress.BossId, 0);
        Prefs.SetInt(SavedProgress.CannonBase, 1);
        Prefs.SetInt(SavedProgress.CannonZap, 0);
        Prefs.SetInt(SavedProgress.CannonPlasma, 0);
        Prefs.SetInt(SavedProgress.CannonMinigun, 0);
        Prefs.SetInt(SavedProgress.CannonMortar, 0);
        Prefs.SetString(SavedProgress.SelectedCannon, CannonKinds.Base);
    }

    public void resetControl()
    {
        Play(btnClick);
        resetVars();
        Host.LoadScene(GameScenes.StartScene);
    }

    /// <summary>Testers' preset: a late level with every upgrade far along.</summary>
    public void resetControl2()
    {
        Play(btnClick);
        resetVars();
        Prefs.SetInt(SavedProgress.TotalCoins, 0);
        Prefs.SetInt(SavedProgress.TotalGems, 0);
        Prefs.SetFloat(SavedProgress.ShootAdd, 1600f);
        Prefs.SetFloat(SavedProgress.PowerAdd, 1600f);
        Prefs.SetFloat(SavedProgress.CoinsAdd, 1600f);
        Prefs.SetInt(SavedProgress.ExtraLives, 1);
        Prefs.SetInt(SavedProgress.CurrentLevel, 81);
        Prefs.SetInt(SavedProgress.CurrentEnv, 8);
        Prefs.SetInt(SavedProgress.BossId, 8);
        Host.LoadScene(GameScenes.StartScene);
    }

    // ------------------------------------------------------------------ usage events

    public void SaveCustomEvent(string eventName)
    {
        var data = "lvl:" + level.ToString(Inv) +
                   "|levelType:" + levelType.ToString(Inv) +
                   "|score:" + score.ToString("G7", Inv) +
                   "|scoreTarget:" + scoreTarget.ToString(Inv) +
                   "|shootAdd:" + Prefs.GetFloat(SavedProgress.ShootAdd).ToString("G7", Inv) +
                   "|powerAdd:" + Prefs.GetFloat(SavedProgress.PowerAdd).ToString("G7", Inv) +
                   "|coinsAdd:" + Prefs.GetFloat(SavedProgress.CoinsAdd).ToString("G7", Inv) +
                   "|extraLives:" + extraLives.ToString(Inv) +
                   "|envID:" + envID.ToString(Inv) +
                   "|bossID:" + bossID.ToString(Inv) +
                   "|coins:" + Prefs.GetInt(SavedProgress.TotalCoins).ToString(Inv);
        var parameters = new Dictionary<string, object>
        {
            ["data"] = data,
            ["timePlayed"] = Time.SinceLoad - TimeOfLaunch,
        };
        Host.Services.Stats.Custom(eventName, parameters);
    }

    // ------------------------------------------------------------------ helpers

    private static List<int> NewList(int count, int value)
    {
        var list = new List<int>(count);
        for (var i = 0; i < count; i++) list.Add(value);
        return list;
    }

    private static int IndexIn(int counter, int count)
    {
        if (count <= 0) return 0;
        var i = counter % count;
        return i < 0 ? i + count : i;
    }

    private double SecondsSince(DateTime then) =>
        then == DateTime.MinValue ? double.MaxValue : (Host.Clock.Now - then).TotalSeconds;

    private static void SetGroup(List<SceneObject> group, bool active)
    {
        foreach (var o in group)
            if (!o.IsDestroyed) o.SetActive(active);
    }

    private static void SetText(UiText? widget, string text)
    {
        if (widget != null) widget.Text = text;
    }

    private static void SetSprite(UiImage? image, string sprite)
    {
        if (image != null) image.Sprite = sprite;
    }

    private static void SetFill(UiImage? image, float amount)
    {
        if (image != null) image.FillAmount = amount;
    }

    private static void SetActive(Component? c, bool active) => c?.Obj.SetActive(active);

    private void Play(AudioClip? clip)
    {
        if (clip != null) myAudio?.PlayOneShot(clip);
    }

    /// <summary>The cannon stops following the pointer (a menu or box covers the field).</summary>
    private void TakeSteering()
    {
        foreach (var o in Tagged(Tags.Player))
            if (o.Get<PlayerControll>() is { } cannon) cannon.slideArea = ScreenRect.Empty;
    }

    /// <summary>The cannon follows the pointer again in the lower half of the screen.</summary>
    private void GiveSteering()
    {
        foreach (var o in Tagged(Tags.Player))
            if (o.Get<PlayerControll>() is { } cannon)
                cannon.slideArea = new ScreenRect(0, 0, Input.ScreenWidth, Input.ScreenHeight / 2);
    }
}
