/*
 * Checks how WindowInput turns raw device frames (sizes, mouse, touches, key changes) into the
 * input state the game reads. Most tests go through Feed, which applies one device frame and steps
 * the host once, so presses, releases and touch phases are judged frame by frame and the order of
 * the calls matters. One test runs a whole bot session instead, and the last drives TouchTracker
 * directly.
 */
using System.Numerics;
using Rockfall.Desktop.Cli;
using Rockfall.Desktop.Window;
using Rockfall.Platform.Input;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Window;

public class WindowInputTests
{
    /// <summary>
    /// Apply comes before Step so that the stepped frame sees this input. Touches and keys left out
    /// become empty lists, meaning no finger is down and no key changed.
    /// </summary>
    private static void Feed(TestHost t, WindowInput input, Vector2 screen, Vector2 render, Vector2 mouse, bool down,
        TouchContact[]? touches = null, KeyEdge[]? keys = null)
    {
        input.Apply(t.Host.Input, new DeviceFrame
        {
            ScreenSize = screen,
            RenderSize = render,
            Mouse = mouse,
            MouseDown = down,
            Touches = touches ?? [],
            Keys = keys ?? [],
        });
        t.Step();
    }

    // Window size in screen units (the mouse's units) and drawn pixels: plain, HiDPI 1.5 and 2,
    // and full screen on a landscape monitor at scale 1 and 1.5.
    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(540, 960, 810, 1440)]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(1280, 720, 1920, 1080)]
    public void TheMouseLandsOnTheSameSpotOfTheGameAtAnyScaleAndInFullScreen(int sw, int sh, int rw, int rh)
    {
        using var t = new TestHost(_ => { });
        var input = new WindowInput(feedPointer: true);
        var screen = new Vector2(sw, sh);
        var render = new Vector2(rw, rh);
        // Positions are fractions of the window, so one list serves each size. At 1280 x 720 drawn
        // as 1920 x 1080, (0.25, 0.9) is the mouse at (320, 648) and must reach the game as (480,
        // 108).
        foreach (var (fx, fy) in new[] { (0f, 0f), (1f, 1f), (0.5f, 0.5f), (0.25f, 0.9f) })
        {
            Feed(t, input, screen, render, new Vector2(fx * sw, fy * sh), down: false);
            Assert.Equal((rw, rh), (t.Host.Input.ScreenWidth, t.Host.Input.ScreenHeight));
            // The game's y grows upward from the bottom edge.
            var p = t.Host.Input.PointerPosition;
            Assert.Equal(fx * rw, p.X, 3);
            Assert.Equal((1f - fy) * rh, p.Y, 3);
        }
        // A press near the bottom of the window is in the lower half of the game's screen (the cannon's slide area).
        Feed(t, input, screen, render, new Vector2(0.5f * sw, 0.8f * sh), down: true);
        // The loop's last frame had the button up, so this frame counts as the press itself and
        // not as a hold.
        Assert.True(t.Host.Input.PointerPressed);
        Assert.True(t.Host.Input.PointerPosition.Y < t.Host.Input.ScreenHeight / 2);
    }

    [Fact]
    public void AMinimisedWindowReportingNoSizeLeavesThePointerFinite()
    {
        using var t = new TestHost(_ => { });
        var input = new WindowInput(feedPointer: true);
        // Scaling the mouse by render size over screen size would be 0 / 0 here, and a NaN
        // position would spread into whatever reads the pointer.
        Feed(t, input, Vector2.Zero, Vector2.Zero, new Vector2(10, 20), down: false);
        Assert.True(float.IsFinite(t.Host.Input.PointerPosition.X) && float.IsFinite(t.Host.Input.PointerPosition.Y));
        Assert.True(t.Host.Input.ScreenWidth >= 1 && t.Host.Input.ScreenHeight >= 1);
    }

    [Fact]
    public void AWindowDraggedDownToOnePixelKeepsTheGameAndTheBotPlaying()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-tiny-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A folder of its own and a fixed start time keep the run independent of saved data
            // and of the clock.
            var options = Options.Parse(["--headless", "--autoplay", "--data-dir", dir, "--scene", "Game Scene", "--start-time", "2026-12-23T10:00:00"]);
            using var session = new Session(options, window: false, TextWriter.Null);
            session.AttachBot();
            // The bot plays this session, so the window's mouse must not move the pointer.
            var input = new WindowInput(feedPointer: false);
            for (var frame = 0; frame < 600; frame++)
            {
                // The first 120 frames run at the normal size, and the remaining 480 at one pixel
                // by one.
                var size = frame < 120 ? new Vector2(540, 960) : Vector2.One;
                input.Apply(session.Host.Input, new DeviceFrame { ScreenSize = size, RenderSize = size, Touches = [], Keys = [] });
                session.Frame(HeadlessRunner.Step);
            }
            // The game is told a size no smaller than the window's minimum, even though the device
            // frames still report 1 x 1.
            Assert.True(session.Host.Input.ScreenWidth >= WindowMemory.MinWidth && session.Host.Input.ScreenHeight >= WindowMemory.MinHeight);
        }
        finally
        {
            // The session is disposed on leaving the try block, before this delete. A folder that
            // can't be removed does not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void WhileAScriptDrivesThePointerTheMouseIsIgnoredButKeysStillCountAndScriptKeysStayHeld()
    {
        using var t = new TestHost(_ => { });
        var input = new WindowInput(feedPointer: false);
        var size = new Vector2(540, 960);
        t.Host.Input.SetPointerFromTop(100, 900, true);
        t.Host.Input.SetKey("Right", true);
        Feed(t, input, size, size, new Vector2(400, 100), down: false, keys: [new KeyEdge("A", true)]);
        // 900 down from the top of a 960 high screen is 60 up from the bottom. The mouse would
        // have given (400, 860).
        Assert.Equal(new Vector2(100, 60), t.Host.Input.PointerPosition);
        Assert.True(t.Host.Input.PointerHeld);
        Assert.True(t.Host.Input.IsKeyDown("A"));
        // No key changed on the keyboard this frame: the key the script holds is not released.
        Feed(t, input, size, size, new Vector2(400, 100), down: false);
        // Keys arrive as changes and not as a full list of held keys, so an empty list must leave
        // earlier keys as they are.
        Assert.True(t.Host.Input.IsKeyDown("Right"));
        Feed(t, input, size, size, new Vector2(400, 100), down: false, keys: [new KeyEdge("A", false)]);
        Assert.False(t.Host.Input.IsKeyDown("A"));
    }

    [Fact]
    public void TheFirstFingerIsBothATouchAndThePointerAndASecondFingerIsOnlyATouch()
    {
        using var t = new TestHost(_ => { });
        var input = new WindowInput(feedPointer: true);
        var screen = new Vector2(540, 960);
        var render = new Vector2(1080, 1920);
        var mouse = new Vector2(5, 5);
        var i = t.Host.Input;

        Feed(t, input, screen, render, mouse, false, [new TouchContact(7, new(100, 800))]);
        // Touches are scaled and flipped like the mouse: at scale 2, (100, 800) becomes x 200 and
        // y 1920 - 1600 = 320.
        Assert.Equal([new Touch(7, TouchPhase.Began, new(200, 320))], i.Touches);
        Assert.True(i.PointerPressed);
        Assert.Equal(new Vector2(200, 320), i.PointerPosition);

        Feed(t, input, screen, render, mouse, false, [new TouchContact(7, new(150, 800)), new TouchContact(9, new(400, 100))]);
        Assert.Equal([new Touch(7, TouchPhase.Moved, new(300, 320)), new Touch(9, TouchPhase.Began, new(800, 1720))], i.Touches);
        // The second finger landing must not count as a new press, since the pointer is still held
        // by the first.
        Assert.True(i.PointerHeld && !i.PointerPressed);
        Assert.Equal(new Vector2(300, 320), i.PointerPosition);
        Assert.True(i.GetAxis("Mouse X") > 0f);

        // The first finger lifts: its touch ends where it was last seen and the pointer is released there.
        Feed(t, input, screen, render, mouse, false, [new TouchContact(9, new(400, 100))]);
        // Fingers still down are listed before the one that ended. Finger 9 stays a plain touch
        // and does not take over the pointer, which would otherwise jump across the screen.
        Assert.Equal([new Touch(9, TouchPhase.Stationary, new(800, 1720)), new Touch(7, TouchPhase.Ended, new(300, 320))], i.Touches);
        Assert.True(i.PointerReleased);
        Assert.Equal(new Vector2(300, 320), i.PointerPosition);

        Feed(t, input, screen, render, mouse, false);
        Assert.Equal([new Touch(9, TouchPhase.Ended, new(800, 1720))], i.Touches);
        Feed(t, input, screen, render, mouse, false);
        // An ended touch is reported for one frame only, then dropped.
        Assert.Empty(i.Touches);
        // With no finger down the mouse is the pointer again.
        Assert.Equal(new Vector2(10, 1910), i.PointerPosition);
    }

    [Fact]
    public void AFingerLiftedAndPutDownAgainWithTheSameIdBeginsAfresh()
    {
        var tracker = new TouchTracker();
        tracker.Update([new Touch(1, TouchPhase.Began, new(5, 5))]);
        tracker.Update([]);
        // The empty update in between made the tracker forget finger 1. Had it been remembered,
        // the unchanged position would come back as Stationary and the game would miss the new
        // press.
        Assert.Equal([new Touch(1, TouchPhase.Began, new(5, 5))], tracker.Update([new Touch(1, TouchPhase.Began, new(5, 5))]).ToArray());
    }
}
