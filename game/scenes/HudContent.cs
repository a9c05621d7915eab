using Rockfall.Game.Flow;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The play HUD: the score over its bar at the top centre, coins and gems at the top left, lives under the pause
/// control at the top right, and the level's welcome message across the middle when play starts.
/// </summary>
internal static class HudContent
{
    public static readonly Color ScoreFill = new(1f, 0.78f, 0.12f);
    public static readonly Color BossFill = new(0.95f, 0.22f, 0.25f);
    public static readonly Color TimeFill = new(0.25f, 0.85f, 0.95f);

    /// <summary>Seconds the welcome message stays before it fades.</summary>
    public const float WelcomeSeconds = 2.6f;

    public static void Build(Scene scene, UIController ui)
    {
        var canvas = Canvas(scene, "Hud", 10);

        // Coins, gems and lives stay in sight on every screen: the start screen spends them.
        var counters = Node(canvas, "HudCounters", TopStrip(170));
        ui.coinBar = Counter(counters, "CoinCounter", UiRect.At(0f, 1f, 142, 44, 82, -38), Sprites.GoldDisc, Gold);
        ui.gemBar = Counter(counters, "GemCounter", UiRect.At(0f, 1f, 142, 44, 82, -90), Sprites.Gem, new Color(0.4f, 0.95f, 0.85f));
        ui.livesBar = Counter(counters, "LivesCounter", UiRect.At(1f, 1f, 112, 44, -66, -112), Sprites.Heart, new Color(1f, 0.35f, 0.45f));

        // Score and bar show during play only.
        var top = Node(canvas, "HudTop", TopStrip(170), Tags.HideOnStart);
        var score = Label(top, "scoreBar", UiRect.At(0.5f, 1f, 230, 66, 0, -46), "0 / 0", 54f);
        score.Outline = 5f;
        score.Shadow = 3f;
        ui.scoreBar = score;
        var frame = Panel(top, "ScoreBarFrame", UiRect.At(0.5f, 1f, 230, 26, 0, -96), Plate, corner: 13f);
        frame.Border = 2f;
        frame.BorderColor = CardEdge;
        ui.progressBar = FillBar(frame.Obj, "progressBar", ScoreFill);
        ui.progressBarHP = FillBar(frame.Obj, "progressBarHP", BossFill);
        ui.progressBarHP.FillAmount = 1f;
        ui.progressBarTime = FillBar(frame.Obj, "progressBarTime", TimeFill);

        // The pause control hides on the death screen (its slot) and on the pause and win screens (itself):
        // pausing toggles by the time scale alone, so it must not be reachable while frozen on another screen.
        var pauseSlot = Node(top, "PauseSlot", UiRect.At(1f, 1f, 64, 64, -44, -44), Tags.HideOnDeath);
        var pause = IconButton(pauseSlot, "pauseControl", UiRect.At(0.5f, 0.5f, 64, 64), Sprites.Pause, Plate, ui.pauseControl, out _, Tags.HideOnPause);
        // Escape pauses; Enter and Space must not, so the focus never rests on it.
        pause.Focusable = false;

        var middle = Node(canvas, "HudMiddle", UiRect.Stretch(), Tags.HideOnStart);
        // The message makes way for the pause, death and win cards.
        var welcomeSlot = Node(middle, "WelcomeSlot", UiRect.Stretch(), Tags.HideOnDeath);
        var welcomePause = Node(welcomeSlot, "WelcomePauseSlot", UiRect.Stretch(), Tags.HideOnPause);
        var welcome = Label(welcomePause, "welcomeText", UiRect.At(0.5f, 0.66f, 500, 150), "", 50f, new Color(1f, 0.95f, 0.6f), tag: Tags.HideOnWin);
        welcome.Wrap = true;
        welcome.Outline = 5f;
        welcome.Shadow = 4f;
        ui.welcomeText = welcome;
        // The message greets the level and then clears the field; the clock only runs while it shows.
        welcome.Obj.Add(new Animator()).Idle(Tween.Fade(0f, 0.6f).FromValue(1f).After(WelcomeSeconds));
    }
}
