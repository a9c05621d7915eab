using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Render;

/// <summary>The scene's one directional light and ambient term.</summary>
public sealed class Lighting : ISubsystem
{
    /// <summary>Direction the light travels, in world terms.</summary>
    public Vector3 Direction = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));
    public Color LightColor = new(1f, 0.97f, 0.92f, 1f);
    public Color Ambient = new(0.42f, 0.45f, 0.55f, 1f);
}
