using System.Globalization;
using System.Numerics;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// The payoff of an opened loot box: when the shower on its object starts, a handful of coins (or hearts) burst out
/// of the chest and fly to their counter on the HUD, and the counter counts up from the old total to the new one
/// over about a second. The counter is brought in front of the box's dimmed backdrop while it counts. Runs on real
/// time (the game is frozen on the start screen) and draws no random numbers, so the game's own draws are untouched.
/// </summary>
public sealed class RewardFlight : Component
{
    /// <summary>Hearts flying to the lives counter instead of coins to the coin counter.</summary>
    public bool lives;
    /// <summary>Where the icons burst from (the chest).</summary>
    public SceneObject? source;
    /// <summary>The flying icons, children of this object, hidden while idle.</summary>
    public List<SceneObject> icons = new();
    public float openDelay = 0.25f;
    public float stagger = 0.05f;
    public float flight = 0.6f;
    public float countSeconds = 1.05f;

    private ParticleEffect? shower;
    private bool wasPlaying;
    private bool running;
    private float clock;
    private int settled = int.MinValue, from, to, shown = int.MinValue;
    private Vector2 start;
    private Canvas? raised;
    private int raisedFrom;

    /// <summary>True while icons fly or the counter counts.</summary>
    public bool IsRunning => running;

    /// <summary>The value the counter shows while counting (the old total up to the new one).</summary>
    public int Shown => shown;

    protected override void Create()
    {
        shower = Get<ParticleEffect>();
        foreach (var icon in icons) icon.SetActive(false);
    }

    protected override void LateFrame()
    {
        var ui = Controller();
        if (ui == null) return;
        var value = lives ? ui.extraLives : ui.coins;
        var playing = shower?.IsPlaying ?? false;
        if (playing && !wasPlaying && settled != int.MinValue && value > settled) Begin(ui, settled, value);
        wasPlaying = playing;
        if (running) Advance(ui, Time.UnscaledDelta);
        else settled = value;
    }

    private UIController? Controller()
    {
        foreach (var o in Tagged(Tags.UIController))
            if (o.Get<UIController>() is { } ui) return ui;
        return null;
    }

    private UiText? Counter(UIController ui) => lives ? ui.livesBar : ui.coinBar;

    private void Begin(UIController ui, int old, int now)
    {
        running = true;
        clock = 0f;
        from = old;
        to = now;
        shown = int.MinValue;
        var chest = source?.Get<UiRect>()?.Rect ?? Get<UiRect>()?.Rect ?? default;
        start = new Vector2(chest.x + chest.width * 0.5f, chest.y + chest.height * 0.5f);
        // The counter comes forward, over the box's backdrop, for as long as it counts.
        raised = FindCanvas(Counter(ui)?.Obj);
        var mine = FindCanvas(Obj);
        if (raised != null && mine != null && raised.SortingOrder <= mine.SortingOrder)
        {
            raisedFrom = raised.SortingOrder;
            raised.SortingOrder = mine.SortingOrder + 1;
        }
        else raised = null;
        foreach (var icon in icons) icon.SetActive(true);
        Advance(ui, 0f);
    }

    private void Advance(UIController ui, float dt)
    {
        clock += dt;
        var counter = Counter(ui);
        var target = Target(counter);
        var scale = FindCanvas(Obj)?.PixelScale ?? 1f;
        if (scale <= 0f) scale = 1f;
        var centre = Get<UiRect>()?.Rect ?? default;
        var origin = new Vector2(centre.x + centre.width * 0.5f, centre.y + centre.height * 0.5f);

        for (var i = 0; i < icons.Count; i++)
        {
            var rect = icons[i].Get<UiRect>();
            if (rect == null) continue;
            var t = (clock - openDelay - i * stagger) / flight;
            if (t < 0f || t >= 1f)
            {
                rect.Alpha = 0f;
                continue;
            }
            // A curve out of the chest: first up and out to the side, then into the counter.
            var side = (i % 2 == 0 ? -1f : 1f) * (60f + 25f * (i % 4)) * scale;
            var bend = start + new Vector2(side, (160f + 30f * (i % 3)) * scale);
            var e = 1f - (1f - t) * (1f - t);
            var a = Vector2.Lerp(start, bend, e);
            var b = Vector2.Lerp(bend, target, e);
            var p = Vector2.Lerp(a, b, e);
            rect.Shift = (p - origin) / scale;
            rect.Alpha = t < 0.1f ? t / 0.1f : 1f;
            rect.Scale = 1.15f - 0.45f * t;
            rect.Angle = 200f * t * (i % 2 == 0 ? 1f : -1f);
        }

        // The count starts as the first icon arrives and ends as the last one does.
        var k = Math.Clamp((clock - openDelay - flight * 0.8f) / countSeconds, 0f, 1f);
        var value = from + (int)MathF.Round((to - from) * (1f - (1f - k) * (1f - k)));
        if (counter != null && value != shown) counter.Text = Format(shown = value);
        var counterRect = counter?.Obj.Parent?.Get<UiRect>();
        if (counterRect != null) counterRect.Scale = k > 0f && k < 1f ? 1.12f + 0.05f * MathF.Sin(clock * 30f) : 1f;

        var done = k >= 1f && clock > openDelay + (icons.Count - 1) * stagger + flight;
        if (!done) return;
        running = false;
        foreach (var icon in icons) icon.SetActive(false);
        if (counterRect != null) counterRect.Scale = 1f;
        if (raised != null) raised.SortingOrder = raisedFrom;
        raised = null;
        settled = lives ? ui.extraLives : ui.coins;
        if (counter != null) counter.Text = Format(settled);
    }

    private Vector2 Target(UiText? counter)
    {
        var icon = counter?.Obj.Parent?.Find("Icon")?.Get<UiRect>() ?? counter?.Obj.Get<UiRect>();
        if (icon == null) return start;
        var r = icon.Rect;
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }

    // The counter's own words: coins abbreviated, lives in plain decimal up to 99.
    private string Format(int v) => !lives ? UIController.num2k(v) : v < 100 ? v.ToString(CultureInfo.InvariantCulture) : "99+";

    private static Canvas? FindCanvas(SceneObject? o)
    {
        Canvas? top = null;
        for (var p = o; p != null; p = p.Parent)
            if (p.Get<Canvas>() is { } c) top = c;
        return top;
    }

    protected override void Destroyed()
    {
        if (raised != null) raised.SortingOrder = raisedFrom;
        raised = null;
    }
}
