using Rockfall.Desktop;
using Rockfall.Game;
using Rockfall.Tests.Flow;
using Xunit;
using static Rockfall.Tests.Shop.ShopLevels;

namespace Rockfall.Tests.Shop;

/// <summary>The bot's shopping: the cheaper of fire power and fire speed, by clicks, until neither is affordable.</summary>
public class ShopBuyerTests
{

    [Fact]
    public void TheBotSpendsItsCoinsOnTheCheaperOfPowerAndSpeed()
    {
        using var f = Level(coins: 200, level: 4);
        var buyer = new ShopBuyer();
        var bought = new List<string>();
        var frames = 0;
        while (frames++ < 2000)
        {
            var speed = f.Prefs.GetFloat("shootAdd");
            var power = f.Prefs.GetFloat("powerAdd");
            var busy = buyer.Step(f.Host);
            if (f.Prefs.GetFloat("shootAdd") != speed) bought.Add("speed");
            if (f.Prefs.GetFloat("powerAdd") != power) bought.Add("power");
            if (!busy) break;
            f.Step();
        }

        var shop = f.Ui.UpgradesObj!.Get<Upgrades>()!;
        var coins = f.Prefs.GetInt("totalCoins");
        Assert.True(coins < shop.ShootUpgradePrice && coins < shop.PowerUpgradePrice);
        Assert.Equal(0f, f.Prefs.GetFloat("coinsAdd"));
        Assert.Equal(buyer.Bought, bought.Count);
        // Speed costs 5 while power costs 10: the first buys are speed, then both in turn as their prices meet.
        Assert.Equal(new[] { "speed", "speed", "speed" }, bought.Take(3));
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
