using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Render;

/// <summary>A 3D text label drawn upright and centred over its object, its height in world units following the object's scale.</summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    /// <summary>Letter height in world units before the object's scale.</summary>
    public float Size = 1f;
    public Color Color = Color.White;
    public Color OutlineColor = new(0.08f, 0.06f, 0.1f, 1f);
    /// <summary>Outline thickness as a fraction of the letter height.</summary>
    public float Outline = 0.08f;
    public bool Visible = true;
    /// <summary>When true, the size follows the object's world scale.</summary>
    public bool ScaleWithObject = true;
}
