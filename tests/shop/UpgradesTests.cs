/*
 * Pins the numbers of the upgrade shop: what each level costs, how much a buy adds, and what the
 * rows, buttons and store show afterwards. Prices are checked through the static price methods,
 * and fire speed also through the drawn row. Buys go through a click on the start screen, or
 * straight to the shop's method where the button would refuse. The store is shared by the shop and
 * the controller, so a test that writes to it directly must cause a redraw before the rows follow.
 */
using Rockfall.Game.Flow;
using Rockfall.Game.Shop;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Flow;
using Xunit;
using static Rockfall.Tests.Shop.ShopLevels;

namespace Rockfall.Tests.Shop;

/// <summary>The upgrade economy on the real start screen: prices, steps, texts, buttons and what a buy stores.</summary>
public class UpgradesTests
{
    /// <summary>
    /// Needs the controller's upgrades object to exist already, which holds for the levels seeded
    /// here.
    /// </summary>
    private static Upgrades Shop(FlowHost f) => f.Ui.UpgradesObj!.Get<Upgrades>()!;

    private static string Text(SceneObject? o) => o!.Get<UiText>()!.Text;

    private static bool On(SceneObject? o) => o!.Get<UiButton>()!.Interactable;

    [Fact]
    public void AnEmptyStoreShowsTheFirstPricesAndValues()
    {
        using var f = Level(coins: 7, level: 1);
        var shop = Shop(f);
        Assert.Equal("X 100% ", Text(shop.FireRateBar));
        Assert.Equal("+0 DMG", Text(shop.FirePowerBar));
        Assert.Equal("1 ", Text(shop.CoinsRateBar));
        Assert.Equal(("5", "10", "5"), (Text(shop.FireRatePrice), Text(shop.FirePowerPrice), Text(shop.CoinsRatePrice)));
        // With 7 coins the two prices of 5 are within reach and the 10 is not.
        Assert.Equal((true, false, true), (On(shop.FireRateBtn), On(shop.FirePowerBtn), On(shop.CoinRateBtn)));
    }

