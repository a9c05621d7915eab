using System.Globalization;
using System.Numerics;
using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>
/// The cannon showcase: a grid of cards, one per cannon, each with its model, its price or "PURCHASED!", and a buy
/// button that only notes the press; above them the coin and gem totals. Built once, when the showcase is created.
/// </summary>
public sealed class CannonShop : Component
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly string[] Suffixes = ["K", "M", "B", "T", "Q", "Aa", "Bb", "Cc"];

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
        totalGems = Prefs.GetInt("totalGems");
        totalCoins = Prefs.GetInt("totalCoins");
        reDrawBars();
        items = Cannons.Length;

        var aspect = MainAspect();
        Log.Info(aspect.ToString("G7", Inv));
        if (Cannons.Length == 0 || shopItemTemplate == null) return;

        // A grid needs at least one column.
        var columns = Math.Max(1, cols);
        for (var i = 0; i < Cannons.Length; i++)
        {
            var item = Cannons[i];
            if (item == null) continue;
            item.itemIndex = Array.IndexOf(Cannons, item);
            item.itemTemplate = Clone(shopItemTemplate, Vector3.Zero, Quaternion.Identity);
            // Named after its cannon, so that a dump of the interface tells the cards apart.
            item.itemTemplate.Name = shopItemTemplate.Name + " " + item.codeName;
            item.itemTemplate.SetParent(shopParent);
            item.DrawItem(0.65f, columns, items / columns, gap);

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
        return ((float)tenths / 10f).ToString("G7", Inv) + Suffixes[i];
    }

    // Width over height of the main camera's view, which is the window's; the window's when there is no camera.
    private float MainAspect()
    {
        foreach (var o in Scene.Tagged("MainCamera"))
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
