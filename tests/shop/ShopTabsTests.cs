/*
 * Checks tab switching in the shop, mostly on a small hand-built panel rather than the game's own
 * screen. Panel builds a TestHost scene with one tab per name, and the tests then call
 * SelectShopTab and read colours, canvas order, sound count and hit tests. The panel's setup runs
 * in the first Step, so whether a test selects before or after that step is part of what it
 * checks. The last test repeats the switch through the real start screen's controls.
 */
using System.Numerics;
using Rockfall.Game.Shop;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Flow;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Shop;

/// <summary>The shop tabs: the click, the "selected" parameter, the colours, the pages in front, and the guards.</summary>
public class ShopTabsTests
{
    /// <summary>
    /// Indexed like the tabs in Panel. No entry is white, so a white button can only be the
    /// selected one.
    /// </summary>
    private static readonly Color[] Colours = { new(1f, 0.5f, 0f), new(0.9f, 0.2f, 0.2f), new(0.2f, 0.7f, 0.3f), new(0.2f, 0.5f, 0.9f) };

    /// <summary>A panel on a canvas with tabs of the given names, each a canvas with a button two levels down and a page.</summary>
    private static TestHost Panel(params string[] names)
    {
        return new TestHost(scene =>
        {
            var root = scene.Create("Screen");
            root.Add(new Canvas());
            root.Add(UiRect.Stretch());
            var panel = root.CreateChild("panel");
            panel.Add(UiRect.Stretch());
            panel.Add(new AudioSource());
            panel.Add(new Animator());
            panel.Add(new Upgrades { tabClick = Clip(), buyClick = Clip() });
            // The position in the list decides place and colour, while the name alone tells the
            // shop which index a tab has; that lets a test pass bad or repeated names.
            for (var i = 0; i < names.Length; i++)
            {
                var tab = panel.CreateChild(names[i]);
                tab.Tag = "ShopTab";
                tab.Add(new Canvas { SortingOrder = 10 });
                tab.Add(UiRect.Stretch());
                var handle = tab.CreateChild("Handle");
                // Each handle takes a quarter of the width in the bottom fifth: tab 1 spans 0.25
                // to 0.5. A fifth tab would begin at 1.0, past the right edge.
                handle.Add(new UiRect { AnchorMin = new(i / 4f, 0f), AnchorMax = new((i + 1) / 4f, 0.2f) });
                var button = handle.CreateChild("Tab" + names[i]);
                button.Tag = "ShopBtn";
                button.Add(UiRect.Stretch());
                button.Add(new UiImage { RaycastTarget = true });
                button.Add(new UiButton { NormalColor = Colours[i % Colours.Length] });
                var page = tab.CreateChild(Upgrades.PageName);
                // The pages share one area above the handles, so they overlap completely and only
                // hiding or canvas order can decide which gets a tap.
                page.Add(new UiRect { AnchorMin = new(0f, 0.2f), AnchorMax = Vector2.One });
                page.Add(new UiImage { RaycastTarget = true });
                var control = page.CreateChild("Control" + names[i]);
                control.Add(UiRect.Stretch(10f));
                control.Add(new UiImage { RaycastTarget = true });
                control.Add(new UiButton());
            }
        });
    }

    private static AudioClip Clip() => new("tick", new float[4410]);

    private static Upgrades Shop(TestHost t) => t.Scene.Find("panel")!.Get<Upgrades>()!;

    private static Color Normal(TestHost t, string button) => t.Scene.Find(button)!.Get<UiButton>()!.NormalColor;

