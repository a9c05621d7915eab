using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// The first start's hints, one at a time in a bubble over the field, each when it is needed and gone once done: how to
/// move, what a rock's number means, what ends the attempt, and what coins are for. They show on the very first start
/// (level 1 with no coins yet) and again on the next level played after the player asks for them in the settings.
/// </summary>
public sealed class FirstLevelHints : Component
{
    public const string Move = "Drag or use \u2190 \u2192 to move";
    public const string Hits = "Each hit takes 1 from a rock's number";
    public const string Touch = "Don't let a rock touch you";
    public const string Coins = "Drive over coins to collect them";

    public UiText? text;
    /// <summary>The bubble's rectangle, faded in and out.</summary>
    public UiRect? bubble;

    /// <summary>Seconds a hint stays at the least, and at the most while its task is not done.</summary>
    public float least = 2.5f, most = 8f;
    /// <summary>How far the cannon must travel, in world units, for the first hint to count as done.</summary>
    public float moveDone = 2f;
    public float fadeSpeed = 4f;

    private bool on;
    private int step = -1;
    // Seconds the hint has shown; below zero while the bubble is away between hints.
    private float shownFor = -1f;
    private float travelled;
    private float lastX = float.NaN;
    private int coinsBefore;

    private static readonly string[] Texts = [Move, Hits, Touch, Coins];

    /// <summary>The hint showing now, or null.</summary>
    public string? Showing => on && step >= 0 && step < Texts.Length && shownFor >= 0f ? Texts[step] : null;

    /// <summary>True once every hint has been shown (or there were none to show).</summary>
    public bool Finished => step >= Texts.Length;

    private bool firstStart;

    protected override void Create()
    {
        if (bubble != null) bubble.Alpha = 0f;
        // Read as the level is set up, before a coin of this level can count.
        firstStart = Controller() is { level: 1, coins: < 1 };
    }

    protected override void Frame()
    {
        var ui = Controller();
        var shared = Host.Shared<FirstLevelShared>();
        if (ui == null) return;
        if (!on)
        {
            on = firstStart || shared.replayHints;
            if (!on) return;
            coinsBefore = ui.coins;
        }
        Fade(Showing != null && !ui.startScreen && Time.Scale > 0f);
        if (ui.startScreen || Time.Scale == 0f || step >= Texts.Length) return;

        Track();
        if (shownFor >= 0f)
        {
            shownFor += Time.UnscaledDelta;
            if ((shownFor >= least && Done(step, ui)) || shownFor >= most) shownFor = -1f;
            return;
        }
        // Between hints the bubble is away; the next one waits for its moment (a rock in sight, a coin on the field).
        var next = step + 1;
        if (next >= Texts.Length)
        {
            step = next;
            shared.replayHints = false;
            return;
        }
        if (!Due(next)) return;
        step = next;
        shownFor = 0f;
        if (step == 3) coinsBefore = ui.coins;
        if (text != null) text.Text = Texts[step];
    }

    private bool Due(int hint) => hint switch
    {
        1 => RockInSight(),
        3 => Tagged(Tags.Coin).Count > 0,
        _ => true,
    };

    private bool Done(int hint, UIController ui) => hint switch
    {
        0 => travelled >= moveDone,
        1 => ui.score > 0f,
        2 => shownFor >= least + 1f,
        _ => ui.coins > coinsBefore,
    };

    private void Track()
    {
        foreach (var o in Tagged(Tags.Player))
        {
            var x = o.Position.X;
            if (!float.IsNaN(lastX)) travelled += MathF.Abs(x - lastX);
            lastX = x;
        }
    }

    private bool RockInSight()
    {
        foreach (var o in Tagged(Tags.Rock))
            if (MathF.Abs(o.Position.X) < 7f && o.Position.Y < 14f) return true;
        return false;
    }

    private void Fade(bool shown)
    {
        if (bubble == null) return;
        var target = shown ? 1f : 0f;
        var d = fadeSpeed * Time.UnscaledDelta;
        bubble.Alpha = bubble.Alpha < target ? MathF.Min(target, bubble.Alpha + d) : MathF.Max(target, bubble.Alpha - d);
    }

    private UIController? Controller()
    {
        UIController? found = null;
        foreach (var o in Tagged(Tags.UIController))
            if (o.Get<UIController>() is { } c) found = c;
        return found;
    }
}
