using System.Numerics;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The first level's set-up, which teaches rather than tests: rocks come sooner and more often than later on, thrown
/// in lower from the sides so that they first land well clear of a cannon standing in the middle, the first one in
/// sight about a second after the start; and the cannon fires faster, so a new player sees the numbers tick down.
/// Later levels keep the usual rhythm and the cannon its usual interval.
/// </summary>
internal static class FirstLevelContent
{
    /// <summary>Seconds between spawns on the first level (the spawner's usual wait is 4).</summary>
    public const float SpawnTime = 1.5f;
    /// <summary>Height of the spawn points on the first level: a lower throw lands nearer the walls.</summary>
    public const float SpawnHeight = 7f;
    /// <summary>The spawner's starting difficulty on the first level, a little above the usual: rocks grow to split sooner.</summary>
    public const float StartDifficulty = 1.25f;
    /// <summary>Top-level rocks in the air at once on the first level (the spawner's usual limit is 2).</summary>
    public const int RocksAlive = 4;
    /// <summary>Seconds between the cannon's volleys on the first level (its usual interval is 0.25).</summary>
    public const float ShootInterval = 0.15f;

    public static bool Applies(Scene scene) => scene.Host.Prefs.GetInt(SavedProgress.CurrentLevel) <= 1;

    public static void Build(Scene scene)
    {
        if (!Applies(scene)) return;
        foreach (var point in scene.Tagged(Tags.Respawn))
            point.Position = new Vector3(point.Position.X, SpawnHeight, point.Position.Z);
        foreach (var o in scene.Tagged(Tags.RockGenerator))
        {
            if (o.Get<GenerateRock>() is { } spawner)
            {
                spawner.spawnTime = SpawnTime;
                spawner.initDiff = StartDifficulty;
            }
            o.Add(new FirstRock { rocksAlive = RocksAlive });
        }
        foreach (var o in scene.Tagged(Tags.Player))
            if (o.Get<PlayerControll>() is { } cannon) cannon.shootSpeed = ShootInterval;
    }

    /// <summary>
    /// The hint bubble over the field, below the welcome message; it goes with the HUD's middle, so the pause and
    /// death cards never show it.
    /// </summary>
    public static void BuildHints(Scene scene)
    {
        var slot = scene.Find("WelcomePauseSlot");
        if (slot == null) return;
        var bubble = Panel(slot, "HintBubble", UiRect.At(0.5f, 0.5f, 500, 78, 0, -30), Ink, corner: 39f);
        bubble.Border = 3f;
        bubble.BorderColor = Gold;
        var text = Label(bubble.Obj, "HintText", UiRect.Stretch(12f), "", 28f, Color.White);
        text.Outline = 3f;
        bubble.Obj.Add(new FirstLevelHints { text = text, bubble = bubble.Obj.Get<UiRect>() });
    }
}
