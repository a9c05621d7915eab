using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Shop;

/// <summary>
/// One card of the cannon showcase: which cannon it shows, its price and currency, and the card's parts once it is
/// built. The scene fills the first fields; <see cref="CannonShop"/> fills the rest when it builds the grid.
/// </summary>
public sealed class ShopItem
{
    /// <summary>Position of the card in the showcase; set at setup.</summary>
    public int itemIndex;
    /// <summary>The cannon's code name; its ownership flag is the stored int "Cannon-" + code name.</summary>
    public string codeName = "";
    /// <summary>The model template to show on the card, or null for none.</summary>
    public SceneObject? itemObject;
    /// <summary>The shown clone of <see cref="itemObject"/>; set at setup.</summary>
    public SceneObject? displayObject;
    /// <summary>This card's clone of the card template; set at setup.</summary>
    public SceneObject? itemTemplate;
    public int itemPrice;
    /// <summary>The ownership flag as read at setup; non-zero means owned.</summary>
    public int purchased;
    public itemCurrency itemCur;
    /// <summary>The card's child "Button"; set at setup.</summary>
    public SceneObject? buyButton;
    /// <summary>That button's child "Label"; set at setup.</summary>
    public SceneObject? buyLabel;
    /// <summary>The showcase the card belongs to, which does the buying and choosing; set at setup.</summary>
    public CannonShop? shop;
    /// <summary>This card's cannon is the one chosen for play.</summary>
    public bool selected;
    /// <summary>The player has the gold or gems for this card's price.</summary>
    public bool affordable;

    /// <summary>The name of a card's buy control: "BuyCannon-" + the code name, so scripts and tests can press it.</summary>
    public static string ControlName(string codeName) => "BuyCannon-" + codeName;

    /// <summary>
    /// Wires and places the card: reads its ownership, hooks the buy button, draws the button, and anchors the card in
    /// cell (row, col) of a grid <paramref name="cols"/> wide, each cell 1 / cols of the container wide and
    /// <paramref name="ancorAspect"/> times that high, the card inset by <paramref name="gap"/>. <paramref name="rows"/> is not used.
    /// </summary>
    public void DrawItem(float ancorAspect = 0.6f, int cols = 3, int rows = 1, float gap = 0.1f)
    {
        var card = itemTemplate;
        if (card == null) return;
        purchased = card.Host.Prefs.GetInt(SavedProgress.CannonKey(codeName));
        buyButton = Child(card, "Button");
        buyLabel = buyButton != null ? Child(buyButton, "Label") : null;
        buyButton?.Get<UiButton>()?.AddClick(buyClick);
        ReDrawButton();

        var row = itemIndex / cols;
        var col = itemIndex % cols;
        var c = 1f / cols;
        var rect = card.Get<UiRect>() ?? card.Add(new UiRect());
        rect.AnchorMin = new Vector2(c * col + gap, 1f - c * ancorAspect * (row + 1) + ancorAspect * gap);
        rect.AnchorMax = new Vector2(c * col + c - gap, 1f - c * ancorAspect * row - ancorAspect * gap);
        card.LocalScale = new Vector3(1f, 1f, 0f);
        card.LocalPosition = new Vector3(0f, 0f, 10f);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>
    /// An owned cannon's button reads "PURCHASED!": off on the chosen cannon's card, which shows its "Selected" mark,
    /// and on another owned one's a press that chooses it (its "Choose" hint shown); any other reads its price and
    /// currency, green while the player can pay and grey while not. The button's "Icon", when it has one, shows the
    /// currency beside an unowned price.
    /// </summary>
    public void ReDrawButton()
    {
        var owned = purchased != 0;
        if (buyButton?.Get<UiButton>() is { } button) button.Interactable = !(owned && selected);
        if (buyButton?.Get<UiImage>() is { } face)
        {
            // The button's own colour while the player can pay (or owns the cannon), grey while not.
            if (buttonColor is not { } own) buttonColor = own = face.Color;
            face.Color = owned || affordable ? own : Unaffordable;
        }
        if (buyLabel?.Get<UiText>() is { } label)
            label.Text = owned ? "PURCHASED!" : CannonShop.num2k(itemPrice) + " " + itemCur;
        if (itemTemplate != null && Child(itemTemplate, "Selected") is { } mark) mark.SetActive(owned && selected);
        if (itemTemplate != null && Child(itemTemplate, "Choose") is { } hint) hint.SetActive(owned && !selected);
        if (buyButton != null && Child(buyButton, "Icon") is { } icon)
        {
            icon.SetActive(!owned);
            if (icon.Get<UiImage>() is { } picture) picture.Sprite = itemCur == itemCurrency.GEMS ? Sprites.Gem : Sprites.GoldDisc;
            // The label starts after the icon, or where the icon would be when there is none to show.
            if (buyLabel?.Get<UiRect>() is { } text && icon.Get<UiRect>() is { } place)
                text.AnchorMin = new Vector2(owned ? place.AnchorMin.X : place.AnchorMax.X, text.AnchorMin.Y);
        }
    }

    /// <summary>A price the player cannot pay yet: the button greyed, still pressable so the refusal can be shown.</summary>
    public static readonly Color Unaffordable = new(0.5f, 0.5f, 0.56f, 1f);
    private Color? buttonColor;

    /// <summary>A press on the card's button: noted, then bought, chosen or refused by the showcase.</summary>
    public void buyClick()
    {
        itemTemplate?.Host.Log.Info("Button " + itemIndex + " Clicked!");
        shop?.buyCannon(this);
    }

    private static SceneObject? Child(SceneObject parent, string name)
    {
        foreach (var c in parent.Children)
            if (c.Name == name && !c.IsDestroyed) return c;
        return null;
    }
}
