using Rockfall.Game.Audio;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// Every tap on a control is heard: a click through the controller's one-shot sounds, unless the control's own
/// operation has just played the controller's button click (it is then heard once, not twice).
/// </summary>
public sealed class ClickVoice : Component
{
    public AudioClip? clickSound;
    public float volume = 0.7f;
    private int heard = -1;

    protected override void LateFrame()
    {
        var clicks = Host.Ui.Clicks;
        if (heard < 0 || clicks == heard || clickSound == null)
        {
            heard = clicks;
            return;
        }
        heard = clicks;
        var ui = Get<UIController>();
        if (ui?.myAudio is { IsPlaying: true } own && ReferenceEquals(own.Clip, ui.btnClick) && own.PlaybackTime < 0.1f) return;
        var sm = Get<SoundManager>();
        if (sm == null) return;
        sm.volume = volume;
        sm.pitch = 1f;
        sm.pan = 0f;
        sm.OneShotSound(clickSound, Obj.Position);
    }
}
