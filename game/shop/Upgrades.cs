using System.Globalization;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Shop;

/// <summary>
/// The upgrade panel of the start screen: three rows (fire speed, fire power, coin value), each with its value, its
/// price and a buy button, bought with coins at prices that grow with the square of the level; and the panel's shop
/// tabs, of which the selected one is drawn white and in front.
/// </summary>
public sealed class Upgrades : Component
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The fire-speed level at which the row is full: no more buying.</summary>
    public const float FireSpeedCap = 3600f;

    /// <summary>What one fire-power buy adds to every bullet's damage, as the shop is built.</summary>
    public const float PowerStep = 5f;

    /// <summary>The name of a tab's child that holds its page; only the front tab's page shows.</summary>
    public const string PageName = "Page";

    public SceneObject? FireRateBar;
    public SceneObject? FirePowerBar;
    public SceneObject? CoinsRateBar;
    public SceneObject? FireRateBtn;
    public SceneObject? FirePowerBtn;
    public SceneObject? CoinRateBtn;
    public SceneObject? FireRatePrice;
    public SceneObject? FirePowerPrice;
    public SceneObject? CoinsRatePrice;
    /// <summary>Text widget of the fire-speed row with the bullets per second now and after the next step.</summary>
    public SceneObject? FireRateShots;
    public float shootUpgradeValue = 2f;
    public float powerUpgradeValue = PowerStep;
    public float coinsUpgradeValue = 1f;
    private AudioSource? myAudio;
    public AudioClip? tabClick;
    public AudioClip? buyClick;
    private bool noClick = true;
    private int shootUpgradePrice;
    private int powerUpgradePrice;
    private int coinsUpgradePrice;
    private int level;
    private SceneObject?[] ShopTabs = Array.Empty<SceneObject?>();
    private Color[] ShopTabColors = Array.Empty<Color>();
    public float shootAdd;
    public float powerAdd;
    public float coinsAdd;
    public int currentTab;

    // The tabs, their colours and the audio source are collected once, on first use: the controller may select a
    // tab before this component's own setup has run, and on a first start the panel is hidden, so a tag lookup
    // would find none of its tabs.
    private bool collected;

    /// <summary>The current prices, as the last refresh of each row computed them.</summary>
    public int ShootUpgradePrice => shootUpgradePrice;
    public int PowerUpgradePrice => powerUpgradePrice;
    public int CoinsUpgradePrice => coinsUpgradePrice;

    /// <summary>The number of tab slots (one per object tagged "ShopTab" in the panel).</summary>
    public int TabCount => ShopTabs.Length;

    protected override void Create()
    {
        Collect();
        level = Prefs.GetInt(SavedProgress.CurrentLevel);
        SelectShopTab(currentTab);
        UpdateFireSpeedBar();
        UpdateFirePowerBar();
        UpdateCoinsRateBar();
    }

    /// <summary>Refreshes the fire-speed, fire-power and coin-value rows, in that order.</summary>
    public void reDrawBars()
    {
        UpdateFireSpeedBar();
        UpdateFirePowerBar();
        UpdateCoinsRateBar();
    }

    // ---- rows ----------------------------------------------------------------------------------------------

    /// <summary>The number of fire-speed upgrades bought to reach a level: each segment has its own step.</summary>
    public static float FireSpeedCount(float shootAdd)
    {
        if (!(shootAdd > 0f)) return 0f;
        // The partial count in the segment that holds the level, then the full segments below it, top down.
        if (shootAdd < 150f) return shootAdd * 0.5f;
        if (shootAdd < 276f) return (shootAdd - 150f) / 1.5f + 75f;
        if (shootAdd < 400f) return (shootAdd - 276f) / 1f + 84f + 75f;
        if (shootAdd < 650f) return (shootAdd - 400f) / 0.5f + 124f + 84f + 75f;
        if (shootAdd < 900f) return (shootAdd - 650f) / 0.2f + 500f + 124f + 84f + 75f;
        return (shootAdd - 900f) / 0.1f + 1250f + 500f + 124f + 84f + 75f;
    }

    /// <summary>What the next fire-speed step does to the base cannon's bullets per second: "14.6 → 16 shots/s".</summary>
    public static string ShotsLine(float shootAdd) => ShotsLine(shootAdd, CannonKinds.All[0]);

    /// <summary>
    /// What the next fire-speed step does to a cannon's strikes per second, as the row shows it for the cannon in use:
    /// every cannon follows the base cannon's rate at its own multiple, so the row counts that cannon's own shots.
    /// </summary>
    public static string ShotsLine(float shootAdd, CannonKind kind)
    {
        var unit = " " + kind.ShotWord + "/s";
        var now = kind.PerSecond(shootAdd).ToString("0.#", Inv);
        if (shootAdd >= FireSpeedCap) return now + unit;
        return now + " \u2192 " + kind.PerSecond(shootAdd + FireSpeedStep(shootAdd)).ToString("0.#", Inv) + unit;
    }

    /// <summary>What one fire-speed buy adds at a level: smaller steps the higher it is (the last threshold reached wins).</summary>
    public static float FireSpeedStep(float shootAdd, float below150 = 2f) =>
        shootAdd >= 900f ? 0.1f : shootAdd >= 650f ? 0.2f : shootAdd >= 400f ? 0.5f : shootAdd >= 276f ? 1f
        : shootAdd >= 150f ? 1.5f : below150;

    /// <summary>The fire-speed price at a level, worked in single precision.</summary>
    public static int PriceOfFireSpeed(float shootAdd)
    {
        var n = FireSpeedCount(shootAdd);
        var nn = n * n;
        var times4 = nn * 4f;
        var tenth = times4 / 10f;
        return RoundPrice(tenth + 5f);
    }

    /// <summary>The fire-power price at a level, worked in single precision.</summary>
    public static int PriceOfFirePower(float powerAdd)
    {
        var pp = powerAdd * powerAdd;
        var scaled = pp * 1.2f;
        return RoundPrice(scaled + 10f);
    }

    /// <summary>The coin-value price at a level, worked in single precision.</summary>
    public static int PriceOfCoinValue(float coinsAdd)
    {
        var cc = coinsAdd * coinsAdd;
        var twentieth = cc / 20f;
        return RoundPrice(twentieth + 5f);
    }

    /// <summary>The amount one coin-value upgrade adds at a level: it grows with the square root of the level.</summary>
    public static float CoinValueStep(float coinsAdd) => MathF.Floor(MathF.Sqrt(coinsAdd) * 0.5f) + 1f;

    // Halves go to the even neighbour; a price past what an int holds stays at the largest one.
    private static int RoundPrice(float price)
    {
        var r = MathF.Round(price, MidpointRounding.ToEven);
        if (float.IsNaN(r)) return 0;
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    public void UpdateFireSpeedBar()
    {
        var coins = Prefs.GetInt(SavedProgress.TotalCoins);
        shootAdd = Prefs.GetFloat(SavedProgress.ShootAdd);
        shootUpgradePrice = PriceOfFireSpeed(shootAdd);
        SetText(FireRateBar, "X " + (shootAdd + 100f).ToString("G7", Inv) + "% ");
        // The percentage alone does not say what a step buys: the row also tells what it brings to the cannon in use.
        SetText(FireRateShots, ShotsLine(shootAdd, CannonKinds.Chosen(Prefs)));
        SetText(FireRatePrice, num2k(shootUpgradePrice));
        SetInteractable(FireRateBtn, coins >= shootUpgradePrice && shootAdd < FireSpeedCap);
        if (shootAdd >= FireSpeedCap) SetText(FireRatePrice, "MAXED OUT!");
    }

    public void UpdateFirePowerBar()
    {
        var coins = Prefs.GetInt(SavedProgress.TotalCoins);
        powerAdd = Prefs.GetFloat(SavedProgress.PowerAdd);
        powerUpgradePrice = PriceOfFirePower(powerAdd);
        SetText(FirePowerBar, "+" + powerAdd.ToString("G7", Inv) + " DMG");
        SetText(FirePowerPrice, num2k(powerUpgradePrice));
        SetInteractable(FirePowerBtn, coins >= powerUpgradePrice);
    }

    public void UpdateCoinsRateBar()
    {
        var coins = Prefs.GetInt(SavedProgress.TotalCoins);
        coinsAdd = Prefs.GetFloat(SavedProgress.CoinsAdd);
        coinsUpgradePrice = PriceOfCoinValue(coinsAdd);
        SetText(CoinsRateBar, (coinsAdd + level).ToString("G7", Inv) + " ");
        SetText(CoinsRatePrice, num2k(coinsUpgradePrice));
        SetInteractable(CoinRateBtn, coins >= coinsUpgradePrice);
    }

    // ---- buying ----------------------------------------------------------------------------------------------

    public void UpgradeFireSpeed()
    {
        var coins = Prefs.GetInt(SavedProgress.TotalCoins);
        var price = shootUpgradePrice;
        // Each threshold reached sets the step; the last one reached wins.
        if (shootAdd >= 150f) shootUpgradeValue = 1.5f;
        if (shootAdd >= 276f) shootUpgradeValue = 1f;
        if (shootAdd >= 400f) shootUpgradeValue = 0.5f;
        if (shootAdd >= 650f) shootUpgradeValue = 0.2f;
        if (shootAdd >= 900f) shootUpgradeValue = 0.1f;
        Buy(coins, price, SavedProgress.ShootAdd, shootAdd + shootUpgradeValue);
    }

    public void UpgradeFirePower()
    {
        var coins = Prefs.GetInt(SavedProgress.TotalCoins);
        Buy(coins, powerUpgradePrice, SavedProgress.PowerAdd, powerAdd + powerUpgradeValue);
    }

    public void UpgradeCoinsValue()
    {
        var coins = Prefs.GetInt(SavedProgress.TotalCoins);
        var price = coinsUpgradePrice;
        coinsUpgradeValue = CoinValueStep(coinsAdd);
        Buy(coins, price, SavedProgress.CoinsAdd, coinsAdd + coinsUpgradeValue);
    }

    private void Buy(int coins, int price, string key, float newLevel)
    {
        if (coins >= price)
        {
            Prefs.SetFloat(key, newLevel);
            Prefs.SetInt(SavedProgress.TotalCoins, coins - price);
            reDrawScore();
            Play(buyClick);
        }
        UpdateFireSpeedBar();
        UpdateCoinsRateBar();
        UpdateFirePowerBar();
        Host.Ui.Selected = null;
    }

    private void reDrawScore()
    {
        foreach (var o in Tagged(Tags.UIController)) o.Get<UIController>()?.reDrawScore();
    }

    public static string num2k(int val) => UIController.num2k(val);

    // ---- tabs ----------------------------------------------------------------------------------------------

    /// <summary>Selects a tab: it clicks (except the very first time), turns white and comes to the front.</summary>
    public void SelectShopTab(int selectedTab)
    {
        Collect();
        currentTab = selectedTab;
        if (!noClick) Play(tabClick);
        Get<Animator>()?.SetBool("selected", selectedTab == 3);
        noClick = false;

        for (var i = 0; i < ShopTabs.Length; i++)
        {
            var tab = ShopTabs[i];
            if (tab == null) continue;
            ForEachTabButton(tab, b => b.NormalColor = ShopTabColors[i]);
            if (tab.Get<Canvas>() is { } canvas) canvas.SortingOrder = 10;
        }

        var selected = selectedTab >= 0 && selectedTab < ShopTabs.Length ? ShopTabs[selectedTab] : null;
        if (selected != null)
        {
            var last = LastTabButton(selected);
            if (last != null)
            {
                Host.Ui.Selected = last.Obj;
                last.NormalColor = Color.White;
            }
            if (selected.Get<Canvas>() is { } canvas) canvas.SortingOrder = 20;
        }
        ShowFrontPage();
    }

    // Tabs nest inside the start screen's canvas, where sorting orders do not reach: instead the page of the tab in
    // front shows and the pages it covers are hidden, so they neither draw nor take taps.
    private void ShowFrontPage()
    {
        var front = -1;
        var frontOrder = int.MinValue;
        for (var i = 0; i < ShopTabs.Length; i++)
        {
            if (ShopTabs[i]?.Get<Canvas>() is not { } c || c.SortingOrder <= frontOrder) continue;
            front = i;
            frontOrder = c.SortingOrder;
        }
        for (var i = 0; i < ShopTabs.Length; i++)
            ShopTabs[i]?.Find(PageName)?.SetActive(i == front);
    }

    private void Collect()
    {
        if (collected) return;
        collected = true;
        myAudio = Get<AudioSource>();

        var found = new List<SceneObject>();
        FindTabs(Obj, found);
        ShopTabs = new SceneObject?[found.Count];
        ShopTabColors = new Color[found.Count];
        foreach (var tab in found)
        {
            if (!int.TryParse(tab.Name, NumberStyles.None, Inv, out var index) || index >= found.Count)
            {
                Log.Warn("shop tab \"" + tab.Name + "\" is not named by a tab number from 0 to " + (found.Count - 1) + "; it is left out");
                continue;
            }
            if (ShopTabs[index] != null)
            {
                Log.Warn("two shop tabs are named \"" + tab.Name + "\"; the second is left out");
                continue;
            }
            ShopTabs[index] = tab;
        }
        // Each tab's own colour, taken before any selection has turned a button white; the last button wins.
        for (var i = 0; i < ShopTabs.Length; i++)
        {
            var tab = ShopTabs[i];
            if (tab == null) continue;
            ForEachTabButton(tab, b => ShopTabColors[i] = b.NormalColor);
        }
    }

    // The panel's objects tagged "ShopTab", shown or not, in child order.
    private static void FindTabs(SceneObject o, List<SceneObject> found)
    {
        foreach (var child in o.Children)
        {
            if (child.IsDestroyed) continue;
            if (child.CompareTag(Tags.ShopTab)) found.Add(child);
            FindTabs(child, found);
        }
    }

    // Every grandchild of the tab tagged "ShopBtn" that carries a button, in child order.
    private static void ForEachTabButton(SceneObject tab, Action<UiButton> act)
    {
        foreach (var child in tab.Children)
            foreach (var grandchild in child.Children)
                if (!grandchild.IsDestroyed && grandchild.CompareTag(Tags.ShopBtn) && grandchild.Get<UiButton>() is { } b)
                    act(b);
    }

    private static UiButton? LastTabButton(SceneObject tab)
    {
        UiButton? last = null;
        ForEachTabButton(tab, b => last = b);
        return last;
    }

    // ---- helpers -------------------------------------------------------------------------------------------

    private void Play(AudioClip? clip)
    {
        if (clip != null) myAudio?.PlayOneShot(clip);
    }

    private static void SetText(SceneObject? o, string text)
    {
        if (o?.Get<UiText>() is { } t) t.Text = text;
    }

    private static void SetInteractable(SceneObject? o, bool on)
    {
        if (o?.Get<UiButton>() is { } b) b.Interactable = on;
    }
}
