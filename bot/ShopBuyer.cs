using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Shop;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Bot.BotTuning;

namespace Rockfall.Bot;

/// <summary>
/// The bot's shopping on the start screen, by clicks as a player would make them, opening a tab first when another
/// tab is in front. The rule is made for the bosses that wall the game: damage per second is bullets per second
/// times damage per bullet, so it buys the upgrade that raises that most per coin. Fire power adds its step to every
/// bullet; fire speed raises the bullets per second. Should a fire-speed step ever lower them, it is worth the run of
/// steps it opens, and is bought only once the coins at hand pay for the run that wins the old rate back; while that
/// run is the best buy the bot saves for it. Coin value pays for every later buy (the worth of
/// each coin and the gold in loot boxes): it is bought whenever it costs no more than the damage buy of the moment.
/// Cannons go by the same rule (see <see cref="ChooseCannon"/>): a cannon is worth its damage per second against the
/// base cannon's, and the bot plays each level with the one worth the most there (on a boss, or on rocks). One click every <see cref="BotTuning.FramesPerClick"/> frames, so a watcher
/// can follow.
/// </summary>
public sealed class ShopBuyer
{
    private Scene? scene;
    private int wait;
    // A click that did not go through (the control hidden or off): the bot stops shopping until the next level
    // rather than wait on the start screen for ever.
    private bool gaveUp;
    private int clicks;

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

        var coins = host.Prefs.GetInt(SavedProgress.TotalCoins);
        if (FindCannons(shop) is { } showcase)
        {
            var prefs = host.Prefs;
            var boss = host.Scene!.Tagged(Tags.UIController).First?.Get<UIController>() is { LevelKind: LevelType.Boss };
            var worth = UpgradeWorth(prefs.GetFloat(SavedProgress.ShootAdd), prefs.GetFloat(SavedProgress.PowerAdd), shop.powerUpgradeValue);
            var move = ChooseCannon(code => CannonKinds.Owned(prefs, code), CannonKinds.Chosen(prefs).codeName, boss, coins,
                prefs.GetInt(SavedProgress.TotalGems), worth, Offers(showcase), out var code);
            if (move == CannonMove.Save) return false;
            if (move != CannonMove.None && Card(showcase, code)?.buyButton is { } card) return Press(host, card, counts: move == CannonMove.Buy);
        }
        var pick = Choose(host.Prefs.GetFloat(SavedProgress.ShootAdd), host.Prefs.GetFloat(SavedProgress.PowerAdd),
            host.Prefs.GetFloat(SavedProgress.CoinsAdd), coins, shop.powerUpgradeValue);
        var button = pick switch
        {
            Pick.FirePower => shop.FirePowerBtn,
            Pick.FireSpeed => shop.FireRateBtn,
            Pick.CoinValue => shop.CoinRateBtn,
            _ => null,
        };
        if (button == null || !Affordable(button)) return false;

