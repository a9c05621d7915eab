/*
 * Checks the start screen as a player would read it, at several window sizes. Level() builds a
 * game whose level has a chosen type, sets the window size and lays the UI out; the tests then
 * compare texts by object name, or project the cannon to screen coordinates and compare it with UI
 * rectangles. Because layout follows size and tab changes, those tests call Layout before
 * measuring.
 */
using System.Globalization;
using System.Numerics;
using Rockfall.Platform.Render;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;
using Xunit;

namespace Rockfall.Tests.Flow;

/// <summary>The start screen's words and places: the goal under the caption, the level during play, the hint and the cannon in sight.</summary>
public class StartScreenTests
{
    /// <summary>
    /// The store callback runs after the level and coins are seeded, so a caller can override them.
    /// </summary>
    private static FlowHost Level(int level, int type, int width = 540, int height = 960, Action<Prefs>? store = null)
    {
        var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", level);
            p.SetInt("totalCoins", 500);
            store?.Invoke(p);
        }, ui =>
        {
            var types = new List<int>(new int[25]);
            // The type list has 25 entries and wraps: level 1 sets entry 0, level 12 entry 11, and
            // level 26 would set entry 0 again.
            types[(level - 1) % 25] = type;
            ui.levelTypes = types;
        });
        f.Host.Input.SetScreenSize(width, height);
        f.Step();
        f.Step();
        f.Host.Ui.Layout();
        return f;
    }

    [Theory]
    [InlineData(1, 0, "COLLECT GOLD!", "Smash rocks: 160 points")]
    [InlineData(2, 0, "UPGRADE CANNON!", "Smash rocks: 200 points")]
    [InlineData(4, 2, "COLLECT GOLD", "Collect 12K gold. Upgrade coin value!")]
    [InlineData(9, 1, "MORE GOLD!", "Collect 19K gold")]
    [InlineData(8, 3, "SURVIVE 45 SEC", "Stay clear of the rocks for 45 s")]
    [InlineData(11, 6, "BONUS LEVEL", "x4 gold for 30 s: a hit only ends it")]
    public void UnderTheCaptionTheGoalSaysWhatFillsTheBar(int level, int type, string caption, string goal)
    {
        using var f = Level(level, type);
        Assert.Equal(caption, f.Text("levelInfoText"));
        var shown = f.Text("GoalLine");
        // A bonus level may last 30, 35 or 40 s, so its row's goal text is an example and the
        // pattern decides.
        if (type == 6) Assert.Matches(@"^x4 gold for (30|35|40) s: a hit only ends it$", shown);
        else Assert.Equal(goal, shown);
        Assert.True(f.Shows("GoalLine"));

        f.StartPlay();
        f.Run(1.1f);
        Assert.True(f.Shows("PlayLevel"));
        Assert.Equal("LEVEL " + level, f.Text("PlayLevel"));
    }

    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(1080, 1920, 0)]
    [InlineData(1280, 720, 0)]
    [InlineData(540, 960, 3)]  // the showcase page rises out of the panel
    [InlineData(1280, 720, 3)]
    [InlineData(720, 960, 3)]
    public void TheCannonAndTheSlideHintStayClearOfThePanel(int width, int height, int tab)
    {
        using var f = Level(12, 0, width, height);
        f.Click("SelectShopTab" + tab);
        // Half a second lets the chosen page finish moving before the rectangles are measured.
        f.Run(0.5f);
        f.Host.Ui.Layout();
        var ui = f.Host.Ui;
        var camera = f.Scene.Tagged("MainCamera").First!.Get<Camera>()!;
        var foot = camera.WorldToScreen(f.Cannon.Obj.Position);
        var top = camera.WorldToScreen(f.Cannon.Obj.Position + new Vector3(0f, 1.5f, 0f));
        var hint = ui.RectOf(f.Obj("slideToStart").Get<UiRect>()!);
        var panel = ui.RectOf(f.Obj("upgradePanel").Find("ShopFrame")!.Get<UiRect>()!);
        var page = f.Obj("upgradePanel").Find("ShopFrame")!.Find(tab.ToString(CultureInfo.InvariantCulture))!.Find("Page")!;
        var pageRect = ui.RectOf(page.Get<UiRect>()!);

        // Screen y grows upwards here, so panel.y is the panel's lower edge and must lie above a
        // point 1.5 world units over the cannon's position.
        Assert.True(panel.y > top.Y, $"the panel ({panel}) comes down over the cannon's top at {top.Y}");
        // Any one of three places will do: below the cannon's foot, with one unit of slack, above
        // the page, or left of the panel. The first keeps clear of the panel because the panel was
        // just shown to end above the cannon.
        Assert.True(hint.y + hint.height < foot.Y + 1f || hint.y > pageRect.y + pageRect.height || hint.x + hint.width < panel.x,
            $"the slide hint {hint} shares a place with the panel {panel} or its page {pageRect}");
        Assert.True(hint.x >= 0f && hint.x + hint.width <= width && hint.y >= 0f, $"the hint {hint} leaves the window");
    }

    [Fact]
    public void ALootBoxOfLivesSaysHowManyItAdded()
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 3);
            p.SetInt("extraLives", 3);
            p.SetInt("goldBox", 0);
            p.SetString("lastLootBoxTime", "");
        });
        f.Run(0.1f);
        Assert.True(f.Shows("lootBox"));
        Assert.Equal("", f.Text("lootGainText"));
        // Raising the count directly stands for the reward without opening the box. The text must
        // give the gain, +7, not the new total of 10.
        f.Ui.extraLives += 7; // as the box's lives reward does
        f.Step();
        Assert.Equal("+7 added", f.Text("lootGainText"));
    }
}
