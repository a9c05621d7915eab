using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Shop;

/// <summary>A short sideways shake of a showcase button, on real time: the buy it was pressed for is refused.</summary>
public sealed class CardShake : Component
{
    /// <summary>Seconds a shake lasts.</summary>
    public float seconds = 0.35f;
    /// <summary>Widest swing, in reference pixels.</summary>
    public float swing = 12f;

    private float left;

    /// <summary>True while shaking.</summary>
    public bool Shaking => left > 0f;

    public void Shake() => left = seconds;

    protected override void Frame()
    {
        if (left <= 0f) return;
        left = MathF.Max(0f, left - Time.UnscaledDelta);
        var rect = Get<UiRect>();
        if (rect == null) return;
        // Five swings that die away.
        var k = left / seconds;
        rect.Shift = rect.Shift with { X = swing * k * MathF.Sin((1f - k) * MathF.PI * 10f) };
    }
}
