using Rockfall.Game.Rocks;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Flow;

/// <summary>What outlives a level for the first level's teaching: whether the player asked to see the hints again.</summary>
public sealed class FirstLevelShared
{
    public bool replayHints;
}

/// <summary>
/// The first level's opening: its first rock is launched moments after play starts, rather than after the spawner's
/// first full wait, so a new player meets it at once; the rest of the level follows the spawner's own rhythm.
/// </summary>
public sealed class FirstRock : Component
{
    /// <summary>Seconds of play before the first rock is launched.</summary>
    public float delay = 0.8f;

    /// <summary>Top-level rocks the spawner keeps in the air on this level (its usual limit is 2).</summary>
    public int rocksAlive = 2;

    private float played;
    private bool launched;

    protected override void Create()
    {
        foreach (var o in Tagged(Tags.RockGenerator))
            if (o.Get<GenerateRock>() is { } spawner) spawner.maximum = rocksAlive;
    }

    protected override void Frame()
    {
        if (launched || !Playing()) return;
        played += Time.Delta;
        if (played < delay) return;
        launched = true;
        foreach (var o in Tagged(Tags.RockGenerator))
            o.Get<GenerateRock>()?.Rock(false, 0f, 10f, 0f, 1, 1f, 2, 1);
    }

    private bool Playing()
    {
        foreach (var o in Tagged(Tags.UIController))
            if (o.Get<UIController>() is { startScreen: false }) return true;
        return false;
    }
}
