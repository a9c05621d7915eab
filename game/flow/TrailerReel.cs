using System.Globalization;
using System.Numerics;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// Plays the advert's little film on real time (adverts show while the game is frozen): the cannon slides to and
/// fro firing a stream of bullets, the numbered rocks bounce along and their numbers count down as they are hit.
/// Moves widgets only; draws no random numbers.
/// </summary>
public sealed class TrailerReel : Component
{
    public float width = 380f, height = 210f;
    public SceneObject? cannon;
    public List<SceneObject> rocks = new();
    public List<SceneObject> bullets = new();
    public List<UiText> numbers = new();

    private float clock;
    private readonly List<int> shown = new();

    private static readonly int[] Starts = { 12, 7, 25, 4 };

    protected override void LateFrame()
    {
        clock += Time.UnscaledDelta;
        var t = clock;
        var half = width * 0.5f - 40f;

        var gunX = half * 0.8f * MathF.Sin(t * 1.4f);
        if (cannon?.Get<UiRect>() is { } c) c.Shift = new Vector2(gunX, 0f);

        // A stream of bullets rising from the barrel, each fired where the cannon stood then.
        for (var i = 0; i < bullets.Count; i++)
        {
            if (bullets[i].Get<UiRect>() is not { } b) continue;
            var age = (t * 3.2f + i / (float)bullets.Count) % 1f;
            var firedAt = t - age / 3.2f;
            b.Shift = new Vector2(half * 0.8f * MathF.Sin(firedAt * 1.4f), 80f + age * (height - 90f));
            b.Alpha = age < 0.9f ? 1f : (1f - age) * 10f;
        }

        // Rocks bounce along between the film's edges.
        for (var i = 0; i < rocks.Count; i++)
        {
            if (rocks[i].Get<UiRect>() is not { } r) continue;
            var speed = 45f + 17f * i;
            var span = 2f * half;
            var run = (t * speed + i * 97f) % (2f * span);
            var x = (run < span ? run : 2f * span - run) - half;
            var hop = 60f + 22f * (i % 3);
            var y = 36f + hop * MathF.Abs(MathF.Sin(t * (2.1f + 0.35f * i) + i));
            r.Shift = new Vector2(x, y + 20f);

            if (i >= numbers.Count) continue;
            while (shown.Count <= i) shown.Add(-1);
            var left = Starts[i % Starts.Length] - (int)(t * (2f + i)) % Starts[i % Starts.Length];
            if (left == shown[i]) continue;
            shown[i] = left;
            numbers[i].Text = left.ToString(CultureInfo.InvariantCulture);
        }
    }
}
