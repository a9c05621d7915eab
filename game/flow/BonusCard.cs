using Rockfall.Game.Cannon;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// The win card of a bonus level, which cannot be lost: it ends when the time is up or a rock lands on the cannon, so
/// the card says which and that what the level paid (its row of coins or gems) is kept, rather than "LEVEL CLEAR!".
/// </summary>
public sealed class BonusCard : Component
{
    public const string Title = "BONUS OVER!";
    public const string TimeUp = "Time's up! You keep what you won.";
    public const string Hit = "A rock ended it. You keep what you won.";

    public UiText? title, line;
    private string? normalTitle, normalLine;
    private ShowWatch watch;

    protected override void LateFrame()
    {
        if (!watch.ShownAgain(Time.FrameCount)) return;
        normalTitle ??= title?.Text;
        normalLine ??= line?.Text;
        foreach (var o in Tagged(Tags.UIController))
        {
            if (o.Get<UIController>() is not { } ui) continue;
            var bonus = ui.LevelKind.IsBonus();
            var hit = false;
            foreach (var p in Tagged(Tags.Player))
                if (p.Get<PlayerControll>() is { alive: false }) hit = true;
            if (title != null) title.Text = bonus ? Title : normalTitle ?? "";
            if (line != null) line.Text = !bonus ? normalLine ?? "" : hit ? Hit : TimeUp;
        }
    }
}
