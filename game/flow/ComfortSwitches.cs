using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// The settings card's comfort switches, "reduce motion" and "mute in background". They belong to this computer
/// rather than to the progress, so they live in the platform's device settings, not in the preference store; each
/// takes effect at once and is saved at once.
/// </summary>
public sealed class ComfortSwitches : Component
{
    public UiImage? reduceMotionBtn;
    public UiImage? muteInBackgroundBtn;
    public string switchOn = Sprites.CheckOn, switchOff = Sprites.CheckOff;

    protected override void Create() => Show();

    public void reduceMotionToggle()
    {
        var s = Host.DeviceSettings;
        s.ReduceMotion = !s.ReduceMotion;
        Show();
    }

    public void muteInBackgroundToggle()
    {
        var s = Host.DeviceSettings;
        s.MuteInBackground = !s.MuteInBackground;
        Show();
    }

    private void Show()
    {
        var s = Host.DeviceSettings;
        if (reduceMotionBtn != null) reduceMotionBtn.Sprite = s.ReduceMotion ? switchOn : switchOff;
        if (muteInBackgroundBtn != null) muteInBackgroundBtn.Sprite = s.MuteInBackground ? switchOn : switchOff;
    }
}
