using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Render;

/// <summary>Draws a mesh at its object's transform with its own colour (each renderer owns its material values).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Color Color = Color.White;
    /// <summary>Name of a texture the window knows (procedural or loaded), or null.</summary>
    public string? Texture;
    public Vector2 TextureOffset;
    public Vector2 TextureScale = Vector2.One;
    public bool Visible = true;
    /// <summary>Drawn after the opaque objects, blended by the colour's alpha.</summary>
    public bool Transparent;
    /// <summary>Drawn without lighting (sky, glows).</summary>
    public bool Unlit;
    /// <summary>Adds a light emission of this much of the colour (hit flashes, glows).</summary>
    public float Emission;
}
