using Rockfall.Platform;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>The pause screen: a card over the frozen field with a resume control (and, for testers, a skip-level control).</summary>
internal static class ScreensPause
{
    public static void Build(Scene scene, UIController ui)
    {
        var root = Canvas(scene, "PauseScreen", 30, "ShowOnPause");
        Backdrop(root);
        var dev = scene.Host.Options.Dev;
        var card = CardWithTitle(root, "PauseCard", 420, dev ? 400 : 270, 0, "PAUSED", Color.White, out _);
        // The corner control is hidden while paused, so the card carries its own way back; it calls the same toggle.
        Button(card, "resumeControl", UiRect.At(0.5f, 1f, 300, 88, 0, -170), "RESUME", Green, ui.pauseControl, Sprites.Play, 40f);
        if (dev)
        {
            // The testers' skip sits on this card, so it puts the card away before the win takes the screen.
            var skip = Button(card, "winControll", UiRect.At(0.5f, 1f, 300, 70, 0, -280), "SKIP LEVEL", Orange, null, Sprites.Next, 30f);
            skip.AddClick(ui.hidePaused);
            skip.AddClick(ui.winControll);
        }
    }
}
