/*
 * Seeds a FlowHost's store with the given level, coin total and three upgrade levels, writing
 * zeros too, so a shop test starts from progress it has fully spelled out.
 */
using Rockfall.Game.Flow;
using Rockfall.Tests.Flow;

namespace Rockfall.Tests.Shop;

/// <summary>A returning player's start screen with chosen coins and upgrade levels.</summary>
internal static class ShopLevels
{
    public static FlowHost Level(int coins, float shootAdd = 0f, float powerAdd = 0f, float coinsAdd = 0f, int level = 2) =>
        new(p =>
        {
            p.SetInt(SavedProgress.CurrentLevel, level);
            p.SetInt(SavedProgress.TotalCoins, coins);
            p.SetFloat(SavedProgress.ShootAdd, shootAdd);
            p.SetFloat(SavedProgress.PowerAdd, powerAdd);
            p.SetFloat(SavedProgress.CoinsAdd, coinsAdd);
        });
}
