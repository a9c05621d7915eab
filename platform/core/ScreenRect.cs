namespace Rockfall.Platform.Core;

/// <summary>A screen rectangle in pixels, y growing upward from the bottom edge.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public static readonly ScreenRect Empty = new(0, 0, 0, 0);

    /// <summary>True when the point lies inside; an empty rectangle contains nothing.</summary>
    public bool Contains(float px, float py) =>
        width > 0 && height > 0 && px >= x && px < x + width && py >= y && py < y + height;
}
