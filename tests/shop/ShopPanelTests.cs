/*
 * Drives the upgrade panel on the real start screen through simulated pointer input, to show which
 * taps belong to the panel and which start the level. Each test builds a seeded FlowHost, finds a
 * point with CentreOf or from a rectangle, and sends it through Tap, so hit testing and cannon
 * steering both see the same press. The results are read back from the cannon, the controller, the
 * saved values and the button's own state.
 */
using System.Numerics;
using Rockfall.Game.Shop;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Core;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Flow;
using Xunit;
using static Rockfall.Tests.Shop.ShopLevels;

namespace Rockfall.Tests.Shop;

/// <summary>The panel under the pointer: its taps are its own, a near miss starts nothing, and a buy shows.</summary>
public class ShopPanelTests
{
    /// <summary>
    /// Lays the interface out first, because the rectangle read next is only as current as the last
    /// layout.
    /// </summary>
    private static Vector2 CentreOf(FlowHost f, string name)
    {
        f.Host.Ui.Layout();
        var r = f.Obj(name).Get<UiRect>()!.Rect;
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }

    /// <summary>
    /// The press and the release each get a frame of their own; with both set before one step, the
    /// game would see only the release.
    /// </summary>
    private static void Tap(FlowHost f, Vector2 at)
    {
        f.Host.Input.SetPointer(at.X, at.Y, true);
        f.Step();
        f.Host.Input.SetPointer(at.X, at.Y, false);
        f.Step();
    }

    [Theory]
    [InlineData("UpgradeFireSpeed", false)]
    [InlineData("SelectShopTab2", false)]
    [InlineData("Blurb", true)]
    public void APressOnThePanelStartsTheLevelUnlessItLandsOnAButtonOrTab(string where, bool starts)
    {
        using var f = Level(coins: 100);
        var at = CentreOf(f, where);
        // Taken before the tap, so a press swallowed by a button can be shown to leave the
        // cannon's target as it was.
        var tapPoz = f.Cannon.tapPoz;
        Tap(f, at);

        Assert.Equal(!starts, f.Ui.startScreen);
        Assert.Equal(starts, f.Host.Time.Scale > 0f);
        if (!starts)
        {
            Assert.False(f.Cannon.moveToTap);
            Assert.Equal(tapPoz, f.Cannon.tapPoz);
        }
    }

    [Fact]
    public void APressBesideTheCannonStartsTheLevelAndSteers()
    {
        using var f = Level(coins: 100);
        var panel = f.Host.Ui.RectOf(f.Obj("UpgradeSlot").Get<UiRect>()!);
        // The panel's y is its low edge, so 30 less lies outside it; the slide area check then
        // proves the point can steer.
        var at = new Vector2(f.Host.Input.ScreenWidth * 0.3f, panel.y - 30f);
        Assert.True(f.Cannon.slideArea.Contains(at.X, at.Y));
        Tap(f, at);

        Assert.True(f.Cannon.moveToTap);
        Assert.False(f.Ui.startScreen);
    }

    [Fact]
    public void ATappedBuyButtonBuysAndFlashes()
    {
        using var f = Level(coins: 100);
        var button = f.Obj("UpgradeFireSpeed");
        Tap(f, CentreOf(f, "UpgradeFireSpeed"));

        Assert.Equal(2f, f.Prefs.GetFloat("shootAdd"));
        Assert.True(button.Get<Animator>()!.IsAnimating);
        // A tenth of a second in, the flash must be partly faded; after 0.6 seconds in all, the
        // animation must have ended.
        f.Run(0.1f);
        Assert.InRange(button.Find("Flash")!.Get<UiRect>()!.Alpha, 0.05f, 0.85f);
        f.Run(0.5f);
        Assert.False(button.Get<Animator>()!.IsAnimating);
    }

    [Fact]
    public void AButtonThatCannotBuyStaysGreyAndCannotBeTapped()
    {
        // One coin short of the first fire speed price of 5.
        using var f = Level(coins: 4);
        var button = f.Obj("UpgradeFireSpeed").Get<UiButton>()!;
        Assert.Equal("disabled", button.StateName);
        Tap(f, CentreOf(f, "UpgradeFireSpeed"));
        Assert.Equal(0f, f.Prefs.GetFloat("shootAdd"));
        Assert.Equal(4, f.Prefs.GetInt("totalCoins"));
    }

    [Fact]
    public void EachTabShowsADotWhileItsUpgradeIsAffordable()
    {
        using var f = Level(coins: 7); // fire speed and coin value cost 5, fire power 10
        f.Step();
        Assert.Equal((true, false, true), (Dot(f, "0"), Dot(f, "1"), Dot(f, "2")));
        // The buy leaves 7 - 5 = 2 coins, below all three prices, so the other tabs' dots must go
        // out as well.
        f.Click("UpgradeFireSpeed");
        f.Step();
        Assert.Equal((false, false, false), (Dot(f, "0"), Dot(f, "1"), Dot(f, "2")));
    }

    private static bool Dot(FlowHost f, string tab) => f.Obj("ShopFrame").Find(tab)!.Find("Affordable")!.ActiveInHierarchy;

    [Fact]
    public void AFirstStartHidesThePanelAndItsTabsStillWork()
    {
        using var f = new FlowHost(_ => { });
        Assert.False(f.Shows("upgradePanel"));
        var shop = f.Ui.UpgradesObj!.Get<Upgrades>()!;
        Assert.Equal(4, shop.TabCount);
        // Called directly, since the hidden panel offers no control to click.
        shop.SelectShopTab(1);
        Assert.Equal(Color.White, f.Obj("SelectShopTab1").Get<UiButton>()!.NormalColor);
    }
}
