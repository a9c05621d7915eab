/*
 * Checks how anchors, offsets, shift, scale and alpha become window rectangles, and which canvases
 * and elements are laid out in what order. Tests build a scene, set the window size where it
 * matters, run one step to do the layout and then read Rect or the host's node list. Sizes are in
 * reference pixels for a 540 by 960 window, and y counts up from the bottom. One factor, the
 * smaller of width / 540 and height / 960, turns them into window pixels.
 */
using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Ui;

public class UiLayoutTests
{
    // A menu card centred on the screen, a button band along its bottom, a header strip across the top of the window.
    private sealed record Menu(UiRect card, UiRect band, UiRect header, SceneObject label);

    private static Menu BuildMenu(Scene scene)
    {
        var root = scene.Create("Menu");
        root.Add<Canvas>();
        var card = scene.Create("Card", root);
        var cardRect = card.Add(UiRect.At(0.5f, 0.5f, 400, 300));
        card.Add(new UiImage { CornerRadius = 24 });
        var band = scene.Create("Band", card);
        // Anchored to the card's bottom edge: 20 in from either side leaves 400 - 40 = 360 wide,
        // and offsets from 20 to 100 make it 80 high.
        var bandRect = band.Add(new UiRect
        {
            AnchorMin = new(0, 0), AnchorMax = new(1, 0), OffsetMin = new(20, 20), OffsetMax = new(-20, 100),
        });
        var label = scene.Create("Label", band);
        label.Add(new UiText { Text = "PLAY" });
        var header = scene.Create("Header", root);
        // Both anchors lie on the top edge, so an OffsetMin of -80 hangs a strip 80 high beneath
        // it; OffsetMax is left at its default.
        var headerRect = header.Add(new UiRect { AnchorMin = new(0, 1), AnchorMax = new(1, 1), OffsetMin = new(0, -80) });
        return new Menu(cardRect, bandRect, headerRect, label);
    }

    /// <summary>
    /// Each row is a window width and height, then the card, band and header expected. In the last
    /// row the card is 400 * 1.125 = 450 wide and starts at (1920 - 450) / 2 = 735.
    /// </summary>
    public static TheoryData<int, int, ScreenRect, ScreenRect, ScreenRect> Windows => new()
    {
        // Reference portrait window: one window pixel per reference pixel.
        { 540, 960, new(70, 330, 400, 300), new(90, 350, 360, 80), new(0, 880, 540, 80) },
        // Twice the reference: everything doubles.
        { 1080, 1920, new(140, 660, 800, 600), new(180, 700, 720, 160), new(0, 1760, 1080, 160) },
        // Landscape: the height limits the scale (1080 / 960 = 1.125); stretched parts still span the width.
        { 1920, 1080, new(735, 371.25f, 450, 337.5f), new(757.5f, 393.75f, 405, 90), new(0, 990, 1920, 90) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void ACardFollowsTheWindowSize(int width, int height, ScreenRect card, ScreenRect band, ScreenRect header)
    {
        Menu menu = null!;
        using var t = new TestHost(scene => menu = BuildMenu(scene));
        t.Host.Input.SetScreenSize(width, height);
        t.Step();

        AssertRect(card, menu.card.Rect);
        AssertRect(band, menu.band.Rect);
        AssertRect(header, menu.header.Rect);
        // An element without its own rectangle fills its parent.
        var labelNode = FindNode(t.Host, menu.label);
        AssertRect(band, labelNode.Rect);
        Assert.Equal(width / 540f < height / 960f ? width / 540f : height / 960f, labelNode.PixelScale, 4);
    }

    [Fact]
    public void ShiftScaleAndAlphaApplyOnTopOfTheLayoutAndReachTheChildren()
    {
        Menu menu = null!;
        using var t = new TestHost(scene => menu = BuildMenu(scene));
        t.Host.Input.SetScreenSize(1080, 1920);
        menu.card.Shift = new Vector2(10, -20); // reference pixels: 20 and -40 window pixels here
        menu.card.Scale = 0.5f;
        menu.card.Alpha = 0.5f;
        menu.band.Alpha = 0.5f;
        t.Step();

        // The card keeps its centre (540, 960) plus the shift, at half its size.
        AssertRect(new(560 - 200, 920 - 150, 400, 300), menu.card.Rect);
        // The band's offsets shrink with the card: 20 reference pixels are now 20 window pixels.
        AssertRect(new(360 + 20, 770 + 20, 360, 80), menu.band.Rect);
        var label = FindNode(t.Host, menu.label);
        // The window's factor of 2 times the card's Scale of 0.5 gives 1. The alphas of card and
        // band multiply to 0.5 * 0.5 = 0.25, though the label sets none of its own.
        Assert.Equal(1f, label.PixelScale, 4);
        Assert.Equal(0.25f, label.Alpha, 4);
    }

    [Fact]
    public void CanvasesAreDrawnLowestSortingOrderFirstAndHiddenOnesAreLeftOut()
    {
        Canvas top = null!, bottom = null!, hidden = null!;
        using var t = new TestHost(scene =>
        {
            // The canvases are not created in sorting order, so creation order alone cannot give
            // the expected result.
            top = scene.Create("Top").Add(new Canvas { SortingOrder = 10 });
            hidden = scene.Create("Hidden").Add(new Canvas { SortingOrder = 5 });
            bottom = scene.Create("Bottom").Add(new Canvas { SortingOrder = -1 });
            scene.Create("Child", bottom.Obj).Add(new UiImage());
            var off = scene.Create("Off", bottom.Obj);
            off.Add(new UiImage());
            off.SetActive(false);
        });
        hidden.Obj.SetActive(false);
        t.Step();

        var order = t.Host.Ui.Canvases.ToArray().Select(c => c.Canvas).ToArray();
        Assert.Equal(new[] { bottom, top }, order);
        // A canvas object has a node too, followed by its children before the next canvas starts.
        var names = t.Host.Ui.Nodes.ToArray().Select(n => n.Obj.Name).ToArray();
        Assert.Equal(new[] { "Bottom", "Child", "Top" }, names);
    }

    [Fact]
    public void AnElementOffAnyCanvasHasNoRectangle()
    {
        UiRect loose = null!;
        using var t = new TestHost(scene => loose = scene.Create("Loose").Add(UiRect.At(0.5f, 0.5f, 100, 100)));
        t.Step();
        Assert.Equal(ScreenRect.Empty, loose.Rect);
    }

    /// <summary>
    /// Needs a step to have run first; an object missing from the node list fails the test by name
    /// instead of giving an empty result.
    /// </summary>
    private static UiNode FindNode(Host host, SceneObject o)
    {
        foreach (var n in host.Ui.Nodes)
            if (n.Obj == o) return n;
        throw new Xunit.Sdk.XunitException(o.Name + " was not laid out");
    }

    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        // Three decimals absorb float rounding from the scale factor.
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }
}
