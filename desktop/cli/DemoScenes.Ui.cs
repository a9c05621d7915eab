/*
 * Builds a mock game menu from fixed values and wires its buttons, to show the interface, tweens
 * and particles together. BuildUiDemo makes the camera and the world behind the menu first, then
 * the canvas, whose parts come from one builder each. Those builders hand back little: the play
 * button's click handler finds the coin counter and the hint by object name, so it is wired last
 * and the names must agree. Animations are tied to triggers in the same way, by strings such as
 * "pop". The coin and play counts live only in the click handler's captured variables, so they
 * start afresh with each build of the scene.
 */
using System.Globalization;
using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Desktop.Cli;

public static partial class DemoScenes
{
    public const string UiDemo = "ui-demo";

    // The menu's palette: bright and saturated on a sky backdrop, dark outlines so white text reads anywhere.
    private static readonly Color Sky = Color.Bytes(84, 160, 250);
    private static readonly Color Ink = Color.Bytes(38, 30, 74);
    private static readonly Color Navy = Color.Bytes(40, 58, 120);
    private static readonly Color CardFace = Color.Bytes(255, 252, 246);
    private static readonly Color CardEdge = Color.Bytes(190, 205, 235);
    private static readonly Color Gold = Color.Bytes(255, 206, 58);
    private static readonly Color Grass = Color.Bytes(76, 206, 84);
    private static readonly Color GrassDark = Color.Bytes(34, 128, 52);
    private static readonly Color Coral = Color.Bytes(255, 104, 84);
    private static readonly Color CoralDark = Color.Bytes(176, 52, 44);
    private static readonly Color Azure = Color.Bytes(56, 140, 255);
    private static readonly Color AzureDark = Color.Bytes(28, 82, 186);
    private static readonly Color Track = Color.Bytes(222, 229, 244);

    /// <summary>
    /// This is the implementing half of a partial method: were it taken out, the compiler would
    /// drop the calls to it and the scene would silently not be registered.
    /// </summary>
    static partial void RegisterUiDemo(Host host) => host.AddScene(UiDemo, BuildUiDemo);

