using Rockfall.Desktop;
using Rockfall.Game;
using Rockfall.Tests.Flow;
using Xunit;
using static Rockfall.Tests.Shop.ShopLevels;

namespace Rockfall.Tests.Shop;

/// <summary>The bot's shopping: the cheapest of fire power, fire speed and coin value, by clicks, until none is affordable.</summary>
public class ShopBuyerTests
{

    [Fact]
    public void TheBotSpendsItsCoinsOnTheCheapestUpgrade()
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
            var busy = buyer.Step(f.Host);
            if (f.Prefs.GetFloat("shootAdd") != speed) bought.Add("speed");
            if (f.Prefs.GetFloat("powerAdd") != power) bought.Add("power");
            if (f.Prefs.GetFloat("coinsAdd") != value) bought.Add("value");
            if (!busy) break;
            f.Step();
        }

        var shop = f.Ui.UpgradesObj!.Get<Upgrades>()!;
        var coins = f.Prefs.GetInt("totalCoins");
        Assert.True(coins < shop.ShootUpgradePrice && coins < shop.PowerUpgradePrice && coins < shop.CoinsUpgradePrice);
        Assert.Equal(buyer.Bought, bought.Count);
        // Speed and coin value cost 5 while power costs 10: speed goes first on the tie, coin value once speed's
        // price has passed it, and power once both have.
        Assert.Equal("speed", bought[0]);
        Assert.True(bought.IndexOf("value") < bought.IndexOf("power"));
        Assert.Contains("power", bought);
        Assert.True(frames >= bought.Count * ShopBuyer.FramesPerClick);
    }

    [Fact]
    public void NothingAffordableMeansTheBotGoesStraightOn()
    {
        using var f = Level(coins: 4, level: 4);
        var buyer = new ShopBuyer();
        var frames = 0;
        while (buyer.Step(f.Host) && frames++ < 100) f.Step();
        Assert.Equal(ShopBuyer.FramesPerClick - 1, frames); // it looked, waiting as between clicks, and found nothing
        Assert.Equal(4, f.Prefs.GetInt("totalCoins"));
    }

    [Fact]
    public void AControlThatWillNotTakeTheClickEndsTheShoppingForThisLevel()
    {
        using var f = Level(coins: 200, level: 4);
        // Faded out: lit and active, but a tap cannot reach it.
        f.Obj("UpgradeFireSpeed").Get<Rockfall.Platform.UiRect>()!.Alpha = 0f;
        var buyer = new ShopBuyer();
        var frames = 0;
        while (buyer.Step(f.Host) && frames++ < 100) f.Step();
        Assert.True(frames < 2 * ShopBuyer.FramesPerClick);
        Assert.Equal(0f, f.Prefs.GetFloat("shootAdd"));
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
