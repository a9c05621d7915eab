namespace Rockfall.Game.Flow;

/// <summary>The kind of value a key of the preference store always holds.</summary>
public enum SavedKind
{
    Int,
    Float,
    String,
}

/// <summary>
/// One key of the saved progress: its name and kind, what the first start leaves in it, and what the two resets
/// write (null where a start or a reset leaves the key alone). <see cref="SavedProgress.Now"/> stands for the moment of
/// the first start, as a stored time.
/// </summary>
public sealed record SavedKey(string Name, SavedKind Kind, object? FirstStart, object? Reset, object? TestersPreset, string Meaning);

/// <summary>
/// Every key of the preference store that the game's components read or write, in one place. A key missing here is
/// a key nobody has thought about for the resets; the tests hold the code to this table.
/// </summary>
public static class SavedProgress
{
    /// <summary>Stands for "the current stored time" in the first-start column.</summary>
    public const string Now = "<now>";

    /// <summary>The prefix of the family of keys built at run time: one per cannon, from its code name.</summary>
    public const string CannonPrefix = "Cannon-";

    public static readonly SavedKey[] Keys =
    [
        new("currentLevel", SavedKind.Int, 1, 1, 81, "the level the game scene plays next; below 1 before the first start"),
        new("currentEnv", SavedKind.Int, 0, 0, 8, "the environment counter"),
        new("bossID", SavedKind.Int, 0, 0, 8, "the boss counter"),
        new("totalCoins", SavedKind.Int, 0, 0, 0, "the player's coins"),
        new("totalGems", SavedKind.Int, 0, 0, 0, "the player's gems"),
        new("extraLives", SavedKind.Int, 3, 3, 1, "extra lives in stock"),
        new("goldBox", SavedKind.Int, null, null, null, "boxes of gold waiting to be opened"),
        new("shootAdd", SavedKind.Float, 0f, 0f, 1600f, "the fire-speed upgrade"),
        new("powerAdd", SavedKind.Float, 0f, 0f, 1600f, "the fire-power upgrade"),
        new("coinsAdd", SavedKind.Float, 0f, 0f, 1600f, "the coin-value upgrade"),
        new(CannonPrefix + "base", SavedKind.Int, 1, 1, 1, "1 when the base cannon is owned"),
        new(CannonPrefix + "zap", SavedKind.Int, 0, 0, 0, "1 when the zap cannon is owned"),
        new(CannonPrefix + "plasma", SavedKind.Int, 0, 0, 0, "1 when the plasma cannon is owned"),
        new(CannonPrefix + "minigun", SavedKind.Int, 0, 0, 0, "1 when the minigun is owned"),
        new(CannonPrefix + "mortar", SavedKind.Int, 0, 0, 0, "1 when the mortar is owned"),
        new("selectedCannon", SavedKind.String, "base", "base", "base", "the code name of the cannon chosen for play"),
        new("maxScore", SavedKind.Float, null, null, null, "the best score reached at a death"),
        new("bgmVolume", SavedKind.Float, 1f, null, null, "music switch: 1 on, 0 off"),
        new("sfxVolume", SavedKind.Float, 1f, null, null, "sound switch: 1 on, 0 off"),
        new("notificationsEnabled", SavedKind.Int, 0, null, null, "notifications switch: 1 on, 0 off"),
        new("lastLootBoxTime", SavedKind.String, Now, null, null, "when the last free loot box was opened"),
        new("lastAddTime", SavedKind.String, Now, null, null, "when the last advert was shown"),
        new("lastTrack", SavedKind.Int, null, null, null, "the music track played last"),
        new("PlayerID", SavedKind.String, null, null, null, "the player id of the last deep link"),
        new("DefDeepLink", SavedKind.String, null, null, null, "the path of the last deep link"),
    ];

    /// <summary>The entry of a key, or null when the game has no such key.</summary>
    public static SavedKey? Find(string name)
    {
        foreach (var k in Keys)
            if (k.Name == name) return k;
        return null;
    }
}
