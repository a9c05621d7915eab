using System.Numerics;
using Rockfall.Game.Links;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

public partial class UIController
{
    // Which level this is, and the environment and boss it is played in.
    public int level;
    public int bsID;
    public int enID;
    public int bossID;
    public int envID;
    public List<SceneObject> bossObj = new();
    public List<SceneObject> envObj = new();
    public UiText? thisLvl, deepTXT;
    private Action<bool>? focusHandler;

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

    protected override void Destroyed()
    {
        if (focusHandler != null) Host.FocusChanged -= focusHandler;
        focusHandler = null;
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
}
