using Rockfall.Game.Flow;
using Rockfall.Game.Links;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The title scene the game opens on: a title card with the game's name over a few numbered rocks, the link
/// receiver, and the control that hands over to "Game Scene" at once behind a fade to the sky's colour. It lasts one
/// second, so the game scene still opens early enough in the run to count as the game's start.
/// </summary>
internal static class TitleScene
{
    public static readonly Color Sky = new(0.3f, 0.62f, 0.98f);
    private static readonly Color Night = new(0.12f, 0.09f, 0.28f);

    public static void Build(Scene scene)
    {
        var canvas = Canvas(scene, "TitleScreen", 0);
        var back = Panel(canvas, "Backdrop", UiRect.Stretch(), Night);
        Panel(back.Obj, "Horizon", UiRect.Band(0.1f, 0.42f), new Color(0.22f, 0.16f, 0.45f));
        Panel(back.Obj, "Ground", UiRect.Band(0f, 0.1f), new Color(0.24f, 0.5f, 0.3f));

        Rock(canvas, "Rock1", 0.26f, 0.26f, 150, new Color(0.95f, 0.42f, 0.3f), "12");
        Rock(canvas, "Rock2", 0.72f, 0.36f, 110, new Color(0.35f, 0.75f, 0.95f), "7");
        Rock(canvas, "Rock3", 0.56f, 0.15f, 80, new Color(0.65f, 0.85f, 0.3f), "3");

        // The transition plays on the trigger "start": the card lifts away and a curtain in the sky's colour fades in.
        var transitionNode = Node(canvas, "transition", UiRect.Stretch());
        var card = Node(transitionNode, "TitleCard", UiRect.At(0.5f, 0.6f, 520, 300));
        var name = Label(card, "GameName", UiRect.At(0.5f, 0.62f, 520, 150), "ROCKFALL", 96f, Gold);
        name.Outline = 9f;
        name.Shadow = 7f;
        var line = Label(card, "Tagline", UiRect.At(0.5f, 0.12f, 480, 50), "SMASH THE ROCKS!", 34f, Pale);
        line.Outline = 3f;
        name.Obj.Add(new Animator()).Idle(Tween.Pulse(1.04f, 1.2f));
        var curtain = Panel(transitionNode, "Curtain", UiRect.Stretch(), Sky);
        curtain.Obj.Get<UiRect>()!.Alpha = 0f;
        var transition = transitionNode.Add(new Animator());
        // The card stands for half of the second the move takes, then the curtain closes over it.
        transition.OnTrigger("start",
            Tween.Fade(1f, 0.42f, Ease.InQuad).FromValue(0f).After(0.5f).On("Curtain"),
            Tween.Slide(new(0f, 160f), 0.42f, Ease.InQuad).After(0.5f).On("TitleCard"));

        var loader = scene.Create("LoadNextScene");
        loader.Add(new SceneLoad { transition = transition });
        loader.Add(new LoadOnStart { sceneName = GameScenes.StartScene });

        scene.Create("Spin").Add(new Spin());
    }

    private static void Rock(SceneObject canvas, string name, float x, float y, float size, Color color, string hp)
    {
        var rock = Icon(canvas, name, UiRect.At(x, y, size, size), Sprites.Circle, color);
        var label = Label(rock.Obj, "HP", UiRect.Stretch(), hp, size * 0.45f);
        label.Outline = size * 0.04f;
        rock.Obj.Add(new Animator()).Idle(Tween.Bob(size * 0.12f, 1.4f + size / 200f));
    }
}
