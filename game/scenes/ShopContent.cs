using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Game.Shop;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The upgrade panel along the bottom of the start screen: a card with four tabs along its foot (fire speed, fire
/// power, coin value and the cannon showcase). Each upgrade tab's page holds one row: what it does, its value now,
/// and a buy button with the price beside a coin, grey while the coins fall short and flashing on a buy.
/// </summary>
internal static class ShopContent
{
    /// <summary>Width of the card in reference pixels: it keeps this width on a wide window too.</summary>
    public const float CardWidth = 520f;
    /// <summary>Height of the row of tabs along the card's foot.</summary>
    public const float TabHeight = 66f;
    /// <summary>How far the showcase page reaches above the panel: its cards need more room than a row.</summary>
    public const float ShowcaseRise = 300f;

    /// <summary>The tab that shows the cannon showcase; selecting it sets the panel's "selected" parameter.</summary>
    public const int ShowcaseTab = 3;

    private readonly record struct TabLook(string Caption, string Icon, Color Colour);

    private static readonly TabLook[] Tabs =
    {
        new("SPEED", Sprites.Bolt, Orange),
        new("POWER", Sprites.Star, Red),
        new("COINS", Sprites.GoldDisc, Green),
        new("SHOP", Sprites.Gem, Blue),
    };

    /// <summary>Builds the panel inside <paramref name="slot"/> and returns the object that carries <see cref="Upgrades"/>.</summary>
    public static SceneObject Build(Scene scene, UIController ui, SceneObject slot, float height)
    {
        var panel = Node(slot, "upgradePanel", UiRect.Stretch());
        // The panel drops out of sight when play starts or a loot box comes, and rises again on the start screen.
        ui.upgradePanel = panel.Add(new Animator())
            .OnBool("slideDown", true, Tween.Slide(new Vector2(0f, -height - ShowcaseRise - 20f), 0.35f, Ease.InCubic))
            .OnBool("slideDown", false, Tween.Slide(Vector2.Zero, 0.35f))
            // The showcase page opens upward out of the panel.
            .OnBool("selected", true, Tween.Scale(1f, 0.3f, Ease.OutBack).FromValue(0.9f).On(ShowcasePageName),
                Tween.Fade(1f, 0.2f).FromValue(0f).On(ShowcasePageName));
        panel.Add(new AudioSource());
        var shop = panel.Add(new Upgrades { tabClick = ShopSounds.TabClick, buyClick = ShopSounds.BuyClick });

        // The card: a fixed width, centred. Only its buttons and tabs take taps: a tap or slide anywhere else on it starts
        // the level, as it does on the rest of the start screen.
        var frame = Node(panel, "ShopFrame", UiRect.At(0.5f, 0f, CardWidth, height - 8f, 0f, height * 0.5f));
        var bar = Panel(frame, "TabBar", new UiRect
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = new Vector2(1f, 0f),
            OffsetMin = Vector2.Zero,
            OffsetMax = new Vector2(0f, TabHeight),
        }, Ink, corner: 24f);

        var pages = new SceneObject[Tabs.Length];
        for (var i = 0; i < Tabs.Length; i++) pages[i] = BuildTab(frame, shop, i, Tabs[i]);

        BuildRow(pages[0], "FIRE SPEED", "More bullets in every volley, fired faster", Sprites.Bolt, Orange,
            "UpgradeFireSpeed", shop.UpgradeFireSpeed, SavedProgress.ShootAdd, out shop.FireRateBar, out shop.FireRateBtn, out shop.FireRatePrice);
        // Under its title the fire-speed row tells what the next step does to the bullets per second.
        shop.FireRateShots = pages[0].Find("Blurb");
        BuildRow(pages[1], "FIRE POWER", "Every bullet takes more hit points", Sprites.Star, Red,
            "UpgradeFirePower", shop.UpgradeFirePower, SavedProgress.PowerAdd, out shop.FirePowerBar, out shop.FirePowerBtn, out shop.FirePowerPrice);
        BuildRow(pages[2], "COIN VALUE", "Each coin collected is worth more", Sprites.GoldDisc, Green,
            "UpgradeCoinsValue", shop.UpgradeCoinsValue, SavedProgress.CoinsAdd, out shop.CoinsRateBar, out shop.CoinRateBtn, out shop.CoinsRatePrice);

        Badge(frame, 0, shop.FireRateBtn);
        Badge(frame, 1, shop.FirePowerBtn);
        Badge(frame, 2, shop.CoinRateBtn);

        ShowcaseContent.Build(scene, pages[ShowcaseTab]);
        return panel;
    }

    private const string ShowcasePageName = "ShowcasePage";

    /// <summary>A gold dot at the corner of a tab's button, lit while the buy button on its page can buy.</summary>
    private static void Badge(SceneObject frame, int tab, SceneObject buyButton)
    {
        var handle = frame.Find(tab.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Find("TabHandle")!;
        var dot = Icon(handle, "Affordable", UiRect.At(1f, 1f, 18, 18, -12, -12), Sprites.Circle, Gold);
        dot.Border = 3f;
        dot.BorderColor = Color.White;
        handle.Add(new ShopTabBadge { buyButton = buyButton, dot = dot.Obj });
    }

    /// <summary>
    /// One tab: its own canvas (the tab in front draws white), a button in the row of tabs that selects it, and its page
    /// above the row. The page of tab <see cref="ShowcaseTab"/> reaches higher than the others.
    /// </summary>
    private static SceneObject BuildTab(SceneObject frame, Upgrades shop, int index, TabLook look)
    {
        var tab = Node(frame, index.ToString(System.Globalization.CultureInfo.InvariantCulture), UiRect.Stretch(), Tags.ShopTab);
        tab.Add(new Canvas { SortingOrder = 10 });

        var slotWidth = CardWidth / Tabs.Length;
        var header = Node(tab, "TabHandle", new UiRect
        {
            AnchorMin = new Vector2(index / (float)Tabs.Length, 0f),
            AnchorMax = new Vector2((index + 1) / (float)Tabs.Length, 0f),
            OffsetMin = new Vector2(3f, 5f),
            OffsetMax = new Vector2(-3f, TabHeight - 5f),
        });
        var button = Button(header, "SelectShopTab" + index, UiRect.At(0.5f, 0.5f, slotWidth - 6f, TabHeight - 10f), look.Caption,
            Color.White, null, icon: look.Icon, fontSize: 24f, tag: Tags.ShopBtn);
        button.NormalColor = look.Colour;
        button.HighlightedColor = Color.Lerp(look.Colour, Color.White, 0.25f);
        button.PressedColor = Color.Lerp(look.Colour, Color.Black, 0.2f);
        // A small icon tight at the left leaves the caption room to keep its size.
        var iconRect = button.Obj.Find("Icon")!.Get<UiRect>()!;
        iconRect.OffsetMin = new Vector2(7f, -15f);
        iconRect.OffsetMax = new Vector2(37f, 15f);
        var captionRect = button.Obj.Find("Label")!.Get<UiRect>()!;
        captionRect.OffsetMin = new Vector2(38f, 4f);
        captionRect.OffsetMax = new Vector2(-13f, -4f);
        var caption = button.Obj.Find("Label")!.Get<UiText>()!;
        caption.Outline = 3f;
        var tabNumber = index;
        button.AddClick(() => shop.SelectShopTab(tabNumber));

        var rise = index == ShowcaseTab ? ShowcaseRise : 0f;
        var page = Panel(tab, Upgrades.PageName, new UiRect
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            OffsetMin = new Vector2(0f, TabHeight - 2f),
            OffsetMax = new Vector2(0f, rise),
        }, Card, corner: 28f);
        page.Border = 4f;
        page.BorderColor = Color.Lerp(look.Colour, Color.White, 0.35f);
        if (index == ShowcaseTab)
        {
            // The showcase fills an inner node, which its opening animation scales and fades.
            var inner = Node(page.Obj, ShowcasePageName, UiRect.Stretch(6f));
            return inner;
        }
        return page.Obj;
    }

    /// <summary>
    /// An upgrade row on its page: an icon, the title and a line on what it does, the value now, and the buy button
    /// (named after the operation it calls) with the price beside a coin.
    /// </summary>
    private static void BuildRow(SceneObject page, string title, string blurb, string icon, Color colour, string control,
        Action buy, string levelKey, out SceneObject valueText, out SceneObject buyButton, out SceneObject priceText)
    {
        var badge = Panel(page, "Badge", UiRect.At(0f, 1f, 96, 96, 66, -68), Ink, corner: 48f);
        badge.Border = 3f;
        badge.BorderColor = Color.Lerp(colour, Color.White, 0.3f);
        Icon(badge.Obj, "Icon", UiRect.Stretch(16f), icon);

        Label(page, "Title", new UiRect
        {
            AnchorMin = new Vector2(0f, 1f),
            AnchorMax = new Vector2(1f, 1f),
            OffsetMin = new Vector2(128f, -62f),
            OffsetMax = new Vector2(-18f, -14f),
        }, title, 40f, Gold, TextAlign.Left);
        var line = Label(page, "Blurb", new UiRect
        {
            AnchorMin = new Vector2(0f, 1f),
            AnchorMax = new Vector2(1f, 1f),
            OffsetMin = new Vector2(128f, -100f),
            OffsetMax = new Vector2(-18f, -64f),
        }, blurb, 22f, Pale, TextAlign.Left);
        line.Outline = 2f;

        var value = Label(page, "Value", new UiRect
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = new Vector2(0.5f, 0f),
            OffsetMin = new Vector2(18f, 14f),
            OffsetMax = new Vector2(-6f, 92f),
        }, "", 52f, Color.White);
        value.Outline = 5f;
        value.Shadow = 3f;
        valueText = value.Obj;

        var button = Button(page, control, UiRect.At(1f, 0f, 232, 84, -134, 54), "", colour, null, icon: Sprites.GoldDisc, fontSize: 40f);
        button.Obj.Find("Icon")!.Get<UiImage>()!.Color = Color.White;
        priceText = button.Obj.Find("Label")!;
        // The price sits beside its coin.
        priceText.Get<UiText>()!.Align = TextAlign.Left;
        // A white sheet over the button that flashes when a buy goes through.
        var flash = Node(button.Obj, "Flash", new UiRect { Alpha = 0f });
        flash.Add(new UiImage { Color = Color.White, CornerRadius = 22f });
        var anim = button.Obj.Add(new Animator())
            .OnTrigger("bought", Tween.Fade(0f, 0.45f, Ease.OutQuad).FromValue(0.85f).On("Flash"),
                Tween.Scale(1f, 0.4f, Ease.OutBack).FromValue(1.15f));
        button.AddClick(() =>
        {
            var prefs = page.Host.Prefs;
            var before = prefs.GetFloat(levelKey);
            buy();
            if (prefs.GetFloat(levelKey) != before) anim.SetTrigger("bought");
        });
        buyButton = button.Obj;
    }
}
