using Rockfall.Game.Cannon;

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

    // The names under which the store keeps each value. A stored name never changes: old saves must still read.
    public const string CurrentLevel = "currentLevel";
    public const string CurrentEnv = "currentEnv";
    public const string BossId = "bossID";
    public const string TotalCoins = "totalCoins";
    public const string TotalGems = "totalGems";
    public const string ExtraLives = "extraLives";
    public const string GoldBox = "goldBox";
    public const string ShootAdd = "shootAdd";
    public const string PowerAdd = "powerAdd";
    public const string CoinsAdd = "coinsAdd";
    public const string CannonBase = CannonPrefix + "base";
    public const string CannonZap = CannonPrefix + "zap";
    public const string CannonPlasma = CannonPrefix + "plasma";
    public const string CannonMinigun = CannonPrefix + "minigun";
    public const string CannonMortar = CannonPrefix + "mortar";
    public const string SelectedCannon = "selectedCannon";
    public const string MaxScore = "maxScore";
    public const string BgmVolume = "bgmVolume";
    public const string SfxVolume = "sfxVolume";
    public const string NotificationsEnabled = "notificationsEnabled";
    public const string LastLootBoxTime = "lastLootBoxTime";
    public const string LastAddTime = "lastAddTime";
    public const string LastTrack = "lastTrack";
    public const string PlayerId = "PlayerID";
    public const string DefDeepLink = "DefDeepLink";

    public static readonly SavedKey[] Keys =
    [
        new(CurrentLevel, SavedKind.Int, 1, 1, 81, "the level the game scene plays next; below 1 before the first start"),
        new(CurrentEnv, SavedKind.Int, 0, 0, 8, "the environment counter"),
        new(BossId, SavedKind.Int, 0, 0, 8, "the boss counter"),
        new(TotalCoins, SavedKind.Int, 0, 0, 0, "the player's coins"),
        new(TotalGems, SavedKind.Int, 0, 0, 0, "the player's gems"),
        new(ExtraLives, SavedKind.Int, 3, 3, 1, "extra lives in stock"),
        new(GoldBox, SavedKind.Int, null, null, null, "boxes of gold waiting to be opened"),
        new(ShootAdd, SavedKind.Float, 0f, 0f, 1600f, "the fire-speed upgrade"),
        new(PowerAdd, SavedKind.Float, 0f, 0f, 1600f, "the fire-power upgrade"),
        new(CoinsAdd, SavedKind.Float, 0f, 0f, 1600f, "the coin-value upgrade"),
        new(CannonBase, SavedKind.Int, 1, 1, 1, "1 when the base cannon is owned"),
        new(CannonZap, SavedKind.Int, 0, 0, 0, "1 when the zap cannon is owned"),
        new(CannonPlasma, SavedKind.Int, 0, 0, 0, "1 when the plasma cannon is owned"),
        new(CannonMinigun, SavedKind.Int, 0, 0, 0, "1 when the minigun is owned"),
        new(CannonMortar, SavedKind.Int, 0, 0, 0, "1 when the mortar is owned"),
        new(SelectedCannon, SavedKind.String, CannonKinds.Base, CannonKinds.Base, CannonKinds.Base, "the code name of the cannon chosen for play"),
        new(MaxScore, SavedKind.Float, null, null, null, "the best score reached at a death"),
        new(BgmVolume, SavedKind.Float, 1f, null, null, "music switch: 1 on, 0 off"),
        new(SfxVolume, SavedKind.Float, 1f, null, null, "sound switch: 1 on, 0 off"),
        new(NotificationsEnabled, SavedKind.Int, 0, null, null, "notifications switch: 1 on, 0 off"),
        new(LastLootBoxTime, SavedKind.String, Now, null, null, "when the last free loot box was opened"),
        new(LastAddTime, SavedKind.String, Now, null, null, "when the last advert was shown"),
        new(LastTrack, SavedKind.Int, null, null, null, "the music track played last"),
        new(PlayerId, SavedKind.String, null, null, null, "the player id of the last deep link"),
        new(DefDeepLink, SavedKind.String, null, null, null, "the path of the last deep link"),
    ];

    /// <summary>The ownership flag of a cannon (1 when owned), from its code name.</summary>
    public static string CannonKey(string codeName) => CannonPrefix + codeName;

    /// <summary>The entry of a key, or null when the game has no such key.</summary>
    public static SavedKey? Find(string name)
    {
        foreach (var k in Keys)
            if (k.Name == name) return k;
        return null;
    }
}
