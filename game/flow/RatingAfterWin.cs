using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;

namespace Rockfall.Game.Flow;

/// <summary>A rating asked for as a level is won: held until the win card has been seen and left.</summary>
public sealed class RatingAfterWinShared
{
    public bool due;
}

/// <summary>
/// Asks the rating prompt on the start screen that follows the win card it was due at, once that screen stands at
/// rest (no loot box in front), so the popup never covers the card that tells the player they won.
/// </summary>
public sealed class RatingAfterWin : Component
{
    /// <summary>Real seconds the start screen stands before the prompt is asked.</summary>
    public float settle = 0.6f;

    private float stood;

    /// <summary>Notes that a rating is due after this level's win card.</summary>
    public static void Due(Host host) => host.Shared<RatingAfterWinShared>().due = true;

    protected override void Frame()
    {
        var shared = Host.Shared<RatingAfterWinShared>();
        if (!shared.due) return;
        var atRest = false;
        foreach (var o in Tagged(Tags.UIController))
            if (o.Get<UIController>() is { startScreen: true, bonusDisplayed: false, Victory: false }) atRest = Time.Scale == 0f;
        stood = atRest ? stood + Time.UnscaledDelta : 0f;
        if (stood < settle) return;
        shared.due = false;
        Host.Services.Rating.Request();
    }
}
