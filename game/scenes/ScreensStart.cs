using System.Numerics;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Shop;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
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
        var root = Canvas(scene, "StartScreen", 20, Tags.ShowOnStart);

        var badge = Node(root, "LevelBadge", UiRect.At(0.5f, 0.78f, 480, 250), Tags.HideOnSettings);
        // Narrow enough to keep clear of the bonus clock at the left; a long level number shrinks to fit.
        var lvl = Label(badge, "thisLvl", UiRect.At(0.5f, 0.64f, 250, 140), "LEVEL 1", 120f);
        lvl.Outline = 7f;
        lvl.Shadow = 6f;
        ui.thisLvl = lvl;
        var caption = Label(badge, "levelInfoText", UiRect.At(0.5f, 0.16f, 480, 70), "", 44f, Gold);
        caption.Outline = 4f;
        caption.Shadow = 3f;
        // The caption takes the level type's colour (pure red on a gem level): a dark plate keeps it readable on every sky.
        caption.Plate = Ink.WithAlpha(0.75f);
        ui.levelInfoText = caption;
        // What fills the bar, in words, under the caption: the caption alone does not always say.
        var goal = Label(badge, "GoalLine", UiRect.At(0.5f, 0f, 480, 40, 0, -34), "", 28f, Color.White);
        goal.Outline = 3f;
        var labels = badge.Add(new LevelLabels { goalLine = goal });

        IconButton(root, "settingsOnControl", UiRect.At(1f, 1f, 64, 64, -44, -44), Sprites.Gear, Ink, ui.settingsOnControl, out _,
            Tags.HideOnSettings);

        BuildBonusClock(root, ui);
        var hint = BuildSlideHint(root, ui);
        if (scene.Find("tapToStart") == null) BuildTapArea(root);
        ClaimTheScreen(scene, hint);

        // The upgrade shop fills this place; it is hidden on the very first start, when there is nothing to buy.
        var slot = Node(root, "UpgradeSlot", BottomStrip(UpgradePanelHeight), Tags.HideOnFirstStart);
        ui.UpgradesObj = ShopContent.Build(scene, ui, slot, UpgradePanelHeight);
        // The panel stands just above the cannon and the hint where neither covers it.
        root.Add(new StartScreenLayout
        {
            slot = slot.Get<UiRect>(), hint = hint.Get<UiRect>(), panelHeight = UpgradePanelHeight, badge = badge.Get<UiRect>(),
            showcasePage = slot.Find("upgradePanel")?.Find("ShopFrame")?.Find(ShopContent.ShowcaseTab.ToString(System.Globalization.CultureInfo.InvariantCulture))?.Find(Upgrades.PageName),
        });
        labels.playLevel = HudLevel(scene);
    }

    /// <summary>
    /// The start control takes every tap and slide that no other control takes, over the whole window, and it is the
    /// start screen's primary control for keys and pads, its focus ring drawn around the slide hint.
    /// </summary>
    private static void ClaimTheScreen(Scene scene, SceneObject hint)
    {
        var area = scene.Find("tapToStart");
        if (area == null) return;
        if (area.Get<UiRect>() is { } rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
        }
        if (area.Get<UiButton>() is { } button)
        {
            button.FocusOrder = -1;
            button.FocusFrame = hint;
        }
    }

    /// <summary>The level number in small print under the score bar, for the whole of play.</summary>
    private static UiText? HudLevel(Scene scene)
    {
        var top = scene.Find("HudTop");
        if (top == null) return null;
        var label = Label(top, "PlayLevel", UiRect.At(0.5f, 1f, 230, 34, 0, -130), "", 26f, Pale);
        label.Outline = 3f;
        return label;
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
    /// A tap anywhere outside another control starts the level through the cannon. The playfield normally brings this
    /// control with the cannon; until it does, the start screen carries it.
    /// </summary>
    private static void BuildTapArea(SceneObject root)
    {
        // Under every other screen, so their controls take their taps first.
        var canvas = Canvas(root.Scene, "StartArea", -100, Tags.ShowOnStart);
        var area = Node(canvas, "tapToStart", UiRect.Stretch(), Tags.HideOnSettings);
        area.Add(new UiImage { Color = Color.Clear, RaycastTarget = true });
        var button = area.Add(new UiButton
        {
            NormalColor = Color.Clear, HighlightedColor = Color.Clear, PressedColor = Color.Clear, PassesPressToWorld = true,
        });
        button.AddClick(() =>
        {
            var started = false;
            foreach (var o in area.Scene.Tagged(Tags.Player))
                if (o.Get<PlayerControll>() is { } cannon)
                {
                    cannon.tapToStart();
                    started = true;
                }
            if (started) return;
            foreach (var o in area.Scene.Tagged(Tags.UIController)) o.Get<UIController>()?.StartTheGame();
        });
    }

    /// <summary>
    /// The slide hint: a hand swaying between two arrows over the words "SLIDE TO START". It fades out when play
    /// starts or a loot box comes, and back in on the start screen.
    /// </summary>
    private static SceneObject BuildSlideHint(SceneObject root, UIController ui)
    {
        var hint = Node(root, "slideToStart", UiRect.At(0.5f, 0f, SlideHintWidth, SlideHintHeight, 0, 380));
        ui.slideToStart = hint.Add(new Animator())
            .OnBool("slideDown", true, Tween.Fade(0f, 0.25f))
            .OnBool("slideDown", false, Tween.Fade(1f, 0.25f));
        Icon(hint, "ArrowLeft", UiRect.At(0.5f, 1f, 52, 52, -120, -46), Sprites.ArrowLeft, Pale);
        var hand = Icon(hint, "Hand", UiRect.At(0.5f, 1f, 86, 86, 0, -46), Sprites.Hand);
        hand.Obj.Add(new Animator())
            .Idle(Tween.Slide(new Vector2(60f, 0f), 0.9f, Ease.InOutSine).FromValue(new Vector2(-60f, 0f)).PingPong());
        Icon(hint, "ArrowRight", UiRect.At(0.5f, 1f, 52, 52, 120, -46), Sprites.ArrowRight, Pale);
        Label(hint, "slideToStartText", UiRect.At(0.5f, 0f, SlideHintWidth, 50, 0, 26), "SLIDE TO START", 38f);
        return hint;
    }

    /// <summary>The slide hint's box (hand, arrows and words), which its focus ring surrounds.</summary>
    public const float SlideHintWidth = 400f, SlideHintHeight = 136f;
}
