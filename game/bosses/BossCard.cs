using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>What the stage shows of a boss: its name on the warning and the hit-point bar, and how far its break-up reaches.</summary>
public sealed class BossCard : Component
{
    public string title = "";

    /// <summary>Half the boss's width in world units: the blasts of its break-up go off within it.</summary>
    public float reach = 2f;
}