    /// <summary>A game menu: title, counters, a card with the bonus clock, a progress bar and a big play button; confetti on each play.</summary>
    private static void BuildUiDemo(Scene scene)
    {
        var cameraObj = scene.Create("Main Camera");
        cameraObj.Tag = Tags.MainCamera;
        cameraObj.Position = new Vector3(0, 0, -10);
        var camera = cameraObj.Add(new Camera { Orthographic = false, FieldOfView = 50f, Background = Sky });

        // The two rocks turn opposite ways because the second speed is negative.
        AddRock(scene, "rockLeft", new Vector3(-3.1f, -5.3f, 4f), 0.7f, Color.Bytes(255, 140, 66), new Vector3(0.3f, 1f, 0.2f), 35f);
        AddRock(scene, "rockRight", new Vector3(3.1f, -4.6f, 4f), 0.6f, Color.Bytes(170, 92, 255), new Vector3(1f, 0.4f, 0.1f), -28f);

        var sparkles = scene.Create("sparkles");
        sparkles.Position = new Vector3(0, -5.5f, 2f);
        // At 14 particles a second living at most 7 s, about 98 are alive at once, so the cap of
        // 128 does not cut the stream.
        sparkles.Add(new ParticleEffect
        {
            PlayOnCreate = true, Loop = true, Duration = 4f, Burst = 0, Rate = 14f, Shape = EmitShape.Box,
            ShapeSize = new Vector3(7f, 0.5f, 2f), Direction = Vector3.UnitY, Spread = 12f, SpeedMin = 0.8f, SpeedMax = 1.6f,
            LifetimeMin = 4f, LifetimeMax = 7f, StartSize = 0.22f, EndSize = 0.08f, StartColor = new Color(1f, 1f, 0.9f, 0.8f),
            Additive = true, UnscaledTime = true, MaxParticles = 128,
        });

        var confetti = scene.Create("confetti");
        // A screen point is turned into a world place once, here, so the camera must already have
        // its position and field of view. The confetti does not move if the window changes size
        // later.
        confetti.Position = camera.ScreenToWorld(new Vector3(270, 735, 5f));
        // PlayOnCreate gives one burst as the menu opens, and the play button asks for more. The
        // cap of 400 leaves room for four bursts of 90 in the air together.
        confetti.Add(new ParticleEffect
        {
            PlayOnCreate = true, Burst = 90, Duration = 0f, Direction = Vector3.UnitY, Spread = 70f, SpeedMin = 2.5f, SpeedMax = 5f,
            Gravity = 5.5f, Drag = 0.6f, LifetimeMin = 1.6f, LifetimeMax = 2.8f, StartSize = 0.1f, EndSize = 0.08f,
            Look = ParticleLook.Cube, SpinMax = 540f, UnscaledTime = true, MaxParticles = 400,
            Palette = new[] { Gold, Coral, Grass, Azure, Color.Bytes(255, 120, 210), Color.White },
        });
        // As a child of the confetti it needs no position of its own and flashes from the same
        // spot.
        var shine = scene.Create("confettiShine", confetti);
        shine.Add(new ParticleEffect
        {
            PlayOnCreate = true, Burst = 16, Duration = 0f, Spread = 180f, SpeedMin = 0.8f, SpeedMax = 2.6f, Drag = 1.5f,
            LifetimeMin = 0.4f, LifetimeMax = 0.9f, StartSize = 0.32f, EndSize = 0f, StartColor = new Color(1f, 0.95f, 0.7f, 1f),
            Additive = true, UnscaledTime = true,
        });

        var canvasObj = scene.Create("Menu");
        canvasObj.Add(new Canvas());

        // The HUD and the title must be built before the lookups below, since they create
        // "coinCount" and "tapHint".
        BuildHud(scene, canvasObj);
        BuildTitle(scene, canvasObj);
        var card = BuildCard(scene, canvasObj, out var playButton);
        BuildToggles(scene, canvasObj);

        // Has to agree with the "12,480" that BuildHud writes as the counter's first text; the
        // first click then shows 12,505. If the two differed, the counter would jump by something
        // other than 25.
        var coins = 12480;
        var coinLabel = scene.Find("coinCount")!.Get<UiText>()!;
        var hint = scene.Find("tapHint")!.Get<UiText>()!;
        var plays = 0;
        // The lambda captures coins and plays themselves, not copies, so each click carries on
        // from the last one's totals.
        playButton.AddClick(() =>
        {
            plays++;
            coins += 25;
            coinLabel.Text = Count(coins);
            // "coinPill" and "pop" are the names BuildHud uses; a renamed pill would make this
            // lookup null and throw on the first click.
            scene.Find("coinPill")!.Get<Animator>()!.SetTrigger("pop");
            playButton.Get<Animator>()!.SetTrigger("pop");
            hint.Text = "+25 COINS!  x" + plays.ToString(CultureInfo.InvariantCulture);
            confetti.Get<ParticleEffect>()!.Play();
            shine.Get<ParticleEffect>()!.Play();
        });
    }

    /// <summary>
    /// Shared with the showcase scene, so a change here shows there too. The starting tilt turns
    /// the box so that several faces show, and the idle tween then spins it about the given axis.
    /// </summary>
    private static void AddRock(Scene scene, string name, Vector3 at, float size, Color colour, Vector3 axis, float speed)
    {
        var rock = scene.Create(name);
        rock.Position = at;
        rock.LocalScale = new Vector3(size);
        rock.LocalRotation = Rot.Euler(20, 35, 10);
        rock.Add(new MeshRenderer { Mesh = Mesh.Box(), Color = colour });
        rock.Add(new Animator()).Idle(Tween.Spin(speed, axis));
    }

