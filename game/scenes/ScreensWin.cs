using Rockfall.Game.Flow;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>The win screen: the good news, what the level brought (its score and coins, counted up), and the control that goes on to the next level.</summary>
internal static class ScreensWin
{
    public static void Build(Scene scene, UIController ui, SceneObject tally)
    {
        var root = Canvas(scene, "WinScreen", 30, Tags.ShowOnWin);
        Backdrop(root);
        var card = CardWithTitle(root, "WinCard", 460, 440, 0, "LEVEL CLEAR!", Gold, out var title);
        var count = new ResultCount { tally = tally };
        count.scoreCaption = Row(card, "ScoreRow", -150, null, "SCORE", out count.scoreValue);
        count.coinsCaption = Row(card, "CoinsRow", -214, Sprites.GoldDisc, "COINS", out count.coinsValue);
        count.coinsIcon = card.Find("CoinsRow")?.Find("Icon")?.Get<UiImage>();
        card.Add(count);
        var line = Label(card, "WinText", UiRect.At(0.5f, 1f, 420, 44, 0, -272), "Well played!", 30f, Pale);
        line.Outline = 2f;
        // A bonus level ends rather than being cleared: its card says how, and that its pay is kept.
        card.Add(new BonusCard { title = title, line = line });
        Button(card, "nextControl", UiRect.At(0.5f, 0f, 320, 92, 0, 84), "NEXT LEVEL", Green, ui.nextControl, Sprites.Next, 40f);
    }

    // One figure of the result: its name at the left of a dark plate, its value at the right.
    private static UiText Row(SceneObject card, string name, float y, string? sprite, string caption, out UiText value)
    {
        var row = Panel(card, name, UiRect.At(0.5f, 1f, 360, 54, 0, y), Plate, corner: 18f);
        var x = 24f;
        if (sprite != null)
        {
            Icon(row.Obj, "Icon", UiRect.At(0f, 0.5f, 38, 38, 38, 0), sprite);
            x = 66f;
        }
        var label = Label(row.Obj, "Caption", UiRect.At(0f, 0.5f, 140, 44, x + 70f, 0), caption, 28f, Pale, TextAlign.Left);
        label.Outline = 2f;
        value = Label(row.Obj, "Value", UiRect.At(1f, 0.5f, 130, 44, -85, 0), "0", 34f, Gold, TextAlign.Right);
        value.Outline = 3f;
        return label;
    }
}
