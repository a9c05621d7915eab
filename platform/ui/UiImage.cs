using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Ui;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>An image widget: a tinted picture or a plain rounded panel, optionally filled partway (bars, clocks).</summary>
public sealed class UiImage : Component
{
    public Color Color = Color.White;
    /// <summary>Name of a picture the window can draw (see <see cref="Sprites"/>), or null for a plain panel.</summary>
    public string? Sprite;
    /// <summary>How a partial fill shows: from the left, from the bottom, or clockwise from twelve o'clock.</summary>
    public FillMethod Fill = FillMethod.None;
    /// <summary>How much of the image shows, 0 to 1.</summary>
    public float FillAmount = 1f;
    /// <summary>A radial fill runs clockwise (false: counter-clockwise).</summary>
    public bool FillClockwise = true;
    /// <summary>Corner radius in reference pixels (capped at half the shorter side, which makes a pill).</summary>
    public float CornerRadius;
    /// <summary>Takes pointer hits (blocks what lies under it).</summary>
    public bool RaycastTarget;
    /// <summary>Outline thickness in reference pixels (0 for none).</summary>
    public float Border;
    public Color BorderColor = new(0, 0, 0, 0.35f);
    /// <summary>A drop shadow this many reference pixels below the panel (0 for none): gives buttons their depth.</summary>
    public float Shadow;
    public Color ShadowColor = new(0, 0, 0, 0.28f);
    /// <summary>Strength of a light gloss over the upper part of a plain panel, 0 to 1.</summary>
    public float Shine;

    /// <summary>The fill fraction clamped to [0, 1] (NaN counts as empty).</summary>
    public float ClampedFill => float.IsNaN(FillAmount) ? 0f : Math.Clamp(FillAmount, 0f, 1f);
}
