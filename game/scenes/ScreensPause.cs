using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The pause screen: a card over the frozen field with RESUME, RESTART, SETTINGS and HOME (and, for testers, a
/// skip-level control). RESTART and HOME ask first, in the card, since they throw this try away.
/// </summary>
internal static class ScreensPause
{
    public static void Build(Scene scene, UIController ui)
    {
        var root = Canvas(scene, "PauseScreen", 30, Tags.ShowOnPause);
        Backdrop(root);
        var dev = scene.Host.Options.Dev;
        var card = CardWithTitle(root, "PauseCard", 420, dev ? 610 : 530, 0, "PAUSED", Color.White, out _);
        var pause = card.Add(new PauseMenu());

        var menu = Node(card, "PauseMenu", UiRect.Stretch());
        pause.menu = menu;
        // The corner control is hidden while paused, so the card carries its own way back; it calls the same toggle.
        var resume = Button(menu, "resumeControl", UiRect.At(0.5f, 1f, 300, 88, 0, -164), "RESUME", Green, ui.pauseControl, Sprites.Play, 40f);
        resume.BacksOut = true;
        Button(menu, "askRestart", UiRect.At(0.5f, 1f, 300, 76, 0, -262), "RESTART", Orange, pause.askRestart, Sprites.Restart, 32f);
        Button(menu, "settingsFromPause", UiRect.At(0.5f, 1f, 300, 76, 0, -350), "SETTINGS", Blue, pause.settingsFromPause, Sprites.Gear, 32f);
        Button(menu, "askHome", UiRect.At(0.5f, 1f, 300, 76, 0, -438), "HOME", Grey, pause.askHome, Sprites.ArrowLeft, 32f);
        if (dev)
        {
            // The testers' skip sits on this card, so it puts the card away before the win takes the screen.
            var skip = Button(menu, "winControll", UiRect.At(0.5f, 1f, 300, 70, 0, -526), "SKIP LEVEL", Orange, null, Sprites.Next, 30f);
            skip.AddClick(ui.hidePaused);
            skip.AddClick(ui.winControll);
        }

        var question = Node(card, "PauseQuestion", UiRect.Stretch());
        pause.question = question;
        var text = Label(question, "PauseQuestionText", UiRect.At(0.5f, 1f, 360, 150, 0, -220), "", 32f, Pale);
        text.Wrap = true;
        text.Outline = 2.5f;
        pause.questionText = text;
        var yes = Button(question, "confirmPause", UiRect.At(0.5f, 1f, 300, 80, 0, -350), "RESTART", Orange, pause.confirm, fontSize: 34f);
        pause.confirmCaption = yes.Obj.Find("Label")!.Get<UiText>();
        // Keys land on the answer that loses nothing.
        var keep = Button(question, "keepPlaying", UiRect.At(0.5f, 1f, 300, 80, 0, -444), "KEEP PLAYING", Green, pause.keepPlaying, Sprites.Play, 32f);
        keep.FocusOrder = -1;
        keep.BacksOut = true;
        question.SetActive(false);
        // Resuming by another way (P, the pad's start button) never leaves the question waiting.
        resume.AddClick(pause.keepPlaying);
    }
}
