using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>The upgrade panel. Only what the game controller calls exists so far; the shop itself is still to be built.</summary>
public sealed class Upgrades : Component
{
    public int currentTab;

    public void SelectShopTab(int tab) => currentTab = tab;
    public void reDrawBars() { }
}
