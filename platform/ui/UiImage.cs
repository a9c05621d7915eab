namespace Rockfall.Platform;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>An image widget: a tinted picture or a plain rounded panel, optionally filled partway (bars, clocks).</summary>
public sealed class UiImage : Component
{
    public Color Color = Color.White;
    /// <summary>Name of a picture the window can draw (see <see cref="Sprites"/>), or null for a plain panel.</summary>
    public string? Sprite;
    public FillMethod Fill = FillMethod.None;
    /// <summary>How much of the image shows, 0 to 1.</summary>
    public float FillAmount = 1f;
    public bool FillClockwise = true;
    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius;
    /// <summary>Takes pointer hits (blocks what lies under it).</summary>
    public bool RaycastTarget;
    /// <summary>Outline thickness in reference pixels (0 for none).</summary>
    public float Border;
    public Color BorderColor = new(0, 0, 0, 0.35f);
}
