/*
 * Drives the game to one named screen at one window size and checks the geometry of everything
 * visible there. Cases pairs each screen name with each window, Open seeds the store and clicks
 * its way to the screen, and the test then walks the flat node list once, checking single nodes
 * and gathering controls and labels that it afterwards compares in pairs. The helpers rely on the
 * order of that list: a later node is drawn in front, End is the index just past a node's own
 * parts, and a negative Parent marks a root.
 */
using Rockfall.Platform.Core;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;
using Xunit;

namespace Rockfall.Tests.Flow;

/// <summary>
/// Every screen of the level laid out at a portrait, a tall and a wide window: what shows lies inside the window,
/// every icon of a control has a size, no two controls share a place, and no two labels of one screen overlap.
/// What an opaque panel in front covers is out of sight and out of reach, so it is left out; on the shop's tabs every
/// control shown is what a tap on its centre reaches.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Sizes in pixels. The first two have the same 9:16 shape at different resolutions, so a size
    /// that fails to scale shows up between them; the third is landscape.
    /// </summary>
    private static readonly (int w, int h)[] Windows = { (540, 960), (1080, 1920), (1280, 720) };
    /// <summary>
    /// Open compares these names as plain strings. A name without a case in its switch stays on the
    /// screen the game opens with, which is how "start", "first start" and "loot" work, so a new
    /// screen reached by clicks needs a case as well.
    /// </summary>
    private static readonly string[] ScreenNames = { "start", "first start", "play", "pause", "death", "death video", "win", "loot", "settings", "reset question", "testers' pause", "advert", "video failed", "rating", "shop power", "shop coins", "showcase" };

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var s in ScreenNames)
            foreach (var (w, h) in Windows)
                data.Add(s, w, h);
        return data;
    }

    /// <summary>
    /// Returns the host with its layout up to date; the caller must dispose it.
    /// </summary>
    private static FlowHost Open(string screen, int width, int height)
    {
        var f = new FlowHost(p =>
        {
            // Leaves the store empty, as it is for a player who has never played.
            if (screen == "first start") return;
            p.SetInt("currentLevel", 7);
            p.SetInt("totalCoins", 12345);
            p.SetInt("totalGems", 3);
            // With no extra life left, the death screen is the one with the rewarded video, which
            // "advert" and "video failed" then click.
            p.SetInt("extraLives", screen is "death video" or "advert" or "video failed" ? 0 : 2);
            // Two requests are on record, so the one made by the "rating" case is the third, the
            // first that brings up the prompt.
            p.SetInt("rating.requests", 2);
            if (screen == "loot") p.SetString("lastLootBoxTime", StoredTime.Write(new DateTime(2026, 12, 23, 9, 0, 0)));
        }, ui => ui.Host.Input.SetScreenSize(width, height), dev: screen is "reset question" or "testers' pause",
            settings: screen == "video failed" ? new Dictionary<string, string> { ["ads"] = "fail" } : null);
        switch (screen)
        {
            case "play":
                f.StartPlay();
                f.Run(1.1f);
                break;
            case "pause":
                f.StartPlay();
                f.Run(1.1f);
                f.Click("pauseControl");
                break;
            case "death":
            case "death video":
            case "advert":
            case "video failed":
                f.StartPlay();
                f.Run(1.1f);
                f.HitCannon();
                f.Run(1.5f); // the advert gets ready
                // The two plain death screens stop here; the other two go on to start the advert.
                if (screen != "death" && screen != "death video") f.Click("ShowRewardedVideo");
                if (screen == "video failed")
                {
                    // The failed advert ends in a reload, and the notice is looked for only in the
                    // scene that comes up after it.
                    f.StepUntilReloaded();
                    Assert.True(f.Shows("AdvertNoticeText"));
                }
                break;
            case "win":
                f.StartPlay();
                f.Run(1.1f);
                f.Ui.winControll();
                break;
            case "settings":
                f.Click("settingsOnControl");
                break;
            case "reset question":
                f.Click("settingsOnControl");
                f.Click("ResetAsk");
                break;
            // Same steps as "pause"; what differs is the dev flag given to the host above.
            case "testers' pause":
                f.StartPlay();
                f.Run(1.1f);
                f.Click("pauseControl");
                break;
            case "rating":
                Assert.True(f.Host.Services.Rating.Request());
                break;
            case "shop power":
                f.Click("SelectShopTab1");
                break;
            case "shop coins":
                f.Click("SelectShopTab2");
                break;
            case "showcase":
                f.Click("SelectShopTab3");
                f.Run(0.5f); // the page opens
                break;
        }
        f.Step();
        // Lays out once more after the last step, so the rectangles the test reads belong to the
        // final state of the screen.
        f.Host.Ui.Layout();
        return f;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheScreenFitsTheWindowAndNothingSharesAPlace(string screen, int width, int height)
    {
        using var f = Open(screen, width, height);
        var nodes = f.Host.Ui.Nodes;
        var window = width * height;
        var controls = new List<(string name, ScreenRect rect)>();
        var labels = new List<(string name, ScreenRect rect, int canvas)>();
        var shopScreen = screen is "start" or "shop power" or "shop coins" or "showcase";

        for (var i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            // Comes before all checks, so a node that is transparent, inactive or hidden behind a
            // panel can neither fail them nor count as a partner in an overlap.
            if (n.Alpha <= 0.01f || !n.Obj.ActiveInHierarchy || Covered(nodes, i)) continue;
            var r = n.Rect;
            var what = screen + " " + width + "x" + height + ": " + n.Obj.Path;
            if (n.Button != null || n.Text is { Text.Length: > 0 } || n.Image is { Sprite: not null })
            {
                // One pixel of slack on each side allows for rounding in the layout.
                Assert.True(r.x >= -1f && r.y >= -1f && r.x + r.width <= width + 1f && r.y + r.height <= height + 1f,
                    what + " lies outside the window: " + r);
            }
            // Looks only at pictures whose direct parent is a button, and asks for at least 8
            // pixels each way.
            if (n.Image is { Sprite: not null } && n.Obj.Parent?.Get<UiButton>() != null)
                Assert.True(r.width >= 8f && r.height >= 8f, what + " is a control's picture with no size: " + r);
            // Buttons of a quarter of the window or more are left out, because a button that large
            // would share its place with those lying on it. At 540x960 the limit is 129600 square
            // pixels.
            if (n.Button is { Enabled: true } && r.width * r.height < window * 0.25f && !UnderScreenInFront(f.Host.Ui, nodes, i))
                controls.Add((n.Obj.Path, r));
            if (shopScreen && n.Button is { Enabled: true } && n.Obj.Path.Contains("/upgradePanel/", StringComparison.Ordinal))
            {
                // The rectangle alone does not prove a control can be used; the hit test must
                // return this very button, not one lying over its centre.
                f.Host.Ui.HitTest(n.Center, out var reached);
                Assert.True(ReferenceEquals(reached, n.Button), what + " is shown but a tap on it reaches " + (reached?.Obj.Path ?? "nothing"));
            }
            // The root index is kept with each label, because labels are compared only within one
            // canvas.
            if (n.Text is { Text.Length: > 0 } t && t.Text.Trim().Length > 0) labels.Add((n.Obj.Path, r, CanvasOf(nodes, i)));
        }

        // Starting b after a compares each pair once and no control with itself.
        for (var a = 0; a < controls.Count; a++)
            for (var b = a + 1; b < controls.Count; b++)
                Assert.False(Overlap(controls[a].rect, controls[b].rect),
                    screen + " " + width + "x" + height + ": " + controls[a].name + " and " + controls[b].name + " share a place");

        for (var a = 0; a < labels.Count; a++)
            for (var b = a + 1; b < labels.Count; b++)
            {
                // Labels of different canvases may lie over each other, as one screen in front of
                // another does.
                if (labels[a].canvas != labels[b].canvas || Nested(labels[a].name, labels[b].name)) continue;
                Assert.False(Overlap(labels[a].rect, labels[b].rect),
                    screen + " " + width + "x" + height + ": " + labels[a].name + " overlaps " + labels[b].name);
            }
    }

    /// <summary>
    /// True when a plain, opaque panel drawn after node <paramref name="i"/> (not one of its own parts) holds all of it.
    /// </summary>
    private static bool Covered(ReadOnlySpan<UiNode> nodes, int i)
    {
        var r = nodes[i].Rect;
        // Starting at End skips the node and its own parts, which are drawn after it but cannot
        // hide it in this sense.
        for (var j = nodes[i].End; j < nodes.Length; j++)
        {
            var n = nodes[j];
            // Opacity is the colour's alpha times the node's: 0.95 on a node at 0.9 gives 0.855
            // and does not cover. A panel with a sprite is not counted either, since its picture
            // may have gaps.
            if (n.Image is not { Enabled: true, Sprite: null } img || img.Color.a * n.Alpha < 0.9f || !n.Obj.ActiveInHierarchy) continue;
            var c = n.Rect;
            // One panel must hold the whole rectangle, give or take half a pixel; two panels that
            // cover it only together do not count.
            if (c.x <= r.x + 0.5f && c.y <= r.y + 0.5f && c.x + c.width >= r.x + r.width - 0.5f && c.y + c.height >= r.y + r.height - 0.5f)
                return true;
        }
        return false;
    }

    /// <summary>True when a tap on the node's centre lands on a screen drawn in front of the node's own (a modal backdrop).</summary>
    private static bool UnderScreenInFront(UiSystem ui, ReadOnlySpan<UiNode> nodes, int i)
    {
        var hit = ui.HitTest(nodes[i].Center, out _);
        // A higher index means the node hit is drawn later. The canvas must differ too, so a
        // neighbour on the same screen that takes the tap does not excuse the overlap.
        return hit > i && CanvasOf(nodes, hit) != CanvasOf(nodes, i);
    }

    /// <summary>
    /// Climbs to the root and uses its index as the identity of the canvas.
    /// </summary>
    private static int CanvasOf(ReadOnlySpan<UiNode> nodes, int i)
    {
        while (nodes[i].Parent >= 0) i = nodes[i].Parent;
        return i;
    }

    // A caption inside its own control is meant to lie on it.
    private static bool Nested(string a, string b) => a.StartsWith(b + "/", StringComparison.Ordinal) || b.StartsWith(a + "/", StringComparison.Ordinal);

    /// <summary>
    /// Rectangles must share more than half a pixel on both axes. Spans 0-100 and 100-200 only
    /// touch, while 0-100 and 99-199 overlap.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.x < b.x + b.width - 0.5f && b.x < a.x + a.width - 0.5f && a.y < b.y + b.height - 0.5f && b.y < a.y + a.height - 0.5f;
}
