using System.Numerics;
using Rockfall.Platform;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The start screen: the level number large with its caption, the settings control, the bonus clock that counts
/// down to the free loot box, the slide-to-start hint, and the upgrade panel's place along the bottom.
/// </summary>
internal static class ScreensStart
{
    /// <summary>Height of the upgrade panel's place at the bottom of the start screen.</summary>
    public const float UpgradePanelHeight = 280f;

    public static void Build(Scene scene, UIController ui)
    {
        var root = Canvas(scene, "StartScreen", 20, "ShowOnStart");

        var badge = Node(root, "LevelBadge", UiRect.At(0.5f, 0.78f, 480, 250), "HideOnSettings");
        // Narrow enough to keep clear of the bonus clock at the left; a long level number shrinks to fit.
        var lvl = Label(badge, "thisLvl", UiRect.At(0.5f, 0.64f, 250, 140), "lvl 1", 120f);
        lvl.Outline = 7f;
        lvl.Shadow = 6f;
        ui.thisLvl = lvl;
        var caption = Label(badge, "levelInfoText", UiRect.At(0.5f, 0.16f, 480, 70), "", 44f, Gold);
        caption.Outline = 4f;
        caption.Shadow = 3f;
        // The caption takes the level type's colour (pure red on a gem level): a dark plate keeps it readable on every sky.
        caption.Plate = Ink.WithAlpha(0.75f);
        ui.levelInfoText = caption;

        IconButton(root, "settingsOnControl", UiRect.At(1f, 1f, 64, 64, -44, -44), Sprites.Gear, Ink, ui.settingsOnControl, out _,
            "HideOnSettings");

        BuildBonusClock(root, ui);
        BuildSlideHint(root, ui);
        if (scene.Find("tapToStart") == null) BuildTapArea(root);

        // The upgrade shop fills this place; it is hidden on the very first start, when there is nothing to buy.
        var slot = Node(root, "UpgradeSlot", BottomStrip(UpgradePanelHeight), "HideOnFirstStart");
        ui.UpgradesObj = ShopContent.Build(scene, ui, slot, UpgradePanelHeight);
    }

    private static void BuildBonusClock(SceneObject root, UIController ui)
    {
        var timer = Node(root, "lootTimer", UiRect.At(0f, 1f, 112, 140, 72, -186));
        // A ready bonus makes the clock throb until the box arrives.
        ui.lootTimer = timer.Add(new Animator())
            .OnBool("bonusReady", true, Tween.Scale(1.18f, 0.25f, Ease.InOutSine).FromValue(1f).PingPong())
            .OnBool("bonusReady", false, Tween.Scale(1f, 0.1f));
        Icon(timer, "ClockFace", UiRect.At(0.5f, 1f, 100, 100, 0, -50), Sprites.Circle, Ink);
        var fill = Icon(timer, "lootTimerClock", UiRect.At(0.5f, 1f, 88, 88, 0, -50), Sprites.Circle, Gold);
        fill.Fill = FillMethod.Radial360;
        fill.FillClockwise = true;
        fill.FillAmount = 0f;
        ui.lootTimerClock = fill;
        Icon(timer, "Chest", UiRect.At(0.5f, 1f, 56, 56, 0, -50), Sprites.Chest);
        var text = Label(timer, "lootTimerText", UiRect.At(0.5f, 0f, 140, 38, 0, 18), "", 28f);
        text.Outline = 3f;
        ui.lootTimerText = text;
    }

    /// <summary>
    /// A tap anywhere in the lower half starts the level through the cannon. The playfield normally brings this
    /// control with the cannon; until it does, the start screen carries it.
    /// </summary>
    private static void BuildTapArea(SceneObject root)
    {
        var area = Node(root, "tapToStart", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1f, 0.5f) }, "HideOnSettings");
        area.Add(new UiImage { Color = Color.Clear, RaycastTarget = true });
        var button = area.Add(new UiButton
        {
            NormalColor = Color.Clear, HighlightedColor = Color.Clear, PressedColor = Color.Clear, PassesPressToWorld = true,
        });
        button.AddClick(() =>
        {
            var started = false;
            foreach (var o in area.Scene.Tagged("Player"))
                if (o.Get<PlayerControll>() is { } cannon)
                {
                    cannon.tapToStart();
                    started = true;
                }
            if (started) return;
            foreach (var o in area.Scene.Tagged("UIController")) o.Get<UIController>()?.StartTheGame();
        });
    }

    /// <summary>
    /// The slide hint: a hand swaying between two arrows over the words "SLIDE TO START", in the lower half where
    /// the start control takes the tap. It fades out when play starts or a loot box comes, and back in on the start
    /// screen.
    /// </summary>
    private static void BuildSlideHint(SceneObject root, UIController ui)
    {
        var hint = Node(root, "slideToStart", UiRect.At(0.5f, 0f, 360, 110, 0, 410));
        ui.slideToStart = hint.Add(new Animator())
            .OnBool("slideDown", true, Tween.Fade(0f, 0.25f))
            .OnBool("slideDown", false, Tween.Fade(1f, 0.25f));
        Icon(hint, "ArrowLeft", UiRect.At(0.5f, 0.5f, 52, 52, -120, 0), Sprites.ArrowLeft, Pale);
        var hand = Icon(hint, "Hand", UiRect.At(0.5f, 0.5f, 86, 86), Sprites.Hand);
        hand.Obj.Add(new Animator())
            .Idle(Tween.Slide(new Vector2(60f, 0f), 0.9f, Ease.InOutSine).FromValue(new Vector2(-60f, 0f)).PingPong());
        Icon(hint, "ArrowRight", UiRect.At(0.5f, 0.5f, 52, 52, 120, 0), Sprites.ArrowRight, Pale);
        Label(hint, "slideToStartText", UiRect.At(0.5f, 0f, 420, 50, 0, -34), "SLIDE TO START", 38f);
    }
}
