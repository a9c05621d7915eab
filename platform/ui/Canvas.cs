namespace Rockfall.Platform;

/// <summary>The root of a screen of widgets; a higher sorting order is drawn on top and hit first.</summary>
public sealed class Canvas : Component
{
    public int SortingOrder;
    /// <summary>The layout's reference size: offsets and font sizes are in these pixels, scaled to the window.</summary>
    public float ReferenceWidth = 540f;
    public float ReferenceHeight = 960f;
}
