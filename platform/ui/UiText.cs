using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Ui;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text widget: drawn in a bold face with an outline so white text reads on any background.</summary>
public sealed class UiText : Component
{
    public string Text = "";
    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize = 32f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap;
    /// <summary>Outline thickness in reference pixels (0 for none).</summary>
    public float Outline = 2f;
    public Color OutlineColor = new(0.1f, 0.08f, 0.15f, 0.9f);
    /// <summary>Drop shadow offset in reference pixels (0 for none).</summary>
    public float Shadow;
    public Color ShadowColor = new(0.05f, 0.04f, 0.1f, 0.45f);
    /// <summary>A rounded plate drawn just around the lines (alpha 0 for none): a coloured caption stays readable on any backdrop.</summary>
    public Color Plate = new(0f, 0f, 0f, 0f);
    /// <summary>Shrinks the text to fit its rectangle instead of overflowing.</summary>
    public bool FitToRect = true;
}
