using Rockfall.Game.Flow;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The death screen: a card that offers a way back into the same attempt (spend an extra life, or, with none
/// left, watch a video), and a control to try the level again.
/// </summary>
internal static class ScreensDeath
{
    public static void Build(Scene scene, UIController ui)
    {
        var root = Canvas(scene, "DeathScreen", 30, Tags.ShowOnDeath);
        // The card waits for the cannon's explosions before it covers the field.
        root.Add(new Animator());
        root.Add(new DelayedEntrance());
        Backdrop(root);
        var card = CardWithTitle(root, "DeathCard", 460, 540, 0, "CRASHED!", new Color(1f, 0.45f, 0.4f), out _);
        Icon(card, "Skull", UiRect.At(0.5f, 1f, 96, 96, 0, -158), Sprites.Skull, Pale);
        var line = Label(card, "ReviveText", UiRect.At(0.5f, 1f, 420, 44, 0, -236), "Keep your score and carry on!", 28f, Pale);
        line.Outline = 2f;

        // One of the two revival controls shows at a time: a life while there is one, else the video.
        var extra = Node(card, "ExtraLive", UiRect.At(0.5f, 1f, 360, 92, 0, -320));
        // Keys and pads press the way back first: a life, else the video, and only then a new try.
        Button(extra, "useExtraLifeControl", UiRect.At(0.5f, 0.5f, 360, 92), "USE A LIFE", Green, ui.useExtraLifeControl, Sprites.Heart, 36f)
            .FocusOrder = 0;
        ui.ExtraLive = extra;
        // The controller adds the video call itself and greys the button out while no video is ready.
        ui.xtraBtn = Button(card, "ShowRewardedVideo", UiRect.At(0.5f, 1f, 360, 92, 0, -320), "WATCH VIDEO", Blue, null, Sprites.Video, 34f);
        ui.xtraBtn.DisabledColor = new Color(0.55f, 0.55f, 0.6f, 1f);
        ui.xtraBtn.Obj.Add(new FadeWhenDisabled());
        ui.xtraBtn.FocusOrder = 1;

        Button(card, "restartControl", UiRect.At(0.5f, 0f, 300, 76, 0, 78), "TRY AGAIN", Grey, ui.restartControl, Sprites.Restart, 32f)
            .FocusOrder = 2;
    }
}
