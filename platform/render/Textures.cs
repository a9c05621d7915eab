namespace Rockfall.Platform.Render;

/// <summary>The textures the window draws for <see cref="MeshRenderer.Texture"/>: generated patterns, near white so the renderer's colour tints them.</summary>
public static class Textures
{
    /// <summary>Light and slightly darker squares, eight to a side.</summary>
    public const string Checker = "checker";
    /// <summary>Diagonal bands.</summary>
    public const string Stripes = "stripes";
    /// <summary>Dark grooves across the direction of travel (u), like a tyre's tread, so scrolling u turns it.</summary>
    public const string Tread = "tread";
    /// <summary>Soft speckled grain (ground, stone).</summary>
    public const string Noise = "noise";
    /// <summary>White that fades smoothly from opaque along the bottom edge to clear along the top (sky gradients).</summary>
    public const string Fade = "fade";
}
