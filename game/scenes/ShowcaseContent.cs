using System.Numerics;
using Rockfall.Game.Content;
using Rockfall.Game.Shop;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>The cannon showcase: a grid of cards, each with a spinning cannon, its price and a buy button.</summary>
public static class ShowcaseContent
{
    /// <summary>Height of the coin and gem totals above the grid, in reference pixels.</summary>
    private const float TotalsHeight = 50f;

    /// <summary>Width of a card's buy button in reference pixels: a little less than a card of a portrait window.</summary>
    private const float ButtonWidth = 196f;

    /// <summary>The cards' cannons in display order: code name, price and currency.</summary>
    private static readonly (string codeName, int price, itemCurrency currency)[] Offers =
    [
        ("base", 0, itemCurrency.GOLD),
        ("zap", 12500, itemCurrency.GOLD),
        ("plasma", 500, itemCurrency.GEMS),
        ("minigun", 75000, itemCurrency.GOLD),
        ("mortar", 1500, itemCurrency.GEMS),
    ];

    private static readonly Color CardFace = new(0.29f, 0.22f, 0.5f, 1f);
    private static readonly Color CardGlow = new(0.42f, 0.34f, 0.68f, 1f);

    /// <summary>Fills <paramref name="page"/>, the showcase tab's page of the upgrade panel.</summary>
    public static void Build(Scene scene, SceneObject page)
    {
        var showcase = Node(page, "CannonShop", UiRect.Stretch());
        var totals = Node(showcase, "Totals", TopStrip(TotalsHeight));
        var coins = Counter(totals, "coinsBar", UiRect.At(0.27f, 0.5f, 200, 40), Sprites.GoldDisc, Color.White);
        var gems = Counter(totals, "gemsBar", UiRect.At(0.73f, 0.5f, 200, 40), Sprites.Gem, Color.White);
        var grid = Node(showcase, "shopParent", new UiRect { OffsetMax = new Vector2(0f, -TotalsHeight) });

        var cards = new ShopItem[Offers.Length];
        for (var i = 0; i < Offers.Length; i++)
        {
            var (codeName, price, currency) = Offers[i];
            cards[i] = new ShopItem
            {
                codeName = codeName,
                itemObject = ModelTemplate(scene, codeName),
                itemPrice = price,
                itemCur = currency,
            };
        }
        showcase.Add(new CannonShop
        {
            Cannons = cards,
            shopItemTemplate = CardTemplate(scene),
            shopParent = grid,
            coinsBar = coins,
            gemsBar = gems,
        });
    }

    /// <summary>A card: a rounded panel that takes stray taps, and along its bottom the buy button with its label and currency icon.</summary>
    private static SceneObject CardTemplate(Scene scene)
    {
        var card = scene.Template("shopItem");
        card.Add(new UiRect());
        card.Add(new UiImage { Color = CardFace, CornerRadius = 18f, Border = 3f, BorderColor = CardGlow, RaycastTarget = true });

        // The chosen cannon's card: a gold frame and an "IN USE" tag at its top.
        var mark = card.CreateChild("Selected");
        mark.Add(UiRect.Stretch());
        mark.Add(new UiImage { Color = Gold.WithAlpha(0.14f), CornerRadius = 18f, Border = 5f, BorderColor = Gold });
        var tag = Panel(mark, "InUse", UiRect.At(0.5f, 1f, 120, 34, 0, -4), Gold, corner: 12f);
        Label(tag.Obj, "Caption", UiRect.Stretch(), "IN USE", 22f, Ink).Outline = 0f;
        mark.SetActive(false);
        // Another owned cannon's card: its button chooses it, as the pale tag where "IN USE" would be says.
        var choose = Panel(card, "Choose", UiRect.At(0.5f, 1f, 150, 30, 0, -4), new Color(1f, 1f, 1f, 0.85f), corner: 12f);
        Label(choose.Obj, "Caption", UiRect.Stretch(), "TAP TO USE", 20f, Ink).Outline = 0f;
        choose.Obj.SetActive(false);

        var button = card.CreateChild("Button");
        // As wide as a portrait card allows and no wider, so the price stays beside its icon on a wide card.
        button.Add(new UiRect
        {
            AnchorMin = new Vector2(0.5f, 0.05f),
            AnchorMax = new Vector2(0.5f, 0.3f),
            OffsetMin = new Vector2(-ButtonWidth / 2f, 0f),
            OffsetMax = new Vector2(ButtonWidth / 2f, 0f),
        });
        button.Add(new UiImage { Color = Green, CornerRadius = 14f, Border = 2.5f, BorderColor = new Color(0, 0, 0, 0.3f), RaycastTarget = true });
        button.Add(new UiButton { DisabledColor = new Color(0.62f, 0.55f, 0.95f, 0.75f) });
        // A buy the gold or gems do not pay for is refused with a shake.
        button.Add(new CardShake());
        var icon = button.CreateChild("Icon");
        icon.Add(new UiRect { AnchorMin = new Vector2(0.03f, 0.1f), AnchorMax = new Vector2(0.22f, 0.9f) });
        icon.Add(new UiImage { Sprite = Sprites.GoldDisc });
        var label = button.CreateChild("Label");
        label.Add(new UiRect { AnchorMin = new Vector2(0.22f, 0.08f), AnchorMax = new Vector2(0.97f, 0.92f) });
        label.Add(new UiText { Text = "", FontSize = 26f, Outline = 2.5f });
        return card;
    }

    /// <summary>
    /// A cannon as a model element: the body centred on a turntable that spins it about its own upright axis. The
    /// showcase tips the element 84° about x; the turntable takes that back to a view from a little above.
    /// </summary>
    private static SceneObject? ModelTemplate(Scene scene, string codeName)
    {
        var root = scene.Template("cannon " + codeName);
        root.Add(new UiRect());
        // Between the buy button and the tag at the card's top, so a tall barrel never covers "IN USE" or "TAP TO USE".
        var model = root.Add(new UiModel { ViewMin = new Vector2(0.03f, 0.3f), ViewMax = new Vector2(0.97f, 0.86f), Zoom = 1.3f });
        var turntable = root.CreateChild("Turntable");
        turntable.Add(new _shopSpin());
        var centre = turntable.CreateChild("Body");
        if (CannonModels.Build(centre, codeName) == null) return null;

        // Put the body's middle on the turntable's axis, so it turns in place.
        var parts = new List<UiModel.Part>();
        model.Gather(parts);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            min = Vector3.Min(min, part.Centre - new Vector3(part.Reach));
            max = Vector3.Max(max, part.Centre + new Vector3(part.Reach));
        }
        if (parts.Count > 0) centre.LocalPosition = -(min + max) * 0.5f;
        turntable.LocalRotation = Rot.Euler(-84f - 20f, 0f, 0f);
        return root;
    }
}