    [Fact]
    public void TheFirstSelectionIsSilentAndLaterOnesClick()
    {
        using var t = Panel("0", "1", "2", "3");
        t.Step();
        // The step has run the panel's setup, whose own first selection must not have started a
        // sound.
        var shots = t.Host.Mixer.OneShotsPlaying;
        Assert.Equal(0, shots);
        Shop(t).SelectShopTab(1);
        Assert.Equal(1, t.Host.Mixer.OneShotsPlaying);
        // Selecting the tab that is already open clicks again. No step runs in between, so the
        // first click still counts as playing and the total is 2.
        Shop(t).SelectShopTab(1);
        Assert.Equal(2, t.Host.Mixer.OneShotsPlaying);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void OnlyTabThreeSetsSelected(int tab, bool selected)
    {
        using var t = Panel("0", "1", "2", "3");
        t.Step();
        // Tab 3 goes first so that the parameter is already true; otherwise the false cases would
        // pass even if nothing ever cleared it.
        Shop(t).SelectShopTab(3);
        Shop(t).SelectShopTab(tab);
        Assert.Equal(selected, t.Scene.Find("panel")!.Get<Animator>()!.GetBool("selected"));
    }

    [Fact]
    public void TheSelectedTabIsWhiteAndInFrontAndTheOthersKeepTheirColours()
    {
        using var t = Panel("0", "1", "2", "3");
        t.Step();
        // Tab 2 is selected and then left, so its colour and sorting order must be given back, not
        // merely never changed.
        Shop(t).SelectShopTab(2);
        Shop(t).SelectShopTab(1);
        Assert.Equal(Color.White, Normal(t, "Tab1"));
        Assert.Equal(Colours[0], Normal(t, "Tab0"));
        Assert.Equal(Colours[2], Normal(t, "Tab2"));
        Assert.Same(t.Scene.Find("Tab1"), t.Host.Ui.Selected);
        Assert.Equal(20, t.Scene.Find("1")!.Get<Canvas>()!.SortingOrder);
        Assert.Equal(10, t.Scene.Find("2")!.Get<Canvas>()!.SortingOrder);
        Assert.Equal(1, Shop(t).currentTab);
    }

    [Fact]
    public void ASelectionBeforeTheSetupStillFindsTheTabsAndTheirOwnColours()
    {
        using var t = Panel("0", "1", "2", "3");
        // The controller shows the start screen in its own setup, before the panel's has run.
        Shop(t).SelectShopTab(2);
        // The setup runs here, while Tab2 is already white. If it took the normal colours only
        // now, it would keep white as Tab2's own and the check below would fail.
        t.Step();
        Shop(t).SelectShopTab(0);
        Assert.Equal(Colours[2], Normal(t, "Tab2"));
        Assert.Equal(Color.White, Normal(t, "Tab0"));
        Assert.Equal(4, Shop(t).TabCount);
    }

    [Fact]
    public void TheTabsOfAHiddenPanelAreFound()
    {
        using var t = Panel("0", "1", "2", "3");
        // Hidden before the first step, so the tabs have to be found under an inactive parent.
        t.Scene.Find("panel")!.SetActive(false);
        t.Step();
        Shop(t).SelectShopTab(3);
        Assert.Equal(4, Shop(t).TabCount);
        Assert.Equal(Color.White, Normal(t, "Tab3"));
    }

    [Fact]
    public void BadlyNamedTabsAreLeftOutWithAWarning()
    {
        using var t = Panel("0", "x", "1", "1", "9");
        t.Step();
        var shop = Shop(t);
        // All five tab objects count, although "x" is no number, the second "1" is a repeat and
        // "9" lies beyond the last index, 4. The slots they leave stay empty.
        Assert.Equal(5, shop.TabCount);
        Assert.Contains(t.Log, l => l.Contains("shop tab \"x\"", StringComparison.Ordinal));
        Assert.Contains(t.Log, l => l.Contains("two shop tabs are named \"1\"", StringComparison.Ordinal));
        Assert.Contains(t.Log, l => l.Contains("shop tab \"9\"", StringComparison.Ordinal));
        // Every index, in the list or not, selects without failing; an empty slot does nothing.
        foreach (var i in new[] { -1, 0, 1, 2, 4, 5, 99 }) shop.SelectShopTab(i);
        // The loop ended on an index outside the list, so one more valid selection shows that
        // switching still works and that Tab0, selected on the way, has its colour back.
        shop.SelectShopTab(1);
        Assert.Equal(Color.White, Normal(t, "Tab1"));
        Assert.Equal(Colours[0], Normal(t, "Tab0"));
    }

    [Fact]
    public void OnlyThePageOfTheTabInFrontTakesTaps()
    {
        using var t = Panel("0", "1", "2", "3");
        t.Step();
        Shop(t).SelectShopTab(2);
        t.Host.Ui.Layout();
        // At 0.6 of the height the point is above the handles and inside every page, so the hit
        // tells which page is in front.
        var middle = new Vector2(t.Host.Input.ScreenWidth * 0.5f, t.Host.Input.ScreenHeight * 0.6f);
        t.Host.Ui.HitTest(middle, out var hit);
        Assert.Same(t.Scene.Find("Control2"), hit?.Obj);
        Assert.False(t.Scene.Find("Control0")!.ActiveInHierarchy);
        Assert.False(t.Host.Ui.Click("Control0", out var why));
        Assert.Equal("Control0 is hidden", why);
        // Every tab button along the foot still takes its own taps.
        for (var i = 0; i < 4; i++)
        {
            // Aims at the middle of each handle: for i = 2, x is 2.5 / 4 = 0.625 of the width, and
            // 0.1 is half of the bottom fifth.
            t.Host.Ui.HitTest(new Vector2(t.Host.Input.ScreenWidth * (i + 0.5f) / 4f, t.Host.Input.ScreenHeight * 0.1f), out var tab);
            Assert.Same(t.Scene.Find("Tab" + i), tab?.Obj);
        }
    }

    [Fact]
    public void OnTheStartScreenTheTabControlsSwitchThePages()
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 3);
            p.SetInt("totalCoins", 50);
        });
        // The start screen opens on tab 0, so the fire speed row shows before any tab is clicked.
        Assert.True(f.Shows("UpgradeFireSpeed"));
        Assert.False(f.Shows("UpgradeFirePower"));
        f.Click("SelectShopTab1");
        Assert.False(f.Shows("UpgradeFireSpeed"));
        Assert.True(f.Shows("UpgradeFirePower"));
        f.Click("SelectShopTab3");
        Assert.True(f.Ui.UpgradesObj!.Get<Animator>()!.GetBool("selected"));
        Assert.False(f.Shows("UpgradeFirePower"));
        Assert.Equal(3, f.Ui.UpgradesObj!.Get<Upgrades>()!.currentTab);
    }
}
