/*
 * Checks which button a pointer press or a scripted click reaches, and what is reported when it
 * reaches none. Each test builds a scene in a TestHost and steps it so that the layout is current.
 * It then either moves the pointer through Press, Release and Tap, which step the host after each
 * change, or calls Ui.Click with a control's name. Clicks are counted by Counter objects that the
 * button callbacks share with the test. AddButton gives its buttons the same rectangle, so where
 * two of them exist under full-size parents they overlap and only the picking rules decide between
 * them.
 */
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Ui;

public class UiPointerTests
{
    /// <summary>
    /// A class and not a plain int, so that the click callback and the test see the same count.
    /// </summary>
    private sealed class Counter
    {
        public int Clicks;
    }

    // A 200 x 100 button at the middle of a 540 x 960 window: it spans x 170..370, y 430..530 (y up).
    private static UiButton AddButton(Scene scene, SceneObject parent, string name, Counter counter)
    {
        var o = scene.Create(name, parent);
        o.Add(UiRect.At(0.5f, 0.5f, 200, 100));
        o.Add(new UiImage { CornerRadius = 20 });
        var b = o.Add(new UiButton());
        b.AddClick(() => counter.Clicks++);
        return b;
    }

    /// <summary>
    /// The pointer state is only set here; the step that follows lets the interface act on it.
    /// Press and release therefore need a step each, or the press would be overwritten before it
    /// was seen.
    /// </summary>
    private static void Press(TestHost t, float x, float y)
    {
        t.Host.Input.SetPointer(x, y, true);
        t.Step();
    }

    private static void Release(TestHost t, float x, float y)
    {
        t.Host.Input.SetPointer(x, y, false);
        t.Step();
    }

    private static void Tap(TestHost t, float x, float y)
    {
        Press(t, x, y);
        Release(t, x, y);
    }

