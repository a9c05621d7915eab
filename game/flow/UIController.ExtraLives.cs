/*
 * Revives a dead cannon, either for a stored extra life or for a watched advert, and shows timed
 * adverts between levels. useExtraLifeControl revives at once, while ShowRewardedVideo only starts
 * the advert; its outcome comes back through OnAdFinish, which revives, restarts the level or
 * loads the start scene. Both kinds of advert share one placement, one stored time and one
 * listener, so timedAd tells them apart when an advert finishes.
 */
using Rockfall.Game.Cannon;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

public partial class UIController : IAdListener
{
    // Extra lives and rewarded adverts.
    public int extraLives = 1;
    public bool xtraLife;
    public bool timedAd;
    public bool doCollide = true;
    public float pauseBetweenAds = 240f;
    public DateTime lastAddTime;
    /// <summary>The advertising account's game id; the setting "ads-game-id" overrides it.</summary>
    public string gameId = "4153728";
    public bool testMode;
    public string myPlacementId = "rewardedVideo";
    public UiButton? xtraBtn;
    public SceneObject? ExtraLive;

    /// <summary>
    /// Shows one of two offers: ExtraLive while at least one life is left, the video button at
    /// zero.
    /// </summary>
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
            // Must be set by the time play resumes, because Frame calls deathControl for a cannon
            // that is not alive once time runs.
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
        // Stamped before showing, so that the restart after a skipped or failed video finds little
        // time elapsed and does not normally bring on a timed advert.
        SaveLastAddTime();
        // A skipped video forfeits the revival: the player is told so before the skip goes through.
        Ads.SkipWarning = RevivalSkipWarning;
        Ads.Show(myPlacementId);
    }

    public void xtraControl()
    {
        musicBox?.restoreGameMusicVol();
        // Cleared before Initialize, so that an OnAdReady from here on turns the video button off;
        // Create sets it again.
        xtraLife = false;
        SaveCustomEvent("Extra Life Video");
        Ads.Initialize(gameId, testMode);
        Revive();
    }

    /// <summary>
    /// Toggles rather than sets, so calls must pair up: with doCollide true, the first makes the
    /// cannon ignore the rocks and bosses tagged at that moment, and the one Revive schedules
    /// restores contact.
    /// </summary>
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

    /// <summary>
    /// A null from Read becomes the earliest date, which leaves only the running-time condition to
    /// hold a timed advert back.
    /// </summary>
    public void GetLastAddTime() => lastAddTime = StoredTime.Read(Prefs.GetString(SavedProgress.LastAddTime)) ?? DateTime.MinValue;

    private void BetweenLevelsAdvert()
    {
        GetLastAddTime();
        var elapsed = SecondsSince(lastAddTime);
        // Both conditions must hold: 250 seconds since the last advert but 290 of running shows
        // nothing.
        if (elapsed > pauseBetweenAds && Time.RealSinceStart > 300.0)
        {
            timedAd = true;
            Log.Info("Time to show adds" + elapsed.ToString(Inv));
            if (Ads.IsReady(myPlacementId))
            {
                SaveLastAddTime();
                // Clears the revival warning an earlier rewarded video may have left; no revival
                // is at stake here.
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
            // The guarded case has to precede the plain one, or a timed advert would earn a
            // revival.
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
}
