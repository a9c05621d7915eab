using Rockfall.Game.Flow;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;

namespace Rockfall.Game.Links;

/// <summary>
/// Takes a link handed over while the game runs back to the title scene, whose <see cref="Spin"/> keeps its values.
/// It waits for the start screen at rest (no play under way, no loot box or settings open), so a link never throws
/// away an attempt or a reward, and for the run's first seconds to pass, so the game's start is counted once.
/// </summary>
public sealed class LinkReturn : Component
{
    /// <summary>Real seconds into the run before which the game scene opening again would count as the game's start.</summary>
    public const double StartWindow = 3.0;

    protected override void Frame()
    {
        if (!Host.Services.Links.HasPending || Host.IsLeavingScene || Time.Scale != 0f) return;
        if (Time.RealSinceStart < StartWindow) return;
        foreach (var o in Tagged(Tags.UIController))
        {
            if (o.Get<UIController>() is not { startScreen: true, bonusDisplayed: false }) return;
        }
        Log.Info("a link came in; opening it");
        Host.LoadScene(GameScenes.EntryScene);
    }
}
