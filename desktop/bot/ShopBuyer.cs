using Rockfall.Game;
using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>
/// The bot's shopping on the start screen, by clicks as a player would make them, opening a tab first when another
/// tab is in front. The rule is made for the bosses that wall the game: damage per second is bullets per second
/// times damage per bullet, so it buys the upgrade that raises that most per coin. Fire power adds its step to every
/// bullet; fire speed raises the bullets per second. Should a fire-speed step ever lower them, it is worth the run of
/// steps it opens, and is bought only once the coins at hand pay for the run that wins the old rate back; while that
/// run is the best buy the bot saves for it. Coin value pays for every later buy (the worth of
/// each coin and the gold in loot boxes): it is bought whenever it costs no more than the damage buy of the moment.
/// One click every <see cref="FramesPerClick"/> frames, so a watcher can follow.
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

    /// <summary>What the rule buys next.</summary>
    public enum Pick { None, FirePower, FireSpeed, CoinValue }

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
        var pick = Choose(host.Prefs.GetFloat("shootAdd"), host.Prefs.GetFloat("powerAdd"), host.Prefs.GetFloat("coinsAdd"), coins,
            shop.powerUpgradeValue);
        var button = pick switch
        {
            Pick.FirePower => shop.FirePowerBtn,
            Pick.FireSpeed => shop.FireRateBtn,
            Pick.CoinValue => shop.CoinRateBtn,
            _ => null,
        };
        if (button == null || !Affordable(button)) return false;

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

    /// <summary>The buying rule at these upgrade levels and coins: the next buy, or <see cref="Pick.None"/> to go on (or save).</summary>
    public static Pick Choose(float shootAdd, float powerAdd, float coinsAdd, int coins, float powerStep = 5f)
    {
        // Fire power: every bullet does 1 + powerAdd.
        var powerPrice = Upgrades.PriceOfFirePower(powerAdd);
        var powerWorth = powerStep / (1f + powerAdd) / powerPrice;

        // Fire speed: the best gain per coin over the run of steps ahead; when the first step lowers the rate, also
        // what the run costs until the rate is back above today's.
        var speedPrice = Upgrades.PriceOfFireSpeed(shootAdd);
        var speedWorth = 0f;
        var winBack = (float)speedPrice;
        if (shootAdd < MaxFireSpeed)
        {
            var now = BulletsPerSecond(shootAdd);
            var dips = BulletsPerSecond(shootAdd + FireSpeedStep(shootAdd)) <= now;
            var level = shootAdd;
            var cost = 0f;
            var wonBack = false;
            for (var i = 0; i < RunLength && level < MaxFireSpeed; i++)
            {
                cost += Upgrades.PriceOfFireSpeed(level);
                level += FireSpeedStep(level);
                var gain = BulletsPerSecond(level) / now - 1f;
                if (gain <= 0f) continue;
                if (!wonBack) winBack = cost;
                wonBack = true;
                speedWorth = MathF.Max(speedWorth, gain / cost);
                // Past a rise, each step costs more for about the same share: the first one tells.
                if (!dips) break;
            }
        }

        var speed = speedWorth > powerWorth;
        var damagePrice = speed ? speedPrice : powerPrice;
        // Saving for a run of fire speed: nothing else is bought meanwhile.
        if (speed && coins < winBack) return Pick.None;
        var coinPrice = Upgrades.PriceOfCoinValue(coinsAdd);
        if (coinPrice <= damagePrice) return coins >= coinPrice ? Pick.CoinValue : Pick.None;
        if (coins < damagePrice) return Pick.None;
        return speed ? Pick.FireSpeed : Pick.FirePower;
    }

    /// <summary>Bullets per second at a fire-speed level, by the cannon's own rule.</summary>
    public static float BulletsPerSecond(float shootAdd) => Upgrades.ShotsPerSecond(shootAdd);

    /// <summary>What one fire-speed buy adds at a level (smaller steps the higher it is).</summary>
    public static float FireSpeedStep(float shootAdd) => Upgrades.FireSpeedStep(shootAdd);

    private const float MaxFireSpeed = 3600f;
    // How far ahead a run of fire-speed steps is looked at: past the next volley size at every level.
    private const int RunLength = 400;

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
