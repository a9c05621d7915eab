using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Flow;

/// <summary>
/// Notes the coin total at the moment play begins, so that the result card can tell the coins of this level alone
/// (not those of a loot box opened on the start screen).
/// </summary>
public sealed class LevelTally : Component
{
    private bool playing;

    /// <summary>The coin total as play began (until then, the current total).</summary>
    public int coinsAtStart;
    /// <summary>The gem total as play began, likewise.</summary>
    public int gemsAtStart;

    protected override void LateFrame()
    {
        if (playing) return;
        foreach (var o in Tagged(Tags.UIController))
            if (o.Get<UIController>() is { } ui) (coinsAtStart, gemsAtStart) = (ui.coins, ui.gems);
        // Time runs from the start tap on; from then on the level's coins count.
        if (Time.Scale > 0f) playing = true;
    }
}
