using Rockfall.Platform;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>The win screen: stars, the good news, and the control that goes on to the next level.</summary>
internal static class ScreensWin
{
    public static void Build(Scene scene, UIController ui)
    {
        var root = Canvas(scene, "WinScreen", 30, "ShowOnWin");
        Backdrop(root);
        var card = CardWithTitle(root, "WinCard", 460, 440, 0, "LEVEL CLEAR!", Gold, out _);
        for (var i = 0; i < 3; i++)
        {
            var big = i == 1;
            Icon(card, "Star" + i, UiRect.At(0.5f, 1f, big ? 104 : 80, big ? 104 : 80, (i - 1) * 104, big ? -170 : -180), Sprites.Star, Gold);
        }
        var line = Label(card, "WinText", UiRect.At(0.5f, 1f, 420, 44, 0, -252), "Well played!", 30f, Pale);
        line.Outline = 2f;
        Button(card, "nextControl", UiRect.At(0.5f, 0f, 320, 92, 0, 84), "NEXT LEVEL", Green, ui.nextControl, Sprites.Next, 40f);
    }
}
