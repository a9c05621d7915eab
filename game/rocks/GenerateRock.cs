using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>The class-wide values of the rock spawner: they survive scene reloads.</summary>
public sealed class GenerateRockShared
{
    public int maximum = 2;
    public float difficulty = 1f;
    public Color startColor;
    public Color endColor;
}

/// <summary>The rock spawner: the game's difficulty, the level's two rock colours, spawning and splitting.</summary>
public sealed class GenerateRock : Component
{
    /// <summary>The class-wide values of this host.</summary>
    public static GenerateRockShared Shared(Host host) => host.Shared<GenerateRockShared>();

    public int maximum { get => Shared(Host).maximum; set => Shared(Host).maximum = value; }
    public float difficulty { get => Shared(Host).difficulty; set => Shared(Host).difficulty = value; }
    public int totalMaximum = 12;
}
