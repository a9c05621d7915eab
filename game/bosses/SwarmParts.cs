using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Bosses;

/// <summary>
/// A swarm craft's renderers: the painted parts, which take the member's palette colour, and the glowing parts
/// (those with an emission of their own), which keep their colour.
/// </summary>
public sealed class SwarmParts
{
    private readonly List<MeshRenderer> painted = new();
    private readonly List<MeshRenderer> glowing = new();

    /// <summary>The parts of the craft, its own object and everything below it.</summary>
    public static SwarmParts Of(SceneObject craft)
    {
        var parts = new SwarmParts();
        parts.Collect(craft);
        return parts;
    }

    private void Collect(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is MeshRenderer r) (r.Emission > 0f ? glowing : painted).Add(r);
        foreach (var child in o.Children) Collect(child);
    }

    /// <summary>The colour shown last on the painted parts.</summary>
    public Color Shown => painted.Count > 0 ? painted[0].Color : Color.White;

    /// <summary>This frame's colour on every painted part.</summary>
    public void Paint(Color color)
    {
        for (var i = 0; i < painted.Count; i++) painted[i].Color = color;
    }

    /// <summary>The painted parts blend by their colour's alpha from now on, so a fade can be seen.</summary>
    public void Fade()
    {
        for (var i = 0; i < painted.Count; i++) painted[i].Transparent = true;
    }

    /// <summary>Hides (or shows) every part.</summary>
    public void Show(bool visible)
    {
        for (var i = 0; i < painted.Count; i++) painted[i].Visible = visible;
        for (var i = 0; i < glowing.Count; i++) glowing[i].Visible = visible;
    }
}
