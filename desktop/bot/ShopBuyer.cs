using Rockfall.Game;
using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>
/// The bot's shopping on the start screen, by clicks as a player would make them. The rule: while fire power or fire
/// speed or coin value is affordable, buy the cheapest of the three (fire power, then fire speed, then coin value on a
/// tie), opening its tab first when another tab is in front. Coin value counts: the gold levels are won by coins. One click every <see cref="FramesPerClick"/> frames, so a watcher can follow.
/// </summary>
public sealed class ShopBuyer
{
    /// <summary>Frames between two clicks.</summary>
    public const int FramesPerClick = 8;

    private Scene? scene;
    private int wait;
    // A click that did not go through (the control hidden or off): the bot stops shopping until the next level
    // rather than wait on the start screen for ever.
    private bool gaveUp;
    private int clicks;

    /// <summary>The most clicks on one start screen: a shop that never stops taking them cannot hold the bot there.</summary>
    public const int MaxClicks = 500;

    /// <summary>Clicks bought in the current run (for reports).</summary>
    public int Bought { get; private set; }

    /// <summary>
    /// One frame on the start screen: true while the buyer is busy (it clicked, or waits to click again), false once
    /// there is nothing it wants that the coins pay for.
    /// </summary>
    public bool Step(Host host)
    {
        if (!ReferenceEquals(host.Scene, scene))
        {
            scene = host.Scene;
            wait = FramesPerClick;
            gaveUp = false;
            clicks = 0;
        }
        if (gaveUp) return false;
        var shop = FindShop(host);
        if (shop == null || !shop.Obj.ActiveInHierarchy) return false;
        if (--wait > 0) return true;

        var coins = host.Prefs.GetInt("totalCoins");
        // The cheapest affordable upgrade; fire power, then fire speed, then coin value on a tie.
        SceneObject? button = null;
        var best = int.MaxValue;
        void Consider(SceneObject? b, int price)
        {
            if (b != null && Affordable(b) && coins >= price && price < best)
            {
                best = price;
                button = b;
            }
        }
        Consider(shop.FirePowerBtn, shop.PowerUpgradePrice);
        Consider(shop.FireRateBtn, shop.ShootUpgradePrice);
        Consider(shop.CoinRateBtn, shop.CoinsUpgradePrice);
        if (button == null) return false;

        wait = FramesPerClick;
        if (++clicks > MaxClicks) gaveUp = true;
        if (gaveUp) return false;
        // A button on a covered page is hidden: open its tab first, as a player would.
        if (!button.ActiveInHierarchy)
        {
            gaveUp = !host.Ui.Click("SelectShopTab" + TabOf(button)?.Name, out _);
            return !gaveUp;
        }
        if (host.Ui.Click(button.Name, out _)) Bought++;
        else gaveUp = true;
        return !gaveUp;
    }

    private static Upgrades? FindShop(Host host)
    {
        foreach (var o in host.Scene!.Tagged("UIController"))
            if (o.Get<UIController>()?.UpgradesObj?.Get<Upgrades>() is { } shop) return shop;
        return null;
    }

    private static SceneObject? TabOf(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.CompareTag("ShopTab")) return p;
        return null;
    }

    private static bool Affordable(SceneObject? button) => button?.Get<UiButton>() is { Interactable: true };
}
