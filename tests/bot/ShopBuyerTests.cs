using Rockfall.Bot;
using Rockfall.Desktop;
using Rockfall.Desktop.Cli;
using Rockfall.Game.Flow;
using Rockfall.Game.Shop;
using Xunit;
using static Rockfall.Tests.Shop.ShopLevels;

namespace Rockfall.Tests.Bot;

/// <summary>
/// The bot's shopping: the most damage per second per coin (fire power against fire speed), coin value whenever it costs
/// no more than that, by clicks, until nothing it wants is affordable.
/// </summary>
public class ShopBuyerTests
{
    [Theory]
    // A new player: coin value (5) costs less than the first fire power (10), which beats a step of fire speed.
    [InlineData(0f, 0f, 0f, 200, ShopBuyer.Pick.CoinValue)]
    [InlineData(0f, 0f, 20f, 200, ShopBuyer.Pick.FirePower)]
    // Fire power at 3010 adds a tenth; a step of fire speed at 5 adds 4 %.
    [InlineData(0f, 50f, 100f, 10000, ShopBuyer.Pick.FireSpeed)]
    // At +98 % the next step makes volleys of two, and the bullets per second still rise (15.7 to 16): a cheap step
    // of fire speed beats fire power at 14,530...
    [InlineData(98f, 110f, 600f, 50000, ShopBuyer.Pick.FireSpeed)]
    // ...and so it does past the next volley size: a quarter percent for 13,109 against fire power's sixtieth for 108,010.
    [InlineData(298f, 300f, 700f, 100000, ShopBuyer.Pick.FireSpeed)]
    // Far up the fire-speed row a step adds well under a percent: fire power is the buy.
    [InlineData(1000f, 20f, 700f, 10000000, ShopBuyer.Pick.FirePower)]
    // Nothing affordable: go on.
    [InlineData(0f, 0f, 20f, 9, ShopBuyer.Pick.None)]
    public void TheRuleBuysTheMostDamagePerCoin(float speed, float power, float value, int coins, ShopBuyer.Pick expected) =>
        Assert.Equal(expected, ShopBuyer.Choose(speed, power, value, coins));

    private static readonly (string, int, itemCurrency)[] Offers =
    [
        ("base", 0, itemCurrency.GOLD), ("zap", 12500, itemCurrency.GOLD), ("plasma", 500, itemCurrency.GEMS),
        ("minigun", 75000, itemCurrency.GOLD), ("mortar", 1500, itemCurrency.GEMS),
    ];

    [Theory]
    // owned besides the base cannon, chosen, a boss level ahead, coins, gems, the best upgrade's gain per coin -> move, cannon
    // The zap adds a tenth on rocks for 12,500: better per coin than an upgrade worth 1e-6, so bought or saved for...
    [InlineData("", "base", false, 20000, 0, 1e-6f, ShopBuyer.CannonMove.Buy, "zap")]
    [InlineData("", "base", false, 5000, 0, 1e-6f, ShopBuyer.CannonMove.Save, "zap")]
    // ...but not against an upgrade worth a hundred times more.
    [InlineData("", "base", false, 20000, 0, 1e-4f, ShopBuyer.CannonMove.None, "")]
    // Owned, it is chosen for a rock level; the base cannon stays for a boss, where the zap does less.
    [InlineData("zap", "base", false, 0, 0, 1e-4f, ShopBuyer.CannonMove.Choose, "zap")]
    [InlineData("zap", "base", true, 0, 0, 1e-4f, ShopBuyer.CannonMove.None, "")]
    [InlineData("zap minigun", "plasma", true, 0, 0, 1e-4f, ShopBuyer.CannonMove.Choose, "minigun")]
    // Gems buy nothing else: the plasma cannon, a little better on rocks than the zap, is bought as soon as they pay...
    [InlineData("zap minigun", "minigun", true, 0, 600, 1e-4f, ShopBuyer.CannonMove.Buy, "plasma")]
    [InlineData("zap minigun", "minigun", true, 0, 499, 1e-4f, ShopBuyer.CannonMove.None, "")]
    // ...and so is the mortar, better on rocks still, once they pay for it.
    [InlineData("zap minigun plasma", "plasma", false, 0, 1499, 0f, ShopBuyer.CannonMove.None, "")]
    [InlineData("zap minigun plasma", "plasma", false, 0, 1500, 0f, ShopBuyer.CannonMove.Buy, "mortar")]
    // The minigun, owned, stays on a boss level: the mortar, better on rocks, does less there.
    [InlineData("zap minigun plasma mortar", "minigun", true, 0, 0, 0f, ShopBuyer.CannonMove.None, "")]
    [InlineData("zap minigun plasma mortar", "minigun", false, 0, 0, 0f, ShopBuyer.CannonMove.Choose, "mortar")]
    public void CannonsAreBoughtAndChosenByTheSameRule(string owned, string chosen, bool boss, int coins, int gems, float upgradeWorth,
        ShopBuyer.CannonMove move, string cannon)
    {
        var mine = owned.Split(' ', StringSplitOptions.RemoveEmptyEntries).Append("base").ToHashSet();
        Assert.Equal(move, ShopBuyer.ChooseCannon(mine.Contains, chosen, boss, coins, gems, upgradeWorth, Offers, out var code));
        Assert.Equal(cannon, code);
    }

