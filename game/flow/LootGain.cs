using System.Globalization;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// Under a loot box's reward of lives, which tells the new total, the lives the box added ("+7 added"), noted from the
/// count as the box came.
/// </summary>
public sealed class LootGain : Component
{
    public UiText? text;

    private ShowWatch watch;
    private int livesBefore, shown = -1;

    protected override void LateFrame()
    {
        var ui = Controller();
        if (ui == null || text == null) return;
        if (watch.ShownAgain(Time.FrameCount))
        {
            livesBefore = ui.extraLives;
            shown = -1;
        }
        var gain = Math.Max(0, ui.extraLives - livesBefore);
        if (gain == shown) return;
        shown = gain;
        text.Text = gain > 0 ? "+" + gain.ToString(CultureInfo.InvariantCulture) + " added" : "";
    }

    private UIController? Controller()
    {
        foreach (var o in Tagged(Tags.UIController))
            if (o.Get<UIController>() is { } c) return c;
        return null;
    }
}
