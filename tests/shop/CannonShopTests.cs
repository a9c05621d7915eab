/*
 * Exercises the cannon shop by building small scenes, stepping a test host and reading back cards,
 * labels, saved values and the log. Most tests get their scene from Showcase, which saves the
 * ownership flags and any test-specific values before taking the first step, because the shop
 * reads them and builds its cards on that step. From there a test presses a button through the
 * interface or the pointer and checks both the shown state and what was stored. The number
 * formatter is tested without a scene, while the empty showcase, the spin and the game's real page
 * each build their own.
 */
using System.Numerics;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Scenes;
using Rockfall.Game.Shop;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Shop;

public class CannonShopTests
{
    /// <summary>
    /// Tests refer to these cannons by position, so the order is part of the fixture: index 2 is
    /// plasma and index 4 is mortar, the two priced in gems. Prices are repeated in the purchase
    /// table and the expected labels, so a change here must be made there too.
    /// </summary>
    private static readonly (string code, int price, itemCurrency cur)[] FiveCannons =
    [
        ("base", 0, itemCurrency.GOLD),
        ("zap", 12500, itemCurrency.GOLD),
        ("plasma", 500, itemCurrency.GEMS),
        ("minigun", 75000, itemCurrency.GOLD),
        ("mortar", 1500, itemCurrency.GEMS),
    ];