    /// <summary>
    /// Pairs a state with the ending of the message that Click must give for it; null marks the
    /// state in which the button works. The state names must match the cases of the switch in the
    /// test below, where "shown" has none because it changes nothing.
    /// </summary>
    public static TheoryData<string, string?> Blockers => new()
    {
        { "shown", null },
        { "not interactable", "is not interactable" },
        { "button disabled", "is not interactable" },
        { "object inactive", "is hidden" },
        { "parent inactive", "is hidden" },
        { "canvas inactive", "is hidden" },
        { "faded out", "is hidden" },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void OnlyAShownInteractableButtonClicks(string state, string? reason)
    {
        var counter = new Counter();
        UiButton button = null!;
        SceneObject canvas = null!, panel = null!;
        using var t = new TestHost(scene =>
        {
            canvas = scene.Create("Menu");
            canvas.Add<Canvas>();
            panel = scene.Create("Panel", canvas);
            panel.Add(UiRect.Stretch());
            button = AddButton(scene, panel, "play", counter);
        });
        // The change is made after the scene is built and before the step, so the layout used by
        // both clicks already includes it.
        switch (state)
        {
            case "not interactable": button.Interactable = false; break;
            case "button disabled": button.Enabled = false; break;
            case "object inactive": button.Obj.SetActive(false); break;
            case "parent inactive": panel.SetActive(false); break;
            case "canvas inactive": canvas.SetActive(false); break;
            // The alpha is set on the panel and not on the button, so the button must count as
            // hidden through its parent.
            case "faded out": panel.Get<UiRect>()!.Alpha = 0f; break;
        }
        t.Step();

        Tap(t, 270, 480);
        var scripted = t.Host.Ui.Click("play", out var why);

        // One click comes from the tap and one from the script, so a working button counts 2. A
        // blocked one must refuse both ways and stay at 0.
        var expected = reason == null ? 2 : 0;
        Assert.Equal(expected, counter.Clicks);
        Assert.Equal(reason == null, scripted);
        if (reason == null)
        {
            Assert.Equal("", why);
            Assert.Same(button.Obj, t.Host.Ui.Selected);
        }
        else
        {
            Assert.Equal("play " + reason, why);
            // A refused click must not leave the button selected either.
            Assert.Null(t.Host.Ui.Selected);
        }
    }

    [Fact]
    public void ScriptClickNamesWhatIsWrong()
    {
        using var t = new TestHost(scene =>
        {
            var c = scene.Create("Menu");
            c.Add<Canvas>();
            // The title is shown and has a name that can be found, but carries no UiButton, so its
            // message differs from that of an unknown name.
            scene.Create("title", c).Add(new UiText { Text = "ROCKFALL" });
        });
        t.Step();
        Assert.False(t.Host.Ui.Click("nothing", out var missing));
        Assert.Equal("no control named nothing", missing);
        Assert.False(t.Host.Ui.Click("title", out var notButton));
        Assert.Equal("title is not a button", notButton);
    }

    [Fact]
    public void ScriptClickPicksTheShownOneOfTwoNamesakes()
    {
        var hiddenCount = new Counter();
        var shownCount = new Counter();
        using var t = new TestHost(scene =>
        {
            var c = scene.Create("Menu");
            c.Add<Canvas>();
            // The hidden namesake is created first, so a search that stopped at the first match
            // would fail here.
            AddButton(scene, c, "next", hiddenCount).Obj.SetActive(false);
            AddButton(scene, c, "next", shownCount);
        });
        t.Step();
        Assert.True(t.Host.Ui.Click("next", out _));
        Assert.Equal((0, 1), (hiddenCount.Clicks, shownCount.Clicks));
    }

    [Theory]
    [InlineData(true, null)]                 // the shown twin is clicked although a hidden one comes first
    [InlineData(false, "is not interactable")] // the shown twin is greyed out: that is the reason, not "hidden"
    public void ScriptClickPrefersTheNamesakeOnScreen(bool shownInteractable, string? reason)
    {
        var hiddenCount = new Counter();
        var shownCount = new Counter();
        UiButton shown = null!;
        using var t = new TestHost(scene =>
        {
            var c = scene.Create("Menu");
            c.Add<Canvas>();
            var screen = scene.Create("WinScreen", c);
            AddButton(scene, screen, "restart", hiddenCount);
            // The twin is hidden through its screen while its own object stays active, so looking
            // at the button's own active flag would not be enough.
            screen.SetActive(false);
            shown = AddButton(scene, c, "restart", shownCount);
        });
        // With the shown twin greyed out neither can be clicked, and the message has to come from
        // the one on screen: "restart is not interactable".
        shown.Interactable = shownInteractable;
        t.Step();
        var clicked = t.Host.Ui.Click("restart", out var why);
        Assert.Equal(reason == null, clicked);
        Assert.Equal(reason == null ? "" : "restart " + reason, why);
        Assert.Equal((0, reason == null ? 1 : 0), (hiddenCount.Clicks, shownCount.Clicks));
    }

    [Fact]
    public void TheHigherSortingOrderTakesThePressWhateverTheCreationOrder()
    {
        var high = new Counter();
        var low = new Counter();
        Canvas highCanvas = null!, lowCanvas = null!;
        using var t = new TestHost(scene =>
        {
            var a = scene.Create("High");
            // The canvas with the higher order is created first, so creation order alone would put
            // the other one on top.
            highCanvas = a.Add(new Canvas { SortingOrder = 5 });
            AddButton(scene, a, "upper", high);
            var b = scene.Create("Low");
            lowCanvas = b.Add(new Canvas { SortingOrder = 0 });
            AddButton(scene, b, "lower", low);
        });
        t.Step();
        Tap(t, 270, 480);
        Assert.Equal((1, 0), (high.Clicks, low.Clicks));

        // The order is changed while the scene runs: 9 now beats 5, so the second tap goes to the
        // lower button and the counts move from (1, 0) to (1, 1).
        lowCanvas.SortingOrder = 9;
        t.Step();
        Tap(t, 270, 480);
        Assert.Equal((1, 1), (high.Clicks, low.Clicks));

        // Hiding the top canvas lets the press through to the one below.
        lowCanvas.Obj.SetActive(false);
        t.Step();
        Tap(t, 270, 480);
        Assert.Equal((2, 1), (high.Clicks, low.Clicks));
    }

    [Theory]
    [InlineData(true, 0)]  // a panel that takes hits shields the button under it
    [InlineData(false, 1)] // a decorative one lets the press through
    public void AnOverlayBlocksLowerCanvasesOnlyWhenItTakesHits(bool raycastTarget, int clicks)
    {
        var counter = new Counter();
        using var t = new TestHost(scene =>
        {
            var menu = scene.Create("Menu");
            menu.Add<Canvas>();
            AddButton(scene, menu, "play", counter);
            var overlay = scene.Create("Overlay");
            overlay.Add(new Canvas { SortingOrder = 3 });
            // Dim is given no UiRect, yet it has to cover the middle of the window, or the first
            // case would let the press through. Its half-transparent colour does not stop it from
            // taking hits.
            scene.Create("Dim", overlay).Add(new UiImage { RaycastTarget = raycastTarget, Color = new(0, 0, 0, 0.5f) });
        });
        t.Step();
        Press(t, 270, 480);
        Assert.True(t.Host.Ui.PointerOverUi); // the overlay or the button: either way the press is the menu's
        Release(t, 270, 480);
        Assert.Equal(clicks, counter.Clicks);
    }

    [Theory]
    [InlineData(270f, 480f, false, true)]  // on the button: the press is the UI's
    [InlineData(270f, 480f, true, false)]  // on a button that lets presses through: the world has it too
    [InlineData(20f, 20f, false, false)]   // on nothing
    public void APressIsCapturedByTheUiWhileItLasts(float x, float y, bool passesThrough, bool captured)
    {
        var counter = new Counter();
        using var t = new TestHost(scene =>
        {
            var menu = scene.Create("Menu");
            menu.Add<Canvas>();
            // The flag concerns only who owns the press. It is set on the button, so the third
            // case, which presses at (20, 20), is not affected by it.
            AddButton(scene, menu, "play", counter).PassesPressToWorld = passesThrough;
        });
        t.Step();
        Press(t, x, y);
        Assert.Equal(captured, t.Host.Ui.PointerCaptured);
        // Dragged off the button, the press still belongs where it began, until it is released.
        t.Host.Input.SetPointer(20f, 20f, true);
        t.Step();
        // In the first case the capture must outlast leaving the button; in the second, moving to
        // empty space must not start one.
        Assert.Equal(captured, t.Host.Ui.PointerCaptured);
        Release(t, 20f, 20f);
        // Release has already stepped once. The check comes a step later, so it does not say
        // whether the capture still holds during the step that sees the release.
        t.Step();
        Assert.False(t.Host.Ui.PointerCaptured);
    }

    [Fact]
    public void WithinACanvasTheLastDrawnElementIsHitFirst()
    {
        var back = new Counter();
        var front = new Counter();
        using var t = new TestHost(scene =>
        {
            var menu = scene.Create("Menu");
            menu.Add<Canvas>();
            AddButton(scene, menu, "back", back);
            AddButton(scene, menu, "front", front);
        });
        t.Step();
        // The point (200, 450) lies inside both buttons, which share x 170..370 and y 430..530;
        // the one created last is drawn last and takes the tap.
        Tap(t, 200, 450);
        Assert.Equal((0, 1), (back.Clicks, front.Clicks));
    }

    [Fact]
    public void PressAndReleaseMustBothBeOnTheButton()
    {
        var counter = new Counter();
        UiButton button = null!;
        using var t = new TestHost(scene =>
        {
            var menu = scene.Create("Menu");
            menu.Add<Canvas>();
            button = AddButton(scene, menu, "play", counter);
        });
        t.Step();

        // On, then released outside: no click, and the button shows pressed only while the pointer is over it.
        Press(t, 270, 480);
        // StateColor follows the pointer while it is held: pressed on the button, normal once
        // dragged off it, though the press has not ended.
        Assert.Equal(button.PressedColor, button.StateColor);
        t.Host.Input.SetPointer(20, 20, true);
        t.Step();
        Assert.Equal(button.NormalColor, button.StateColor);
        Release(t, 20, 20);
        Assert.Equal(0, counter.Clicks);

        // Outside, then released on it: no click either.
        Press(t, 20, 20);
        Release(t, 270, 480);
        Assert.Equal(0, counter.Clicks);

        // On, held for a while, wandering out and back: one click on release.
        Press(t, 270, 480);
        // The pointer leaves for (500, 900) and returns before the release. The long holds show
        // that a click comes neither from the press nor once per step.
        t.Host.Input.SetPointer(500, 900, true);
        t.Step(5);
        t.Host.Input.SetPointer(250, 470, true);
        t.Step(5);
        Release(t, 250, 470);
        t.Step(5);
        // The counter is not reset between the three gestures, so this 1 belongs to the last
        // alone.
        Assert.Equal(1, counter.Clicks);
        // The pointer still rests on the button after the release, hence highlighted and not
        // normal.
        Assert.Equal(button.HighlightedColor, button.StateColor);
    }

    [Fact]
    public void ARotatedButtonIsHitWhereItIsDrawn()
    {
        var counter = new Counter();
        UiButton button = null!;
        using var t = new TestHost(scene =>
        {
            var menu = scene.Create("Menu");
            menu.Add<Canvas>();
            button = AddButton(scene, menu, "play", counter);
        });
        button.Get<UiRect>()!.Angle = 90f; // now 100 wide and 200 tall about (270, 480)
        t.Step();
        // The point is 70 right of the centre: within the unrotated half-width of 100, beyond the
        // turned one of 50.
        Tap(t, 340, 480); // inside the unrotated box, outside the turned one
        Assert.Equal(0, counter.Clicks);
        // The point is 80 above the centre: beyond the unrotated half-height of 50, within the
        // turned one of 100.
        Tap(t, 270, 560); // outside the unrotated box, inside the turned one
        Assert.Equal(1, counter.Clicks);
    }
}
