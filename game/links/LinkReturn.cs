using Rockfall.Game.Scenes;
using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>
/// Takes a link handed over while the game runs back to the title scene, whose <see cref="Spin"/> keeps its values.
/// It waits for the start screen at rest (no play under way, no loot box or settings open), so a link never throws
/// away an attempt or a reward.
/// </summary>
public sealed class LinkReturn : Component
{
    protected override void Frame()
    {
        if (!Host.Services.Links.HasPending || Host.IsLeavingScene || Time.Scale != 0f) return;
        foreach (var o in Tagged("UIController"))
        {
            if (o.Get<UIController>() is not { startScreen: true, bonusDisplayed: false }) return;
        }
        Log.Info("a link came in; opening it");
        Host.LoadScene(GameScenes.EntryScene);
    }
}
