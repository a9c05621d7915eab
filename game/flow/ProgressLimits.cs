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
        .Int(SavedProgress.CurrentLevel, int.MinValue, MaxLevel)
        .Int(SavedProgress.CurrentEnv, 0, MaxLevel)
        .Int(SavedProgress.BossId, 0, MaxLevel)
        .Int(SavedProgress.TotalCoins, 0, MaxCount)
        .Int(SavedProgress.TotalGems, 0, MaxCount)
        .Int(SavedProgress.ExtraLives, 0, MaxCount)
        .Int(SavedProgress.GoldBox, 0, MaxCount)
        .Float(SavedProgress.ShootAdd, 0, MaxUpgrade)
        .Float(SavedProgress.PowerAdd, 0, MaxUpgrade)
        .Float(SavedProgress.CoinsAdd, 0, MaxUpgrade)
        .Int(SavedProgress.CannonBase, 0, 1)
        .Int(SavedProgress.CannonZap, 0, 1)
        .Int(SavedProgress.CannonPlasma, 0, 1)
        .Int(SavedProgress.CannonMinigun, 0, 1)
        .Int(SavedProgress.CannonMortar, 0, 1)
        .Float(SavedProgress.MaxScore, 0, float.MaxValue)
        .Float(SavedProgress.BgmVolume, 0, 1)
        .Float(SavedProgress.SfxVolume, 0, 1)
        .Int(SavedProgress.NotificationsEnabled, 0, 1)
        .Int(SavedProgress.LastTrack, -1, MaxLevel)
        .Text(SavedProgress.PlayerId, DeepLinks.MaxValueLength)
        .Text(SavedProgress.DefDeepLink, DeepLinks.MaxValueLength);
}