        return Press(host, button, counts: true);
    }

    // One click on a shop control, opening its tab first when another tab is in front.
    private bool Press(Host host, SceneObject button, bool counts)
    {
        wait = FramesPerClick;
        if (++clicks > MaxClicks) gaveUp = true;
        if (gaveUp) return false;
        // A button on a covered page is hidden: open its tab first, as a player would.
        if (!button.ActiveInHierarchy)
        {
            gaveUp = !host.Ui.Click("SelectShopTab" + TabOf(button)?.Name, out _);
            return !gaveUp;
        }
        if (host.Ui.Click(button.Name, out _))
        {
            if (counts) Bought++;
        }
        else gaveUp = true;
        return !gaveUp;
    }

    private static CannonShop? FindCannons(Upgrades shop) => shop.Obj.Find("CannonShop")?.Get<CannonShop>();

    private static List<(string, int, itemCurrency)> Offers(CannonShop showcase)
    {
        var offers = new List<(string, int, itemCurrency)>(showcase.Cannons.Length);
        foreach (var item in showcase.Cannons)
            if (item != null) offers.Add((item.codeName, item.itemPrice, item.itemCur));
        return offers;
    }

    private static ShopItem? Card(CannonShop showcase, string codeName)
    {
        foreach (var item in showcase.Cannons)
            if (item?.codeName == codeName) return item;
        return null;
    }

    /// <summary>The buying rule at these upgrade levels and coins: the next buy, or <see cref="Pick.None"/> to go on (or save).</summary>
    public static Pick Choose(float shootAdd, float powerAdd, float coinsAdd, int coins, float powerStep = Upgrades.PowerStep)
    {
        var w = Worths(shootAdd, powerAdd, powerStep);
        var speed = w.speed > w.power;
        var damagePrice = speed ? w.speedPrice : w.powerPrice;
        // Saving for a run of fire speed: nothing else is bought meanwhile.
        if (speed && coins < w.winBack) return Pick.None;
        var coinPrice = Upgrades.PriceOfCoinValue(coinsAdd);
        if (coinPrice <= damagePrice) return coins >= coinPrice ? Pick.CoinValue : Pick.None;
        if (coins < damagePrice) return Pick.None;
        return speed ? Pick.FireSpeed : Pick.FirePower;
    }

    /// <summary>The share of damage per second the best upgrade of the moment adds per coin.</summary>
    public static float UpgradeWorth(float shootAdd, float powerAdd, float powerStep = Upgrades.PowerStep)
    {
        var w = Worths(shootAdd, powerAdd, powerStep);
        return MathF.Max(w.speed, w.power);
    }

    // The gain per coin of fire power and of fire speed, their prices, and what a run of fire speed costs until the
    // rate is back above today's.
    private static (float speed, float power, int speedPrice, int powerPrice, float winBack) Worths(float shootAdd, float powerAdd, float powerStep)
    {
        // Fire power: every bullet does 1 + powerAdd.
        var powerPrice = Upgrades.PriceOfFirePower(powerAdd);
        var powerWorth = powerStep / (1f + powerAdd) / powerPrice;

        // Fire speed: the best gain per coin over the run of steps ahead; when the first step lowers the rate, also
        // what the run costs until the rate is back above today's.
        var speedPrice = Upgrades.PriceOfFireSpeed(shootAdd);
        var speedWorth = 0f;
        var winBack = (float)speedPrice;
        if (shootAdd < Upgrades.FireSpeedCap)
        {
            var now = BulletsPerSecond(shootAdd);
            var dips = BulletsPerSecond(shootAdd + FireSpeedStep(shootAdd)) <= now;
            var level = shootAdd;
            var cost = 0f;
            var wonBack = false;
            for (var i = 0; i < RunLength && level < Upgrades.FireSpeedCap; i++)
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
        return (speedWorth, powerWorth, speedPrice, powerPrice, winBack);
    }

    /// <summary>What the cannon rule does on a start screen.</summary>
    public enum CannonMove { None, Choose, Buy, Save }

    /// <summary>
    /// The cannon rule, the upgrades' rule applied to cannons. A cannon is worth its damage per second against the
    /// base cannon's, on boss levels or on the others, and the player's cannons together are worth the mean of the best
    /// of them on each. Choose the owned cannon worth the most on the level ahead (<paramref name="boss"/>); buy with
    /// gems the cannon that adds the most (gems buy nothing else); buy with coins a cannon whose gain per coin beats the
    /// best upgrade's (saving for it meanwhile). <paramref name="codeName"/> is the cannon to press.
    /// </summary>
    public static CannonMove ChooseCannon(Func<string, bool> owned, string chosen, bool boss, int coins, int gems, float upgradeWorth,
        IReadOnlyList<(string codeName, int price, itemCurrency currency)> offers, out string codeName)
    {
        codeName = "";
        var best = CannonKinds.Of(chosen);
        foreach (var offer in offers)
        {
            var kind = CannonKinds.Of(offer.codeName);
            if (kind.codeName == offer.codeName && owned(offer.codeName) && kind.WorthOn(boss) > best.WorthOn(boss)) best = kind;
        }
        if (best.codeName != chosen)
        {
            codeName = best.codeName;
            return CannonMove.Choose;
        }

        var now = Together(owned, offers, extra: null);
        var move = CannonMove.None;
        var bestGems = 0f;
        var bestPerCoin = upgradeWorth;
        foreach (var offer in offers)
        {
            var kind = CannonKinds.Of(offer.codeName);
            if (kind.codeName != offer.codeName || owned(offer.codeName)) continue;
            var gain = Together(owned, offers, kind) / now - 1f;
            if (gain <= 0f) continue;
            if (offer.currency == itemCurrency.GEMS)
            {
                if (gems < offer.price || gain <= bestGems || move == CannonMove.Save) continue;
                bestGems = gain;
                (move, codeName) = (CannonMove.Buy, offer.codeName);
            }
            else if (offer.price > 0 && gain / offer.price > bestPerCoin && move != CannonMove.Buy)
            {
                bestPerCoin = gain / offer.price;
                (move, codeName) = (coins >= offer.price ? CannonMove.Buy : CannonMove.Save, offer.codeName);
            }
        }
        return move;
    }

    // The worth of the owned cannons (and one more): the mean of the best of them on boss levels and on the others.
    private static float Together(Func<string, bool> owned, IReadOnlyList<(string codeName, int price, itemCurrency currency)> offers, CannonKind? extra)
    {
        float onBoss = 1f, onShower = 1f;
        foreach (var offer in offers)
        {
            var kind = CannonKinds.Of(offer.codeName);
            if (kind.codeName != offer.codeName || !owned(offer.codeName)) continue;
            onBoss = MathF.Max(onBoss, kind.bossWorth);
            onShower = MathF.Max(onShower, kind.showerWorth);
        }
        if (extra is { } k)
        {
            onBoss = MathF.Max(onBoss, k.bossWorth);
            onShower = MathF.Max(onShower, k.showerWorth);
        }
        return (onBoss + onShower) * 0.5f;
    }

    /// <summary>Bullets per second at a fire-speed level, by the cannon's own rule.</summary>
    public static float BulletsPerSecond(float shootAdd) => FireRate.ShotsPerSecond(shootAdd);

    /// <summary>What one fire-speed buy adds at a level (smaller steps the higher it is).</summary>
    public static float FireSpeedStep(float shootAdd) => Upgrades.FireSpeedStep(shootAdd);

    private static Upgrades? FindShop(Host host)
    {
        foreach (var o in host.Scene!.Tagged(Tags.UIController))
            if (o.Get<UIController>()?.UpgradesObj?.Get<Upgrades>() is { } shop) return shop;
        return null;
    }

    private static SceneObject? TabOf(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.CompareTag(Tags.ShopTab)) return p;
        return null;
    }

    private static bool Affordable(SceneObject? button) => button?.Get<UiButton>() is { Interactable: true };
}
