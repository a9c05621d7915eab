using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Ui;

/// <summary>
/// The root of a screen of widgets. It fills the window; a higher sorting order is drawn on top and hit first.
/// Offsets, font sizes and radii below it are in reference pixels, scaled by min(width / 540, height / 960).
/// A canvas below another canvas is an ordinary element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder;
    /// <summary>The layout's reference size: offsets and font sizes are in these pixels, scaled to the window.</summary>
    public float ReferenceWidth = 540f;
    public float ReferenceHeight = 960f;

    /// <summary>Window pixels per reference pixel at the current window size.</summary>
    public float PixelScale => UiSystem.FitScale(this, Input.ScreenWidth, Input.ScreenHeight);

    protected internal override void Attached() => Host.Ui.Register(this);

    protected internal override void Detached() => Host.Ui.Unregister(this);
}