    /// <summary>
    /// The invariant culture groups digits with commas on every machine, 12505 giving "12,505", in
    /// keeping with the fixed texts.
    /// </summary>
    private static string Count(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    // Counters at the top: coins and gems in pills, the settings gear in the corner.
    private static void BuildHud(Scene scene, SceneObject canvas)
    {
        var coinPill = Pill(scene, canvas, "coinPill", UiRect.At(0, 1, 190, 56, 115, -52), Sprites.GoldDisc, "12,480", "coinCount");
        // Starts at 1.18 and springs back to 1, so clicks in quick succession cannot leave the
        // pill any bigger.
        coinPill.Add(new Animator()).OnTrigger("pop", Tween.Scale(1f, 0.4f, Ease.OutElastic).FromValue(1.18f));
        Pill(scene, canvas, "gemPill", UiRect.At(0, 1, 150, 56, 320, -52), Sprites.Gem, "36", "gemCount");

        var gear = RoundButton(scene, canvas, "settings", UiRect.At(1, 1, 66, 66, -50, -52), Azure, AzureDark, Sprites.Gear);
        // The animator sits on the icon, not the button, so the round face and its shadow stay
        // still while the gear turns. The icon's name is the one RoundButton makes from
        // "settings".
        var spin = gear.Obj.Find("settingsIcon")!.Add(new Animator());
        // A whole turn ends looking as it began, so the next click can start from 0 without a
        // visible jump.
        spin.OnTrigger("spin", Tween.Rotate(-360f, 0.6f, Ease.OutCubic).FromValue(0f));
        gear.AddClick(() => spin.SetTrigger("spin"));
    }

    /// <summary>
    /// The rect becomes a component of the pill, so each call needs a new one. The label has a name
    /// of its own because the click handler looks the coin count up by it, and the pill is returned
    /// for the caller to animate.
    /// </summary>
    private static SceneObject Pill(Scene scene, SceneObject parent, string name, UiRect rect, string icon, string text, string labelName)
    {
        var pill = scene.Create(name, parent);
        pill.Add(rect);
        pill.Add(new UiImage { Color = new Color(0.08f, 0.1f, 0.3f, 0.45f), CornerRadius = 28 });
        var glyph = scene.Create(name + "Icon", pill);
        glyph.Add(UiRect.At(0, 0.5f, 60, 60, 22, 0));
        glyph.Add(new UiImage { Sprite = icon });
        var label = scene.Create(labelName, pill);
        // The icon is centred 22 from the left and is 60 wide, so it reaches 52; the text starts
        // at 58 to stay clear of it.
        label.Add(new UiRect { OffsetMin = new(58, 4), OffsetMax = new(-16, -4) });
        label.Add(new UiText { Text = text, FontSize = 30, Align = TextAlign.Center, Outline = 3, OutlineColor = Ink });
        return pill;
    }

    /// <summary>
    /// The icon is always a child called name + "Icon". BuildHud and Toggle find it by that rule,
    /// so changing it here breaks both.
    /// </summary>
    private static UiButton RoundButton(Scene scene, SceneObject parent, string name, UiRect rect, Color face, Color edge, string icon)
    {
        var o = scene.Create(name, parent);
        o.Add(rect);
        o.Add(new UiImage { Sprite = Sprites.Circle, Color = face, Border = 4, BorderColor = edge, Shadow = 5, Shine = 1f });
        var b = o.Add(new UiButton { HighlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f) });
        var glyph = scene.Create(name + "Icon", o);
        glyph.Add(UiRect.Stretch(14));
        glyph.Add(new UiImage { Sprite = icon });
        return b;
    }

    private static void BuildTitle(Scene scene, SceneObject canvas)
    {
        var title = scene.Create("title", canvas);
        title.Add(UiRect.At(0.5f, 1, 500, 110, 0, -150));
        title.Add(new UiText { Text = "ROCKFALL", FontSize = 88, Color = Gold, Outline = 6, OutlineColor = Ink, Shadow = 7 });
        title.Add(new Animator()).Idle(Tween.Bob(6f, 2.4f));

        // This text is replaced by the coin message on the first play and is not put back.
        var hint = scene.Create("tapHint", canvas);
        hint.Add(UiRect.At(0.5f, 1, 460, 50, 0, -232));
        hint.Add(new UiText { Text = "TAP PLAY TO START!", FontSize = 32, Outline = 3.5f, OutlineColor = Ink });
        hint.Add(new Animator()).Idle(Tween.Pulse(1.1f, 1.1f));
    }

