using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Game.Presentation;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The loot box: its title, the chest with its shine and an open control, the reward text, and the bursts that
/// follow the opening (a pop, and a shower of coins or of hearts with its sound).
/// </summary>
internal static class LootBoxContent
{
    public static void Build(Scene scene, UIController ui)
    {
        var root = Canvas(scene, "LootBoxScreen", 40, Tags.LootBox);
        Backdrop(root);

        var title = Label(root, "lootBoxText", UiRect.At(0.5f, 0.8f, 520, 100), "BONUS READY!", 66f, Gold);
        title.Outline = 6f;
        title.Shadow = 5f;
        ui.lootBoxText = title;

        var info = Label(root, "lootInfoText", UiRect.At(0.5f, 0.68f, 520, 90), " ", 58f);
        info.Outline = 5f;
        info.Shadow = 4f;
        info.Obj.Add(new IamPomping { scaleOnTap = 1.45f, scaleSpeed = 1.1f }); // pops and settles in under half a second
        ui.lootInfoText = info;
        // Lives are told as the new total; the line under it says how many the box added.
        var gain = Label(root, "lootGainText", UiRect.At(0.5f, 0.6f, 420, 44), "", 32f, Pale);
        gain.Outline = 3f;
        root.Add(new LootGain { text = gain });

        // The box itself: it goes away a moment after it is opened; the texts and showers stay a little longer.
        var box = Node(root, "lootBox", UiRect.At(0.5f, 0.42f, 420, 480));
        ui.lootBox = box;
        var glow = Icon(box, "Glow", UiRect.At(0.5f, 0.62f, 400, 400), Sprites.Glow, new Color(1f, 0.85f, 0.3f, 0.8f));
        ui.lootShine = glow.Obj.Add(new ParticleEffect { StartColor = Gold, PlayOnCreate = true });
        glow.Obj.Add(new Animator()).Idle(Tween.Pulse(1.12f, 1.6f));
        // The chest in two halves, so that the lid can fly open over the gold inside.
        var chest = Node(box, "lootCube", UiRect.At(0.5f, 0.62f, 230, 230));
        Icon(chest, "ChestBody", UiRect.Stretch(), Sprites.ChestBody);
        Icon(chest, "ChestLid", UiRect.Stretch(), Sprites.ChestLid);
        // The closed chest rocks to ask for a tap.
        chest.Add(new Animator()).Idle(Tween.Rotate(6f, 0.5f, Ease.InOutSine).FromValue(-6f).PingPong());
        // Raised off the box's foot so that the cannon below stays in sight.
        Button(box, "LootBoxOpen", UiRect.At(0.5f, 0f, 280, 92, 0, 110), "OPEN!", Green, ui.LootBoxOpen, Sprites.Hand, 42f);
        // Opened, the chest jumps and swells, its lid flips up and back, and the open control goes; put away, all
        // are as they were.
        ui.lootCube = box.Add(new Animator())
            .OnBool("boxOpened", true, Tween.Scale(1.3f, 0.25f, Ease.OutBack).On("lootCube"), Tween.Fade(0f, 0.15f).On("LootBoxOpen"),
                Tween.Slide(new Vector2(-62f, 38f), 0.3f, Ease.OutBack).On("ChestLid"), Tween.Rotate(28f, 0.3f, Ease.OutBack).On("ChestLid"))
            .OnBool("boxOpened", false, Tween.Scale(1f, 0f).On("lootCube"), Tween.Fade(1f, 0f).On("LootBoxOpen"),
                Tween.Slide(Vector2.Zero, 0f).On("ChestLid"), Tween.Rotate(0f, 0f).On("ChestLid"));

        var pop = Node(root, "lootPop", UiRect.At(0.5f, 0.5f, 10, 10));
        ui.lootPop = pop.Add(new ParticleEffect { StartColor = Color.White });

        ui.coinShower = Shower(root, "coinShower", Gold, FlowSounds.CoinShower, chest, Sprites.GoldDisc, lives: false);
        ui.lifeShower = Shower(root, "lifeShower", new Color(1f, 0.35f, 0.45f), FlowSounds.LifeShower, chest, Sprites.Heart, lives: true);
    }

    /// <summary>Coins or hearts the reward is shown flying with, from the chest to their counter.</summary>
    private const int FlyingIcons = 14;

    private static ParticleEffect Shower(SceneObject root, string name, Color color, AudioClip sound, SceneObject chest, string sprite, bool lives)
    {
        var o = Node(root, name, UiRect.At(0.5f, 1f, 540, 10, 0, -10));
        o.Add(new AudioSource { Clip = sound, IgnoreListenerVolume = false });
        var flight = new RewardFlight { lives = lives, source = chest };
        for (var i = 0; i < FlyingIcons; i++) flight.icons.Add(Icon(o, name + "Icon" + i, UiRect.At(0.5f, 0.5f, 54, 54), sprite).Obj);
        o.Add(flight);
        return o.Add(new ParticleEffect { StartColor = color });
    }
}
