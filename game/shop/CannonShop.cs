using System.Globalization;
using System.Numerics;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Shop;

/// <summary>
/// The cannon shop: a grid of cards, one per cannon, each with its model, its price or "PURCHASED!", and a button
/// that buys the cannon with gold or gems, or chooses an owned one for play; above them the coin and gem totals.
/// Built once, when the showcase is created; the cards and totals are drawn again after every buy or choice.
/// </summary>
public sealed class CannonShop : Component
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The cards, in display order.</summary>
    public ShopItem[] Cannons = [];
    /// <summary>The card template: an element with a child "Button", which has a child "Label".</summary>
    public SceneObject? shopItemTemplate;
    /// <summary>The container of the grid.</summary>
    public SceneObject? shopParent;
    /// <summary>Cards per row.</summary>
    public int cols = 2;
    /// <summary>Number of cards; set at setup.</summary>
    public int items;
    /// <summary>Inset of each card inside its cell, as a fraction of the container's width.</summary>
    public float gap = 0.025f;
    public int totalCoins;
    public int totalGems;
    public UiText? coinsBar;
    public UiText? gemsBar;

    protected override void Create()
    {
        totalGems = Prefs.GetInt(SavedProgress.TotalGems);
        totalCoins = Prefs.GetInt(SavedProgress.TotalCoins);
        reDrawBars();
        items = Cannons.Length;

        var aspect = MainAspect();
        Log.Info(aspect.ToString("G7", Inv));
        if (Cannons.Length == 0 || shopItemTemplate == null) return;

        // A grid needs at least one column.
        var columns = Math.Max(1, cols);
        var chosen = CannonKinds.Chosen(Prefs).codeName;
        for (var i = 0; i < Cannons.Length; i++)
        {
            var item = Cannons[i];
            if (item == null) continue;
            item.shop = this;
            item.selected = item.codeName == chosen;
            item.affordable = CanPay(item);
            item.itemIndex = Array.IndexOf(Cannons, item);
            item.itemTemplate = Clone(shopItemTemplate, Vector3.Zero, Quaternion.Identity);
            // Named after its cannon, so that a dump of the interface tells the cards apart.
            item.itemTemplate.Name = shopItemTemplate.Name + " " + item.codeName;
            item.itemTemplate.SetParent(shopParent);
            item.DrawItem(0.65f, columns, items / columns, gap);
            // Each buy control has a name of its own, so a script or a test can press it.
            if (item.buyButton != null) item.buyButton.Name = ShopItem.ControlName(item.codeName);

            if (item.itemObject == null) continue;
            var shown = Clone(item.itemObject, item.itemTemplate.Position, Rot.Euler(84f, 0f, 0f));
            shown.SetParent(shopParent);
            shown.LocalScale = new Vector3(100f / aspect);
            var at = shown.Position;
            shown.Position = new Vector3(at.X, at.Y, -3.3f);
            PlaceOver(shown, item.itemTemplate);
            item.displayObject = shown;
        }
    }

    /// <summary>
    /// A press on a card's button: an owned cannon is chosen for play (stored, and shown on the playfield at once);
    /// another is bought when the stored gold or gems pay its price (the price taken, its "Cannon-" key stored as 1),
    /// and refused with a shake of the button and nothing taken when they do not.
    /// </summary>
    public void buyCannon(ShopItem item)
    {
        if (CannonKinds.Owned(Prefs, item.codeName))
        {
            Prefs.SetString(SavedProgress.SelectedCannon, item.codeName);
            Log.Info("Cannon chosen: " + item.codeName);
            foreach (var o in Tagged(Tags.Player)) o.Get<PlayerControll>()?.showCannon();
            Play(ShopSounds.TabClick);
            // The fire-speed row counts the shots of the cannon in use.
            TellController();
        }
        else if (CanPay(item))
        {
            var key = item.itemCur == itemCurrency.GEMS ? SavedProgress.TotalGems : SavedProgress.TotalCoins;
            Prefs.SetInt(key, Prefs.GetInt(key) - item.itemPrice);
            Prefs.SetInt(SavedProgress.CannonKey(item.codeName), 1);
            Log.Info("Cannon bought: " + item.codeName + " for " + item.itemPrice + " " + item.itemCur);
            Play(ShopSounds.BuyClick);
            TellController();
        }
        else
        {
            Log.Info("Cannon not bought, too dear: " + item.codeName);
            item.buyButton?.Get<CardShake>()?.Shake();
        }
        ReDrawCards();
    }

    /// <summary>Reads the totals, ownership and choice again and draws the totals and every card.</summary>
    public void ReDrawCards()
    {
        totalGems = Prefs.GetInt(SavedProgress.TotalGems);
        totalCoins = Prefs.GetInt(SavedProgress.TotalCoins);
        reDrawBars();
        var chosen = CannonKinds.Chosen(Prefs).codeName;
        foreach (var item in Cannons)
        {
            if (item == null) continue;
            item.purchased = Prefs.GetInt(SavedProgress.CannonKey(item.codeName));
            item.selected = item.codeName == chosen;
            item.affordable = CanPay(item);
            item.ReDrawButton();
        }
    }

    private bool CanPay(ShopItem item) =>
        (item.itemCur == itemCurrency.GEMS ? Prefs.GetInt(SavedProgress.TotalGems) : Prefs.GetInt(SavedProgress.TotalCoins)) >= item.itemPrice;

    // Spent coins and gems show on the HUD, and the upgrade rows grey out what the coins no longer pay for.
    private void TellController()
    {
        foreach (var o in Tagged(Tags.UIController))
        {
            if (o.Get<UIController>() is not { } ui) continue;
            ui.gems = Prefs.GetInt(SavedProgress.TotalGems);
            ui.reDrawScore();
            ui.UpgradesObj?.Get<Upgrades>()?.reDrawBars();
        }
    }

    private void Play(AudioClip clip)
    {
        for (var p = Obj; p != null; p = p.Parent)
            if (p.Get<AudioSource>() is { } source)
            {
                source.PlayOneShot(clip);
                return;
            }
    }

    /// <summary>Shows the coin and gem totals.</summary>
    public void reDrawBars()
    {
        if (coinsBar != null) coinsBar.Text = num2k(totalCoins);
        if (gemsBar != null) gemsBar.Text = num2k(totalGems);
    }

    /// <summary>
    /// The showcase's number abbreviation: plain up to 10000, else one decimal cut (not rounded) and K, M or B. A value
    /// equal to a million or a billion already takes the larger unit (1000000 is 1M), unlike the HUD's count.
    /// </summary>
    public static string num2k(int val)
    {
        if (val < 10001) return val.ToString(Inv);
        var i = val >= 1_000_000_000 ? 2 : val >= 1_000_000 ? 1 : 0;
        var unit = i == 2 ? 1_000_000_000L : i == 1 ? 1_000_000L : 1000L;
        var tenths = val / (unit / 10);
        return ((float)tenths / 10f).ToString("G7", Inv) + NumberText.Suffixes[i];
    }

    // Width over height of the main camera's view, which is the window's; the window's when there is no camera.
    private float MainAspect()
    {
        foreach (var o in Scene.Tagged(Tags.MainCamera))
            if (o.GetInChildren<Camera>() is { } camera) return camera.Aspect;
        return (float)Input.ScreenWidth / Math.Max(1, Input.ScreenHeight);
    }

    // A model element shows over its card: in the interface its place is the card's anchor rectangle.
    private static void PlaceOver(SceneObject shown, SceneObject card)
    {
        if (card.Get<UiRect>() is not { } cardRect) return;
        var rect = shown.Get<UiRect>() ?? shown.Add(new UiRect());
        rect.AnchorMin = cardRect.AnchorMin;
        rect.AnchorMax = cardRect.AnchorMax;
        rect.OffsetMin = cardRect.OffsetMin;
        rect.OffsetMax = cardRect.OffsetMax;
    }
}
