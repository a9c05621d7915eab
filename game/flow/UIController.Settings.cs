/*
 * Runs the settings panel: opening and closing it, switching effects, music and notifications, and
 * resetting saved progress. Each switch flips its field between 0 and 1, changes its button's
 * sprite and stores the value at once; the volume switches also apply it to the running game. The
 * resets write the store first and then load the start scene, because a level takes its state from
 * saved progress.
 */
using Rockfall.Game.Cannon;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

public partial class UIController
{
    // The settings panel and its switches.
    public int notificationsEnabled;
    public float bgmVolume;
    public float sfxVolume;
    /// <summary>The privacy-policy page; the setting "privacy-url" overrides it.</summary>
    public string privacyPolicyUrl = "https://rockfall.example/privacy";
    public SceneObject? settingPanel;
    public UiImage? musicBtn, sfxBtn, noticeBtn;
    public string musicOn = Sprites.MusicOn, musicOff = Sprites.MusicOff;
    public string sfxOn = Sprites.SfxOn, sfxOff = Sprites.SfxOff;
    public string noticeOn = Sprites.NoticeOn, noticeOff = Sprites.NoticeOff;

    public void settingsOnControl()
    {
        Play(btnClick);
        // While this is true LinkReturn does not leave for the title scene, so an incoming link
        // waits until the panel is closed.
        bonusDisplayed = true;
        slideToStart?.SetBool("slideDown", true);
        settingPanel?.SetActive(true);
        SetGroup(HideOnSettings, false);
        // Empties the cannon's slide area so that dragging on the panel does not steer it;
        // settingsOffControl gives back the lower half of the screen.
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
        // Anything but zero counts as on, so a stored 0.4 goes to 0 on the first press and to 1 on
        // the second, not back to 0.4.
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
        // The property searches the tagged objects on every read, so the result is held in a
        // local; with no music box the choice is only stored.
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

    /// <summary>
    /// Writes only to the store: the fields in memory keep their values, and reDrawScore later
    /// reads coins back from it. The sound and notification choices are left alone.
    /// </summary>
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
        // Selects the one cannon kind left at 1 above, so a reset never leaves a kind selected
        // whose entry is 0.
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
        // Must come before the writes below, which override part of it; run afterwards it would
        // wipe the preset. The cannon entries keep their reset values.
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
}