    /// <summary>A canvas with a grid container and a showcase of five cards; the first card has no model.</summary>
    private static (TestHost host, CannonShop shop) Showcase(Action<Prefs>? store = null, int width = 540, int height = 960)
    {
        // Assigned inside the scene callback, hence the null placeholder; the variable is captured
        // so that the finished component can be returned beside its host.
        CannonShop shop = null!;
        var t = new TestHost(scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.Add(new Canvas());
            var grid = scene.Create("grid", canvas);
            grid.Add(new UiRect());
            var coins = scene.Create("coins", canvas).Add(new UiText());
            var gems = scene.Create("gems", canvas).Add(new UiText());

            var card = scene.Template("card");
            card.Add(new UiRect());
            card.Add(new UiImage());
            // The child is called Button here, yet tests click it as "BuyCannon-" plus the code
            // name, so the name used in clicks has to come from the shop when it fills a card.
            var button = card.CreateChild("Button");
            button.Add(new UiRect { AnchorMin = new(0.1f, 0.1f), AnchorMax = new(0.9f, 0.3f) });
            button.Add(new UiImage { RaycastTarget = true });
            button.Add(new UiButton());
            button.Add(new CardShake());
            button.CreateChild("Label").Add(new UiText());

            var items = new ShopItem[FiveCannons.Length];
            for (var i = 0; i < items.Length; i++)
            {
                SceneObject? model = null;
                // Leaving the first cannon without a model covers the null case: its card must
                // still be laid out and labelled, with no display object made.
                if (i > 0)
                {
                    model = scene.Template("model" + i);
                    model.Add(new UiModel());
                    model.CreateChild("part").Add(new MeshRenderer { Mesh = Mesh.Box() });
                }
                items[i] = new ShopItem { codeName = FiveCannons[i].code, itemPrice = FiveCannons[i].price, itemCur = FiveCannons[i].cur, itemObject = model };
            }
            var holder = scene.Create("showcase", canvas);
            shop = holder.Add(new CannonShop { Cannons = items, shopItemTemplate = card, shopParent = grid, coinsBar = coins, gemsBar = gems });
        });
        t.Host.Input.SetScreenSize(width, height);
        // A progress reset's ownership flags: the base cannon owned, the other four not.
        t.Host.Prefs.SetInt("Cannon-base", 1);
        foreach (var code in new[] { "zap", "plasma", "minigun", "mortar" }) t.Host.Prefs.SetInt("Cannon-" + code, 0);
        // Runs after the default flags so that a test can override them, as the mortar test does
        // when it stores 7 over the 0 written just above.
        store?.Invoke(t.Host.Prefs);
        // The shop starts up in this step. Screen size, ownership and totals must be in place
        // before it, since the totals are not read again on later frames.
        t.Step();
        return (t, shop);
    }

    /// <summary>
    /// Each card sits in a cell half the container wide and 0.325 of it high, inset by 5% of the
    /// cell on each side. For card 3 (column 1, row 1) the left edge is 0.5 + 0.025 = 0.525 and the
    /// top is 1 - 0.325 - 0.01625 = 0.65875.
    /// </summary>
    public static TheoryData<int, float, float, float, float> Anchors => new()
    {
        { 0, 0.025f, 0.69125f, 0.475f, 0.98375f },
        { 1, 0.525f, 0.69125f, 0.975f, 0.98375f },
        { 2, 0.025f, 0.36625f, 0.475f, 0.65875f },
        { 3, 0.525f, 0.36625f, 0.975f, 0.65875f },
        { 4, 0.025f, 0.04125f, 0.475f, 0.33375f },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void FiveCardsFillTwoColumnsFromTheTop(int card, float minX, float minY, float maxX, float maxY)
    {
        var (t, shop) = Showcase();
        // The helper hands over a live host, so the test owns it; this declaration disposes it
        // when the method ends, even if an assertion throws.
        using var _ = t;
        var item = shop.Cannons[card];
        Assert.Equal(card, item.itemIndex);
        Assert.Same(shop.shopParent, item.itemTemplate!.Parent);
        var rect = item.itemTemplate.Get<UiRect>()!;
        Assert.Equal(minX, rect.AnchorMin.X, 5);
        Assert.Equal(minY, rect.AnchorMin.Y, 5);
        Assert.Equal(maxX, rect.AnchorMax.X, 5);
        Assert.Equal(maxY, rect.AnchorMax.Y, 5);
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        Assert.Equal(new Vector3(1f, 1f, 0f), item.itemTemplate.LocalScale);
        Assert.Equal(5, shop.items);

        // The card fills its anchors of the container exactly (the container is the whole 540 x 960 window).
        var laid = rect.Rect;
        // Pixels follow from the anchors because the offsets are zero: card 0 starts at 540 *
        // 0.025 = 13.5 and is 540 * 0.45 = 243 wide. The y origin is at the bottom, so the top row
        // has the largest y.
        Assert.Equal(540f * minX, laid.x, 2);
        Assert.Equal(960f * minY, laid.y, 2);
        Assert.Equal(540f * (maxX - minX), laid.width, 2);
    }

    [Fact]
    public void AfterAResetOnlyTheBaseCannonReadsPurchased()
    {
        var (t, shop) = Showcase();
        using var _ = t;
        // Owned and selectable are separate states. The base cannon's button is disabled because
        // it is the one in use, not merely because it is owned.
        var shown = shop.Cannons.Select(c => (c.buyLabel!.Get<UiText>()!.Text, c.buyButton!.Get<UiButton>()!.Interactable, c.purchased));
        Assert.Equal(new[]
        {
            ("PURCHASED!", false, 1),
            ("12.5K GOLD", true, 0),
            ("500 GEMS", true, 0),
            ("75K GOLD", true, 0),
            ("1500 GEMS", true, 0),
        }, shown);
    }

    [Fact]
    public void AnOwnedCannonReadsPurchasedAndItsButtonChoosesIt()
    {
        // A stored 7 must read as owned just as 1 does, so ownership cannot be tested by comparing
        // the flag with exactly 1.
        var (t, shop) = Showcase(p => p.SetInt("Cannon-mortar", 7));
        using var _ = t;
        var mortar = shop.Cannons[4];
        Assert.Equal("PURCHASED!", mortar.buyLabel!.Get<UiText>()!.Text);
        Assert.True(mortar.buyButton!.Get<UiButton>()!.Interactable);
        Assert.False(shop.Cannons[0].buyButton!.Get<UiButton>()!.Interactable);

        // No step follows the click, so the saved choice and both buttons must have changed by the
        // time the call returns. Exactly one of the two owned cannons is disabled before and
        // after.
        Assert.True(t.Host.Ui.Click("BuyCannon-mortar", out var _));
        Assert.Equal("mortar", t.Host.Prefs.GetString(SavedProgress.SelectedCannon));
        Assert.False(mortar.buyButton.Get<UiButton>()!.Interactable);
        Assert.True(shop.Cannons[0].buyButton!.Get<UiButton>()!.Interactable);
        Assert.Equal("PURCHASED!", shop.Cannons[0].buyLabel!.Get<UiText>()!.Text);
    }

    /// <summary>
    /// Rows pair an amount that is enough with one that falls 1 short, and give the refused buyer
    /// plenty of the other currency: 12499 coins with 900 gems still cannot buy the 12500 gold
    /// cannon. Paying the exact price is allowed and leaves 0.
    /// </summary>
    [Theory]
    // card, coins, gems -> bought (and so the coins and gems after) or refused (nothing taken, the button shaken)
    [InlineData(1, 12500, 0, true, 0, 0)]
    [InlineData(1, 12499, 900, false, 12499, 900)]
    [InlineData(3, 80000, 0, true, 5000, 0)]
    [InlineData(2, 90000, 500, true, 90000, 0)]
    [InlineData(2, 90000, 499, false, 90000, 499)]
    [InlineData(4, 0, 1600, true, 0, 100)]
    [InlineData(4, 99999, 1499, false, 99999, 1499)]
    public void ABuyTakesThePriceInItsCurrencyOrIsRefusedWithAShake(int card, int coins, int gems, bool bought, int coinsAfter, int gemsAfter)
    {
        var (t, shop) = Showcase(p =>
        {
            p.SetInt("totalCoins", coins);
            p.SetInt("totalGems", gems);
        });
        using var _ = t;
        var item = shop.Cannons[card];
        // Taken before the click because a purchase replaces this text; a refusal must leave it as
        // it was.
        var price = item.buyLabel!.Get<UiText>()!.Text;
        // A card the player cannot pay for is greyed, and still takes the press that shows the refusal.
        Assert.Equal(bought ? Color.White : ShopItem.Unaffordable, item.buyButton!.Get<UiImage>()!.Color);
        // Start-up writes log lines too, so clearing here makes index 0 the first line caused by
        // the click.
        t.Log.Clear();

        Assert.True(t.Host.Ui.Click("BuyCannon-" + item.codeName, out var _));

        Assert.Equal("Button " + card + " Clicked!", t.Log[0]);
        Assert.Equal(coinsAfter, t.Host.Prefs.GetInt("totalCoins"));
        Assert.Equal(gemsAfter, t.Host.Prefs.GetInt("totalGems"));
        Assert.Equal(bought ? 1 : 0, t.Host.Prefs.GetInt("Cannon-" + item.codeName));
        Assert.Equal(bought ? "PURCHASED!" : price, item.buyLabel.Get<UiText>()!.Text);
        Assert.Equal(CannonShop.num2k(coinsAfter), shop.coinsBar!.Text);
        Assert.Equal(CannonShop.num2k(gemsAfter), shop.gemsBar!.Text);
        var shake = item.buyButton.Get<CardShake>()!;
        Assert.Equal(!bought, shake.Shaking);
        // Bought is not chosen: the base cannon stays in use until the card is pressed again.
        Assert.Equal("base", CannonKinds.Chosen(t.Host.Prefs).codeName);

        // The shake settles back in place within half a second.
        t.Step(30);
        Assert.False(shake.Shaking);
        Assert.Equal(0f, item.buyButton.Get<UiRect>()!.Shift.X);
    }

    [Fact]
    public void ATapOnAButtonReachesItThroughTheModelOverTheCard()
    {
        var (t, shop) = Showcase();
        using var _ = t;
        t.Step();
        var r = shop.Cannons[1].buyButton!.Get<UiRect>()!.Rect;
        var (x, y) = (r.x + r.width / 2f, r.y + r.height / 2f);
        t.Log.Clear();
        // Press and release are given in separate frames so that the host sees the pointer go down
        // and then up, which together make a tap.
        t.Host.Input.SetPointer(x, y, true);
        t.Step();
        t.Host.Input.SetPointer(x, y, false);
        t.Step();
        Assert.Equal("Button 1 Clicked!", t.Log[0]);
    }

    /// <summary>
    /// The thresholds are uneven: 10000 stays in full and 10001 becomes 10K, whereas exactly
    /// 1000000 already becomes 1M. Decimals are cut, not rounded, so 12399 gives 12.3K and 999999
    /// stops at 999.9K. Negative values are left unabbreviated.
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10000")]
    [InlineData(10001, "10K")]
    [InlineData(12399, "12.3K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(1000001, "1M")]
    [InlineData(1234567, "1.2M")]
    [InlineData(999999999, "999.9M")]
    [InlineData(1000000000, "1B")]
    [InlineData(2147483647, "2.1B")]
    [InlineData(-50000, "-50000")]
    public void TheShowcaseStepsUpAtAnExactPower(int value, string text)
    {
        Assert.Equal(text, CannonShop.num2k(value));
    }

    [Fact]
    public void OnlyTheShowcaseSaysOneMillionAsOneM()
    {
        // The two formatters share a name but differ at exactly one million, so replacing one with
        // the other would change text on screen.
        Assert.Equal("1000K", UIController.num2k(1000000));
        Assert.Equal("1M", CannonShop.num2k(1000000));
    }

    [Fact]
    public void TheTotalsAreReadOnceAndShownAbbreviated()
    {
        var (t, shop) = Showcase(p =>
        {
            p.SetInt("totalCoins", 10001);
            p.SetInt("totalGems", 1000000);
        });
        using var _ = t;
        Assert.Equal("10K", shop.coinsBar!.Text);
        Assert.Equal("1M", shop.gemsBar!.Text);

        // Changing the saved total behind the shop's back must not show: the field and label keep
        // the value read at start-up, even five frames later.
        t.Host.Prefs.SetInt("totalCoins", 5);
        t.Step(5);
        Assert.Equal(10001, shop.totalCoins);
        Assert.Equal("10K", shop.coinsBar.Text);
    }

    /// <summary>
    /// The expected scale is 100 divided by width over height. For 540 x 960 the aspect is 0.5625,
    /// giving 177.778; the wide 1280 x 720 window gives 56.25.
    /// </summary>
    [Theory]
    [InlineData(480, 960, 200f)]
    [InlineData(540, 960, 177.77778f)]
    [InlineData(1280, 720, 56.25f)]
    public void ModelsAreScaledByTheScreensAspectAndShownOverTheirCards(int width, int height, float scale)
    {
        var (t, shop) = Showcase(width: width, height: height);
        using var _ = t;
        Assert.Null(shop.Cannons[0].displayObject);
        for (var i = 1; i < 5; i++)
        {
            var item = shop.Cannons[i];
            var shown = item.displayObject!;
            Assert.Same(shop.shopParent, shown.Parent);
            Assert.Equal(scale, shown.LocalScale.X, 3);
            Assert.Equal(new Vector3(shown.LocalScale.X), shown.LocalScale);
            Assert.Equal(-3.3f, shown.Position.Z, 4);
            var tilt = Rot.Euler(84f, 0f, 0f);
            // A quaternion and its negative describe the same rotation, so the absolute dot
            // product is compared. The 0.9999 limit allows about 1.6 degrees of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(tilt, shown.Rotation)) > 0.9999f);
            // The model's place in the interface is its card's.
            Assert.Equal(item.itemTemplate!.Get<UiRect>()!.Rect, shown.Get<UiRect>()!.Rect);
        }
        Assert.Contains((width / (float)height).ToString("G7", System.Globalization.CultureInfo.InvariantCulture), t.Log);
    }

    [Fact]
    public void AnEmptyShowcaseShowsOnlyTheTotals()
    {
        using var t = new TestHost(scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.Add(new Canvas());
            var gems = scene.Create("gems", canvas).Add(new UiText());
            // The cannon list, card parent and coins label are left unset, so start-up has to cope
            // without them and still fill in the gems label.
            scene.Create("showcase", canvas).Add(new CannonShop { gemsBar = gems, shopItemTemplate = scene.Template("card") });
        });
        t.Host.Prefs.SetInt("totalGems", 36);
        t.Step(3);
        Assert.Equal("36", t.Scene.Find("gems")!.Get<UiText>()!.Text);
        Assert.Equal(0, t.Scene.Find("showcase")!.Get<CannonShop>()!.items);
        Assert.Null(t.Scene.Find("card"));
    }

    [Fact]
    public void TheSpinTurnsAboutItsOwnUprightOnRealTimeWhileFrozen()
    {
        SceneObject turntable = null!;
        using var t = new TestHost(scene =>
        {
            turntable = scene.Create("turntable");
            turntable.LocalRotation = Rot.Euler(-20f, 0f, 0f);
            turntable.Add(new _shopSpin());
        });
        // With the time scale at zero, a spin driven by scaled time would not move at all.
        t.Host.Time.Scale = 0f;
        t.Step(90); // 1.5 s: 15 degrees at the default speed
        // The turn is multiplied on the right so that it happens in the turntable's own tilted
        // frame; the other order would spin it about its parent's vertical. The tolerance below is
        // about half a degree, or three frames of turning.
        var expected = Rot.Euler(-20f, 0f, 0f) * Rot.Euler(0f, -15f, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, turntable.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void TheGameShowcaseBuildsFiveSpinningCannonsOnItsPage()
    {
        using var t = new TestHost(scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.Add(new Canvas());
            var page = scene.Create("page", canvas);
            page.Add(UiRect.Stretch());
            ShowcaseContent.Build(scene, page);
        });
        // Only the base flag is saved here. The other four have no entry, and the icon check below
        // relies on a missing flag reading as not owned.
        t.Host.Prefs.SetInt("Cannon-base", 1);
        t.Host.Prefs.SetInt("totalCoins", 12345);
        t.Step();

        var shop = t.Scene.Find("CannonShop")!.Get<CannonShop>()!;
        Assert.Equal(new[] { "base", "zap", "plasma", "minigun", "mortar" }, shop.Cannons.Select(c => c.codeName));
        Assert.Equal("12.3K", shop.coinsBar!.Text);
        Assert.Equal("PURCHASED!", shop.Cannons[0].buyLabel!.Get<UiText>()!.Text);
        foreach (var item in shop.Cannons)
        {
            // Unlike the fixture above, the game's own list gives the base cannon a model as well,
            // so the loop covers index 0 too.
            var model = item.displayObject!.Get<UiModel>()!;
            var parts = new List<UiModel.Part>();
            Assert.True(model.Gather(parts) > 0f);
            Assert.NotEmpty(parts);
            Assert.Single(item.displayObject.GetComponentsBelow<_shopSpin>());
            var card = item.itemTemplate!.Get<UiRect>()!.Rect;
            Assert.Equal(card, item.displayObject.Get<UiRect>()!.Rect);
            // Every card sits inside the page, below the totals.
            Assert.InRange(card.y + card.height, 0f, 960f - 50f * 1f + 0.01f);
        }
        var icons = shop.Cannons.Select(c => c.buyButton!.Find("Icon")!);
        // The currency icon belongs to a price, so it is hidden on the card that is already
        // purchased.
        Assert.Equal(new[] { false, true, true, true, true }, icons.Select(i => i.ActiveSelf));
        Assert.Equal(new[] { Sprites.Gem, Sprites.Gem }, new[] { 2, 4 }.Select(i => shop.Cannons[i].buyButton!.Find("Icon")!.Get<UiImage>()!.Sprite));
    }
}

internal static class SceneObjectQueries
{
    /// <summary>The components of type T on an object and everything below it.</summary>
    public static List<T> GetComponentsBelow<T>(this SceneObject o) where T : class
    {
        var found = new List<T>();
        // Visits an object before its children, so matches come out parent first and the starting
        // object counts as well. Nothing here checks whether an object is active.
        void Walk(SceneObject x)
        {
            foreach (var c in x.Components)
                if (c is T t) found.Add(t);
            foreach (var k in x.Children) Walk(k);
        }
        Walk(o);
        return found;
    }
}