    // Segment boundaries, the last level before a boundary, the far end, and the cap.
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(2f, 5)]
    [InlineData(10f, 15)]
    [InlineData(148f, 2195)]
    [InlineData(150f, 2255)]
    [InlineData(275f, 10033)]
    [InlineData(276f, 10117)]
    [InlineData(400f, 32041)]
    [InlineData(650f, 245241)]
    [InlineData(900f, 1653241)]
    [InlineData(1000f, 3679640)] // 3679640.5 in single precision, the half to the even neighbour
    [InlineData(3599.9f, 337142752)]
    public void FireSpeedPricesFollowTheSegments(float shootAdd, int price)
    {
        // The expected prices fit the number of buys made so far, squared, times 0.4, plus 5, then
        // rounded. For 276 that is 75 buys of 2 up to 150 and 84 of 1.5 after it: 159 × 159 × 0.4
        // + 5 = 10117.4, shown as 10117.
        Assert.Equal(price, Upgrades.PriceOfFireSpeed(shootAdd));
        using var f = Level(coins: 0, shootAdd: shootAdd);
        // No coins are needed here, because a price is worked out and drawn whether or not it can
        // be paid.
        Assert.Equal(price, Shop(f).ShootUpgradePrice);
        Assert.Equal(UIController.num2k(price), Text(Shop(f).FireRatePrice));
    }

    /// <summary>
    /// The values fit 1.2 × powerAdd squared, plus 10: a level of 5 gives 30 + 10 = 40, and 50
    /// gives 3000 + 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(5f, 40)]
    [InlineData(10f, 130)]
    [InlineData(50f, 3010)]
    public void FirePowerPrices(float powerAdd, int price) => Assert.Equal(price, Upgrades.PriceOfFirePower(powerAdd));

    /// <summary>
    /// The values fit 0.05 × coinsAdd squared, plus 5, rounded: 4 gives 5.8 and so 6, and 16 gives
    /// 17.8 and so 18.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(4f, 6)]
    [InlineData(16f, 18)]
    [InlineData(20f, 25)]
    public void CoinValuePrices(float coinsAdd, int price) => Assert.Equal(price, Upgrades.PriceOfCoinValue(coinsAdd));

    /// <summary>
    /// The step changes at 150, 276, 400, 650 and 900, and a threshold itself already takes the new
    /// step. 276 is where 84 buys of 1.5 from 150 land exactly.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(149f, 2f)]
    [InlineData(150f, 1.5f)]
    [InlineData(275.5f, 1.5f)]
    [InlineData(276f, 1f)]
    [InlineData(400f, 0.5f)]
    [InlineData(650f, 0.2f)]
    [InlineData(900f, 0.1f)]
    [InlineData(2000f, 0.1f)]
    public void AFireSpeedBuyAddsTheStepOfTheLastThresholdReached(float shootAdd, float step)
    {
        // The largest possible total keeps the price from ever blocking the buy, so only the step
        // is under test.
        using var f = Level(coins: int.MaxValue, shootAdd: shootAdd);
        f.Click("UpgradeFireSpeed");
        Assert.Equal(shootAdd + step, f.Prefs.GetFloat("shootAdd"));
        Assert.Equal(step, Shop(f).shootUpgradeValue);
    }

    /// <summary>
    /// The steps fit half the square root, rounded down, plus 1: for 35 that is 2.96, so 2 + 1 = 3,
    /// and for 36 it is 3 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 2f)]
    [InlineData(15f, 2f)]
    [InlineData(16f, 3f)]
    [InlineData(35f, 3f)]
    [InlineData(36f, 4f)]
    [InlineData(63f, 4f)]
    public void ACoinValueBuyAddsAStepThatGrowsWithTheSquareRoot(float coinsAdd, float step)
    {
        using var f = Level(coins: 1_000_000, coinsAdd: coinsAdd);
        // The coin value button sits on a page that is hidden until its tab is opened, and a
        // hidden control refuses clicks.
        f.Click("SelectShopTab2");
        f.Click("UpgradeCoinsValue");
        Assert.Equal(coinsAdd + step, f.Prefs.GetFloat("coinsAdd"));
    }

    [Fact]
    public void TheCoinStepIsKeptEvenWhenTheBuyFails()
    {
        using var f = Level(coins: 0, coinsAdd: 16f);
        // Called directly because the button is disabled without coins. The step is worked out
        // before the coins are checked, so it reads 3 although nothing was stored.
        Shop(f).UpgradeCoinsValue();
        Assert.Equal(3f, Shop(f).coinsUpgradeValue);
        Assert.Equal(16f, f.Prefs.GetFloat("coinsAdd"));
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void AButtonIsLitOnlyWhenTheCoinsReachThePrice(int coins, bool lit)
    {
        using var f = Level(coins, powerAdd: 0f);
        Assert.Equal(lit, On(Shop(f).FirePowerBtn));
    }

    [Fact]
    public void CoinsExactlyEqualToThePriceBuyAndLeaveNothing()
    {
        // A level of 5 costs exactly 40, so this catches a comparison that demands more coins than
        // the price.
        using var f = Level(coins: 40, powerAdd: 5f);
        f.Click("SelectShopTab1");
        var shop = Shop(f);
        // Counted after the tab click, so that click is in the baseline and the one extra sound at
        // the end is the buy's own.
        var shots = f.Host.Mixer.OneShotsPlaying;
        f.Click("UpgradeFirePower");

        Assert.Equal(10f, f.Prefs.GetFloat("powerAdd"));
        Assert.Equal(0, f.Prefs.GetInt("totalCoins"));
        // The controller read the new total back and redrew the HUD.
        Assert.Equal(0, f.Ui.coins);
        Assert.Equal("0", f.Ui.coinBar!.Text);
        // The rows were refreshed: the new level, the next price, and nothing is affordable any more.
        Assert.Equal("+10 DMG", Text(shop.FirePowerBar));
        Assert.Equal("130", Text(shop.FirePowerPrice));
        Assert.False(On(shop.FirePowerBtn));
        Assert.False(On(shop.FireRateBtn));
        Assert.Equal(shots + 1, f.Host.Mixer.OneShotsPlaying);
        // The bought button must not stay selected in the interface.
        Assert.Null(f.Host.Ui.Selected);
    }

    [Fact]
    public void ABuyWithoutEnoughCoinsChangesNothingAndIsSilent()
    {
        using var f = Level(coins: 100, powerAdd: 10f);
        var shop = Shop(f);
        // The level of 10 costs 130, so 129 is one coin short, although the button was drawn as
        // disabled against 100.
        f.Prefs.SetInt("totalCoins", 129); // spent elsewhere since the rows were drawn
        var shots = f.Host.Mixer.OneShotsPlaying;
        shop.UpgradeFirePower();

        Assert.Equal(10f, f.Prefs.GetFloat("powerAdd"));
        Assert.Equal(129, f.Prefs.GetInt("totalCoins"));
        Assert.Equal(shots, f.Host.Mixer.OneShotsPlaying);
        Assert.False(On(shop.FirePowerBtn)); // refreshed against the coins there are now
    }

    [Fact]
    public void TheFireSpeedRowIsFullAtTheCap()
    {
        // Coins are unlimited here, so only the cap can disable the button.
        using var f = Level(coins: int.MaxValue, shootAdd: 3600f);
        var shop = Shop(f);
        Assert.Equal("MAXED OUT!", Text(shop.FireRatePrice));
        Assert.False(On(shop.FireRateBtn));
        // The bar adds the stored level to a base of 100: 100 + 3600.
        Assert.Equal("X 3700% ", Text(shop.FireRateBar));
        Assert.False(f.Host.Ui.Click("UpgradeFireSpeed", out var why));
        Assert.Equal("UpgradeFireSpeed is not interactable", why);
    }

    [Fact]
    public void JustBelowTheCapThePriceStillShows()
    {
        using var f = Level(coins: int.MaxValue, shootAdd: 3599.9f);
        var shop = Shop(f);
        // The price of 337142752 in its short form.
        Assert.Equal("337.1M", Text(shop.FireRatePrice));
        Assert.True(On(shop.FireRateBtn));
        Assert.Equal("X 3699.9% ", Text(shop.FireRateBar));
    }

    [Fact]
    public void TheCoinValueShowsTheWorthOfOneCoinOnThisLevel()
    {
        using var f = Level(coins: 0, coinsAdd: 3f, level: 12);
        // Level 12 and an added 3 make 15, just as level 1 with nothing added shows 1 in the empty
        // store.
        Assert.Equal("15 ", Text(Shop(f).CoinsRateBar));
    }

    [Fact]
    public void BuyingFireSpeedTwiceFromAnEmptyStore()
    {
        // Just enough for two buys at 5 each, the price staying at 5 after the first.
        using var f = Level(coins: 10, level: 1);
        f.Click("UpgradeFireSpeed");
        Assert.Equal(2f, f.Prefs.GetFloat("shootAdd"));
        Assert.Equal("X 102% ", Text(Shop(f).FireRateBar));
        Assert.Equal("5", Text(Shop(f).FireRatePrice)); // 0.4 + 5, rounded
        f.Click("UpgradeFireSpeed");
        Assert.Equal(4f, f.Prefs.GetFloat("shootAdd"));
        Assert.Equal(0, f.Prefs.GetInt("totalCoins"));
        Assert.Equal("7", Text(Shop(f).FireRatePrice)); // 2 × 2 × 0.4 + 5 = 6.6
    }

    [Fact]
    public void ALootBoxRedrawsTheRowsAgainstTheNewTotal()
    {
        using var f = Level(coins: 0);
        var shop = Shop(f);
        Assert.False(On(shop.FirePowerBtn));
        f.Prefs.SetInt("totalCoins", 500);
        // Writing to the store does not touch the rows by itself; this call is what makes them
        // read the coins again.
        shop.reDrawBars();
        Assert.True(On(shop.FirePowerBtn));
    }
}
