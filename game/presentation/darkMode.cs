using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Presentation;

/// <summary>
/// Night look for a level, set once at creation: the cannon picks light shot colours and the level's caption turns
/// light yellow, so both read against a dark sky.
/// </summary>
public sealed class darkMode : Component
{
    public static readonly Color CaptionColor = new(1f, 1f, 0.5f, 1f);

    protected override void Create()
    {
        foreach (var o in Tagged(Tags.Player))
            if (o.Get<PlayerControll>() is { } pc) pc.darkMode = true;
        foreach (var o in Tagged(Tags.UIController))
            if (o.Get<UIController>()?.levelInfoText is { } text) text.Color = CaptionColor;
    }
}