    /// <summary>
    /// Children are placed from the card's own edges, so the card can be moved as a whole. The play
    /// button goes out separately because its click handler needs the counters, which belong to the
    /// HUD.
    /// </summary>
    private static SceneObject BuildCard(Scene scene, SceneObject canvas, out UiButton play)
    {
        var card = scene.Create("card", canvas);
        card.Add(UiRect.At(0.5f, 0, 470, 480, 0, 395));
        card.Add(new UiImage { Color = CardFace, CornerRadius = 38, Border = 4, BorderColor = CardEdge, Shadow = 12, ShadowColor = new Color(0.05f, 0.1f, 0.35f, 0.3f) });
        // The card's top edge rests 395 + 240 = 635 above the bottom of the canvas, so starting
        // 700 lower hides it fully before it slides in.
        card.Add(new Animator()).OnTrigger("enter", Tween.Slide(Vector2.Zero, 0.6f, Ease.OutBack).FromValue(new Vector2(0, -700)));
        // Fired by hand once the tween is registered, as no other code here sets "enter".
        card.Get<Animator>()!.SetTrigger("enter");

        // The ribbon across the top edge.
        var ribbon = scene.Create("levelRibbon", card);
        ribbon.Add(UiRect.At(0.5f, 1, 290, 72, 0, 2));
        ribbon.Add(new UiImage { Color = Coral, CornerRadius = 36, Border = 4, BorderColor = CoralDark, Shadow = 6, Shine = 1f });
        Label(scene, ribbon, "levelLabel", UiRect.Stretch(8), "LEVEL 7", 40, Color.White, CoralDark);

        // The bonus clock and the loot box, side by side.
        var clock = scene.Create("bonusClock", card);
        // The clock and its caption share the anchor 0.27, the loot box and its caption 0.73:
        // equal distances either side of the card's middle.
        clock.Add(UiRect.At(0.27f, 1, 124, 124, 0, -122));
        clock.Add(new UiImage { Sprite = Sprites.Circle, Color = Navy, Shadow = 5 });
        var sweep = scene.Create("bonusClockFill", clock);
        sweep.Add(UiRect.Stretch(6));
        sweep.Add(new UiImage { Sprite = Sprites.Circle, Color = Gold, Fill = FillMethod.Radial360, FillAmount = 0.7f });
        // Covers the middle of the gold disc, leaving a ring 20 - 6 = 14 wide, so it has to come
        // after the sweep.
        var face = scene.Create("bonusClockFace", clock);
        face.Add(UiRect.Stretch(20));
        face.Add(new UiImage { Sprite = Sprites.Circle, Color = Color.White });
        Label(scene, clock, "bonusTime", UiRect.Stretch(26), "5m", 44, Navy, new Color(0, 0, 0, 0));
        Label(scene, card, "bonusCaption", UiRect.At(0.27f, 1, 200, 34, 0, -206), "BONUS IN", 24, Navy, new Color(0, 0, 0, 0));

        var glow = scene.Create("chestGlow", card);
        glow.Add(UiRect.At(0.73f, 1, 180, 180, 0, -120));
        glow.Add(new UiImage { Sprite = Sprites.Glow, Color = new Color(1f, 0.85f, 0.3f, 0.9f) });
        glow.Add(new Animator()).Idle(Tween.Pulse(1.12f, 1.6f));
        var chest = scene.Create("chest", card);
        chest.Add(UiRect.At(0.73f, 1, 108, 108, 0, -120));
        chest.Add(new UiImage { Sprite = Sprites.Chest });
        // Swings between -6 and 6 degrees, half a second each way, so a full rock takes one
        // second.
        chest.Add(new Animator()).Idle(Tween.Rotate(6f, 0.5f, Ease.InOutSine).FromValue(-6f).PingPong());
        Label(scene, card, "chestCaption", UiRect.At(0.73f, 1, 200, 34, 0, -206), "LOOT BOX", 24, Navy, new Color(0, 0, 0, 0));

        // The boss progress bar, filled to 0.6.
        Label(scene, card, "progressCaption", new UiRect { AnchorMin = new(0, 1), AnchorMax = new(1, 1), OffsetMin = new(44, -264), OffsetMax = new(-44, -232) },
            "BOSS PROGRESS", 24, Navy, new Color(0, 0, 0, 0), TextAlign.Left);
        var bar = scene.Create("progressBar", card);
        // Stretches with the card but stops 86 short on the right: the boss icon, centred 56 in
        // and 62 wide, begins at 87, so the two just touch.
        bar.Add(new UiRect { AnchorMin = new(0, 1), AnchorMax = new(1, 1), OffsetMin = new(40, -318), OffsetMax = new(-86, -274) });
        bar.Add(new UiImage { Color = Track, CornerRadius = 23, Border = 3, BorderColor = CardEdge });
        var fill = scene.Create("progressFill", bar);
        fill.Add(UiRect.Stretch(5));
        // The amount and the "60%" label below are set separately; change them together.
        fill.Add(new UiImage { Color = Grass, CornerRadius = 18, Fill = FillMethod.Horizontal, FillAmount = 0.6f, Shine = 1f });
        Label(scene, bar, "progressLabel", UiRect.Stretch(4), "60%", 28, Color.White, GrassDark);
        var skull = scene.Create("bossIcon", card);
        skull.Add(UiRect.At(1, 1, 62, 62, -56, -296));
        skull.Add(new UiImage { Sprite = Sprites.Circle, Color = Coral, Border = 3, BorderColor = CoralDark, Shine = 1f });
        var skullGlyph = scene.Create("bossIconGlyph", skull);
        skullGlyph.Add(UiRect.Stretch(12));
        skullGlyph.Add(new UiImage { Sprite = Sprites.Skull });

        // The big play button.
        var playObj = scene.Create("playButton", card);
        playObj.Add(UiRect.At(0.5f, 0, 330, 104, 0, 80));
        playObj.Add(new UiImage { Color = Grass, CornerRadius = 40, Border = 5, BorderColor = GrassDark, Shadow = 9, ShadowColor = new Color(0.05f, 0.25f, 0.1f, 0.45f), Shine = 1f });
        // The out parameter is set here, before the button has any click action; BuildUiDemo adds
        // it.
        play = playObj.Add(new UiButton { HighlightedColor = new Color(1.06f, 1.06f, 1.06f, 1f), PressedColor = new Color(0.85f, 0.85f, 0.85f, 1f) });
        playObj.Add(new Animator()).OnTrigger("pop", Tween.Scale(1f, 0.45f, Ease.OutElastic).FromValue(1.12f));
        var playIcon = scene.Create("playIcon", playObj);
        playIcon.Add(UiRect.At(0, 0.5f, 58, 58, 62, 2));
        playIcon.Add(new UiImage { Sprite = Sprites.Play });
        // The play icon ends at 62 + 29 = 91, so the caption starts at 92.
        Label(scene, playObj, "playCaption", new UiRect { OffsetMin = new(92, 10), OffsetMax = new(-24, -10) }, "PLAY", 58, Color.White, GrassDark);

        var hand = scene.Create("hand", playObj);
        hand.Add(UiRect.At(1, 0, 76, 76, -22, 6));
        hand.Add(new UiImage { Sprite = Sprites.Hand });
        var tap = hand.Add(new Animator());
        // Moves up and left onto the button and back again, like a finger tapping it.
        tap.Idle(Tween.Slide(new Vector2(-10, 12), 0.45f, Ease.InOutSine).FromValue(Vector2.Zero).PingPong());
        hand.Get<UiRect>()!.Angle = 18f;
        return card;
    }

