using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Ui;

/// <summary>
/// One laid-out element of a canvas, in drawing order (parents before children). The painter reads these; the
/// pointer is routed against them back to front.
/// </summary>
public struct UiNode
{
    public SceneObject Obj;
    public UiImage? Image;
    public UiText? Text;
    public UiButton? Button;
    /// <summary>A 3D model drawn into the rectangle after the elements before it; its objects are not UI nodes.</summary>
    public UiModel? Model;

    /// <summary>The element's rectangle in window pixels, y up, after its shift and scale.</summary>
    public ScreenRect Rect;

    /// <summary>Window pixels per reference pixel for this element (the window's fit times every scale above it).</summary>
    public float PixelScale;

    /// <summary>Opacity after multiplying every alpha above it.</summary>
    public float Alpha;

    /// <summary>This element's own rotation in degrees, counter-clockwise about the centre of <see cref="Rect"/>.</summary>
    public float Angle;

    /// <summary>True when this element or one above it is rotated.</summary>
    public bool Rotated;

    /// <summary>Index of the parent node, or -1 for a canvas root.</summary>
    public int Parent;

    /// <summary>Index just past this element's last descendant.</summary>
    public int End;

    public readonly Vector2 Center => new(Rect.x + Rect.width * 0.5f, Rect.y + Rect.height * 0.5f);
}
