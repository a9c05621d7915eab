using Rockfall.Platform.Services;
using Rockfall.Platform.Store;

namespace Rockfall.Game.Flow;

/// <summary>
/// What play can put in each key of the saved progress. A value outside it comes from a hand-edited or damaged
/// file: a level past a million made the rocks too big for the physics, a negative fire power shrank them to
/// nothing, and the last level of all wrapped round to the first when won.
/// </summary>
public static class ProgressLimits
{
    /// <summary>The highest level the game is played to; far beyond any player, well inside what the rocks can take.</summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>The largest count (coins, gems, lives, boxes) kept: adding a level's worth to it still fits in an integer.</summary>
    public const int MaxCount = 1_000_000_000;

    /// <summary>The largest accumulated upgrade: beyond any shop's prices, and the rocks still burst and split.</summary>
    public const float MaxUpgrade = 1e9f;

    public static readonly StoreLimits Table = new StoreLimits()
        // Below 1 is a game never started, which the first start handles; kept as it is.
        .Int("currentLevel", int.MinValue, MaxLevel)
        .Int("currentEnv", 0, MaxLevel)
        .Int("bossID", 0, MaxLevel)
        .Int("totalCoins", 0, MaxCount)
        .Int("totalGems", 0, MaxCount)
        .Int("extraLives", 0, MaxCount)
        .Int("goldBox", 0, MaxCount)
        .Float("shootAdd", 0, MaxUpgrade)
        .Float("powerAdd", 0, MaxUpgrade)
        .Float("coinsAdd", 0, MaxUpgrade)
        .Int("Cannon-base", 0, 1)
        .Int("Cannon-zap", 0, 1)
        .Int("Cannon-plasma", 0, 1)
        .Int("Cannon-minigun", 0, 1)
        .Int("Cannon-mortar", 0, 1)
        .Float("maxScore", 0, float.MaxValue)
        .Float("bgmVolume", 0, 1)
        .Float("sfxVolume", 0, 1)
        .Int("notificationsEnabled", 0, 1)
        .Int("lastTrack", -1, MaxLevel)
        .Text("PlayerID", DeepLinks.MaxValueLength)
        .Text("DefDeepLink", DeepLinks.MaxValueLength);
}
