using Rockfall.Tests.Flow;

namespace Rockfall.Tests.Shop;

/// <summary>A returning player's start screen with chosen coins and upgrade levels.</summary>
internal static class ShopLevels
{
    public static FlowHost Level(int coins, float shootAdd = 0f, float powerAdd = 0f, float coinsAdd = 0f, int level = 2) =>
        new(p =>
        {
            p.SetInt("currentLevel", level);
            p.SetInt("totalCoins", coins);
            p.SetFloat("shootAdd", shootAdd);
            p.SetFloat("powerAdd", powerAdd);
            p.SetFloat("coinsAdd", coinsAdd);
        });
}