    private static void BuildToggles(Scene scene, SceneObject canvas)
    {
        var row = scene.Create("toggles", canvas);
        // Spans 47 to 137 above the bottom of the canvas, which leaves 18 below the card's edge at
        // 155.
        row.Add(UiRect.At(0.5f, 0, 330, 90, 0, 92));
        var music = RoundButton(scene, row, "musicToggle", UiRect.At(0.5f, 0.5f, 84, 84, -110, 0), Coral, CoralDark, Sprites.MusicOn);
        var sound = RoundButton(scene, row, "soundToggle", UiRect.At(0.5f, 0.5f, 84, 84, 0, 0), Grass, GrassDark, Sprites.SfxOn);
        var bell = RoundButton(scene, row, "noticeToggle", UiRect.At(0.5f, 0.5f, 84, 84, 110, 0), Gold, Color.Bytes(196, 140, 20), Sprites.NoticeOn);
        // The first sprite must be the one the button was built with, or the first click would not
        // show the off picture.
        Toggle(music, Sprites.MusicOn, Sprites.MusicOff);
        Toggle(sound, Sprites.SfxOn, Sprites.SfxOff);
        Toggle(bell, Sprites.NoticeOn, Sprites.NoticeOff);
    }

    /// <summary>
    /// The sprite shown is the only record of the state: MusicOn becomes MusicOff, and the next
    /// click turns it back. Any sprite other than the on one counts as off.
    /// </summary>
    private static void Toggle(UiButton b, string on, string off)
    {
        var icon = b.Obj.Find(b.Obj.Name + "Icon")!.Get<UiImage>()!;
        b.AddClick(() => icon.Sprite = icon.Sprite == on ? off : on);
    }

    /// <summary>
    /// Gives nothing back, so a caller that wants to change the text later must find it by name.
    /// </summary>
    private static void Label(Scene scene, SceneObject parent, string name, UiRect rect, string text, float size, Color colour, Color outline,
        TextAlign align = TextAlign.Center)
    {
        var o = scene.Create(name, parent);
        o.Add(rect);
        // An outline colour with zero alpha means no outline, which is how the dark captions on
        // the pale card ask for plain text; any other gets a width of 3.
        o.Add(new UiText { Text = text, FontSize = size, Color = colour, Outline = outline.a > 0 ? 3 : 0, OutlineColor = outline, Align = align });
    }
}
