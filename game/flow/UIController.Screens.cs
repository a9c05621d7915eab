/*
 * Switches the screens for pause, death and win by turning groups of scene objects on and off
 * through SetGroup, which skips destroyed objects. Showing the death or win screen also sends a
 * usage event, starts a jingle and dims the game music. The matching hide methods only flip the
 * object groups back; they touch neither the jingle nor the music volume.
 */
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Flow;

public partial class UIController
{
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

    public void hideFirstStart() => SetGroup(HideOnFirstStartObjects, false);

    public void showPaused()
    {
        // Order matters for an object listed in both groups: the second call wins, so it ends
        // hidden here and visible after hidePaused.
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
        // The event reads score, level and lives at the moment of the call, so it describes the
        // attempt that just ended.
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
}