    [Fact]
    public void TheBotBuysTheZapCannonByClicksAndPlaysItOnARockLevel()
    {
        // Level 7, a rock shower, with far more coins than the upgrades want at their levels.
        using var f = Level(coins: 13000, shootAdd: 300f, powerAdd: 200f, coinsAdd: 300f, level: 7);
        var buyer = new ShopBuyer();
        for (var frames = 0; frames < 600 && buyer.Step(f.Host); frames++) f.Step();
        Assert.Equal(1, f.Prefs.GetInt("Cannon-zap"));
        Assert.Equal("zap", f.Prefs.GetString(SavedProgress.SelectedCannon));
        Assert.Equal(1, f.Cannon.cannonMode);
        Assert.True(f.Prefs.GetInt("totalCoins") < 13000 - 12500 + 1);
    }

    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(98f, 15.6816f)]
    // One more bullet per volley, and the bullets per second go on rising.
    [InlineData(100f, 16f)]
    [InlineData(298f, 31.84f)]
    [InlineData(300f, 32f)]
    public void BulletsPerSecondFollowTheVolleys(float speed, float expected) =>
        Assert.Equal(expected, ShopBuyer.BulletsPerSecond(speed), 3);

    [Fact]
    public void TheBotSpendsItsCoinsByClicksUntilNothingItWantsIsAffordable()
    {
        using var f = Level(coins: 200, level: 4);
        var buyer = new ShopBuyer();
        var bought = new List<string>();
        var frames = 0;
        while (frames++ < 2000)
        {
            var speed = f.Prefs.GetFloat("shootAdd");
            var power = f.Prefs.GetFloat("powerAdd");
            var value = f.Prefs.GetFloat("coinsAdd");
            var pick = ShopBuyer.Choose(speed, power, value, f.Prefs.GetInt("totalCoins"));
            var busy = buyer.Step(f.Host);
            var now = f.Prefs.GetFloat("shootAdd") != speed ? "speed" : f.Prefs.GetFloat("powerAdd") != power ? "power"
                : f.Prefs.GetFloat("coinsAdd") != value ? "value" : null;
            if (now != null)
            {
                bought.Add(now);
                // Each click is the rule's choice at that moment.
                Assert.Equal(pick switch { ShopBuyer.Pick.FireSpeed => "speed", ShopBuyer.Pick.FirePower => "power", _ => "value" }, now);
            }
            if (!busy) break;
            f.Step();
        }

        Assert.Equal(ShopBuyer.Pick.None, ShopBuyer.Choose(f.Prefs.GetFloat("shootAdd"), f.Prefs.GetFloat("powerAdd"),
            f.Prefs.GetFloat("coinsAdd"), f.Prefs.GetInt("totalCoins")));
        Assert.Equal(buyer.Bought, bought.Count);
        Assert.Equal("value", bought[0]);
        Assert.Contains("power", bought);
        Assert.True(frames >= bought.Count * BotTuning.FramesPerClick);
    }

    [Fact]
    public void NothingAffordableMeansTheBotGoesStraightOn()
    {
        using var f = Level(coins: 4, level: 4);
        var buyer = new ShopBuyer();
        var frames = 0;
        while (buyer.Step(f.Host) && frames++ < 100) f.Step();
        Assert.Equal(BotTuning.FramesPerClick - 1, frames); // it looked, waiting as between clicks, and found nothing
        Assert.Equal(4, f.Prefs.GetInt("totalCoins"));
    }

    [Fact]
    public void AControlThatWillNotTakeTheClickEndsTheShoppingForThisLevel()
    {
        using var f = Level(coins: 200, level: 4);
        // The rule's first buy, coin value, faded out: lit and active, but a tap cannot reach it.
        f.Obj("UpgradeCoinsValue").Get<Rockfall.Platform.Ui.UiRect>()!.Alpha = 0f;
        var buyer = new ShopBuyer();
        var frames = 0;
        while (buyer.Step(f.Host) && frames++ < 100) f.Step();
        Assert.True(frames < 2 * BotTuning.FramesPerClick);
        Assert.Equal(0f, f.Prefs.GetFloat("coinsAdd"));
        Assert.False(buyer.Step(f.Host));
    }

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--bot-shop", "on" }, true)]
    [InlineData(new[] { "--bot-shop", "off" }, false)]
    public void BuyingCanBeSwitchedOffOnTheCommandLine(string[] args, bool buys) => Assert.Equal(buys, Options.Parse(args).BotShop);

    [Fact]
    public void ABadBotShopValueIsAUsageError()
    {
        var e = Assert.Throws<UsageException>(() => Options.Parse(new[] { "--bot-shop", "maybe" }));
        Assert.Contains("--bot-shop takes on or off", e.Message);
    }
}
