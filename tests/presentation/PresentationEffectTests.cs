/*
 * Tests the small presentation components one at a time, with exact numbers. One builds a TestHost
 * whose scene holds a single object with the component, either in the world or as a widget under a
 * canvas, and runs one frame of zero length so that the component has started before any time is
 * counted. The tests then advance time and compare the object's transform with a value worked out
 * by hand. Setting the time scale to 0 separates the effects that run on real time from those that
 * stop with the game.
 */
using System.Numerics;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Presentation;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Presentation;

public class PresentationEffectTests
{
    /// <summary>A host whose scene holds one object with the given component; the first frame runs with no time passing.</summary>
    private static (TestHost t, SceneObject o, T c) One<T>(T component, Vector3 at = default, bool widget = false) where T : Component
    {
        SceneObject obj = null!;
        var t = new TestHost(scene =>
        {
            // A widget needs a UiRect of its own under a canvas, because the effects then move or
            // scale the rect and not the object's transform.
            if (widget)
            {
                var canvas = scene.Create("canvas");
                canvas.Add(new Canvas());
                canvas.Add(UiRect.Stretch());
                obj = canvas.CreateChild("thing");
                obj.Add(UiRect.At(0.5f, 0.5f, 100, 40));
            }
            else obj = scene.Create("thing");
            // The position must be in place before the component starts: slideIn takes its resting
            // place from it.
            obj.LocalPosition = at;
            obj.Add(component);
        });
        t.Step(1, 0f);
        return (t, obj, component);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADelayedPopWaitsItsTimeEvenWhileFrozenThenShrinksToRestAtOne(bool widget)
    {
        var (t, o, pop) = One(new IamPomping { pompDelay = 0.5f }, widget: widget);
        using var _ = t;
        float Shown() => widget ? o.Get<UiRect>()!.Scale : o.LocalScale.X;
        t.Host.Time.Scale = 0f;
        pop.PompMe();
        // Time is frozen, yet the delay counts down, so it runs on real time. At 0.45 of 0.5
        // seconds nothing may show yet.
        t.Run(0.45f);
        Assert.Equal(1f, pop.scaleNow);
        Assert.Equal(1f, Shown());
        // At 0.55 seconds the pop is about 0.05 seconds old and has lost 0.05 * 0.01 = 0.0005 from
        // its top of 1.2, which gives 1.1995.
        t.Run(0.1f);
        Assert.InRange(pop.scaleNow, 1.199f, 1.2f);
        Assert.Equal(pop.scaleNow, Shown());
        t.Run(10f);
        Assert.InRange(pop.scaleNow, 1.09f, 1.11f); // 0.01 per second
        // About 21 seconds at 0.01 would take off 0.21, more than the 0.2 there is, so the scale
        // has to stop at 1 and not run below it.
        t.Run(11f);
        Assert.Equal(1f, pop.scaleNow);
        Assert.Equal(1f, Shown());
        Assert.False(pop.Pending);
    }

    [Fact]
    public void APopWithoutDelayRestartsAShrinkingPopFromItsTop()
    {
        var (t, o, pop) = One(new IamPomping { scaleOnTap = 1.5f, scaleSpeed = 1f });
        using var _ = t;
        pop.PompMe();
        Assert.Equal(1.5f, pop.scaleNow);
        // 1.5 less 0.3 seconds at 1 per second is 1.2; the next pop goes back to 1.5 and does not
        // add to what is left.
        t.Run(0.3f);
        Assert.InRange(pop.scaleNow, 1.19f, 1.21f);
        pop.PompMe();
        Assert.Equal(1.5f, pop.scaleNow);
        t.Run(1f);
        Assert.Equal(1f, pop.scaleNow);
        Assert.Equal(Vector3.One, o.LocalScale);
    }

    [Fact]
    public void APopOfOneOrLessLeavesTheScaleAlone()
    {
        var (t, o, pop) = One(new IamPomping { scaleOnTap = 0.8f });
        using var _ = t;
        // A scale of 2 makes any write visible: a component that set its own resting value of 1
        // would fail here.
        o.LocalScale = new Vector3(2f, 2f, 2f);
        pop.PompMe();
        t.Step(10);
        Assert.Equal(new Vector3(2f, 2f, 2f), o.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASlideStartsOffsetWaitsThenRestsExactlyInPlace(bool widget)
    {
        var (t, o, slide) = One(new slideIn(), new Vector3(3f, 2f, 1f), widget);
        using var _ = t;
        // A widget's shift has only two components, so a fixed z of 1 lets both cases compare as a
        // Vector3.
        Vector3 Place() => widget ? new Vector3(o.Get<UiRect>()!.Shift, 1f) : o.LocalPosition;
        var home = widget ? new Vector3(0f, 0f, 1f) : new Vector3(3f, 2f, 1f);
        Assert.Equal(home + new Vector3(-10f, 0f, 0f), Place());
        // Still within the wait before the slide, so the thing has to stay at the full offset of
        // -10.
        t.Run(0.15f);
        Assert.Equal(home + new Vector3(-10f, 0f, 0f), Place());
        // 0.75 seconds in, the slide is under way; the range leaves out both ends, so it has left
        // the start and not yet arrived.
        t.Run(0.6f);
        Assert.True(slide.Sliding);
        Assert.InRange(Place().X, home.X - 9.9f, home.X - 0.1f);
        t.Run(1f);
        Assert.False(slide.Sliding);
        Assert.Equal(home, Place());
    }

    [Fact]
    public void ASlideHoldsStillWhileTheGameIsFrozen()
    {
        var (t, o, slide) = One(new slideIn(), new Vector3(3f, 0f, 0f));
        using var _ = t;
        t.Host.Time.Scale = 0f;
        // Three seconds would be ample for wait and slide together, so standing at 3 - 10 = -7
        // shows that both run on game time.
        t.Run(3f);
        Assert.Equal(new Vector3(-7f, 0f, 0f), o.LocalPosition);
        Assert.False(slide.Sliding);
        t.Host.Time.Scale = 1f;
        t.Run(1.5f);
        Assert.Equal(new Vector3(3f, 0f, 0f), o.LocalPosition);
    }

    [Fact]
    public void AFlightFollowsItsWaveAndEndsByDeactivatingItsObject()
    {
        var (t, o, jump) = One(new jumpInOut { speedX = 6f, startX = -12f, endX = 12f }, new Vector3(0f, 0f, 7f));
        using var _ = t;
        t.Step(30);
        // The flight starts from startX and not from the object's own x of 0. The zero-length
        // first frame adds nothing, so 30 frames count.
        var x = -12f + 30 * TestHost.Frame * 6f;
        Assert.Equal(x, o.LocalPosition.X, 3);
        Assert.Equal(10f + MathF.Sin((x + 12f) / 3f) * 4f, o.LocalPosition.Y, 3);
        Assert.Equal(7f, o.LocalPosition.Z);
        // The whole way is 24 units, 4 seconds at speed 6; with 30 frames already flown, 4 more
        // seconds pass the end.
        t.Run(4f);
        Assert.False(o.ActiveSelf);
        Assert.True(jump.pX >= 12f);
    }

    [Fact]
    public void AFlightThatHasReachedItsEndDeactivatesWithoutMoving()
    {
        // It starts at its end, so its first frame is the one after the end was reached.
        var (t, o, jump) = One(new jumpInOut { startX = 12f }, new Vector3(1f, 2f, 3f));
        using var _ = t;
        Assert.False(o.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), o.LocalPosition);
        // Switching the object on again does not restart the flight: pX is still at the end, and
        // the next frame switches it off.
        o.SetActive(true);
        t.Step();
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void TheSwaySetsXOutrightOnRealTimeAndKeepsYAndZ()
    {
        var (t, o, _) = One(new slideText { slideScale = 2f, slideDiv = 1f }, new Vector3(5f, 3f, 4f));
        using var _t = t;
        t.Host.Time.Scale = 0f;
        t.Run(1f);
        // Read after the run, so it is the same time the last frame used. The starting x of 5 is
        // replaced, not swayed around.
        var now = t.Host.Time.RealSinceStart;
        Assert.Equal((float)Math.Sin(now) * 2f, o.LocalPosition.X, 4);
        Assert.Equal(new Vector2(3f, 4f), new Vector2(o.LocalPosition.Y, o.LocalPosition.Z));
    }

    [Fact]
    public void MovementScrollingCountsTheFirstFrameFromZeroThenOnlyMovement()
    {
        var (t, o, scroll) = One(new ScrollTexture(), new Vector3(4f, 0f, 0f));
        using var _ = t;
        o.Add(new MeshRenderer());
        // The renderer arrives after creation here; the component found none and scrolls without drawing.
        Assert.Equal(0.25f, scroll.Offset, 5);
        t.Step(5);
        Assert.Equal(0.25f, scroll.Offset, 5);
        // One unit of movement scrolls 1/16 of a repeat: 4 / 16 = 0.25 before, 6 / 16 = 0.375 now.
        o.LocalPosition = new Vector3(6f, 0f, 0f);
        t.Step();
        Assert.Equal(0.375f, scroll.Offset, 5);
    }

    [Fact]
    public void ScrollingWrapsWithinOneRepeatAndWritesTheRenderersOffset()
    {
        MeshRenderer rend = null!;
        ScrollTexture scroll = null!;
        using var t = new TestHost(scene =>
        {
            var o = scene.Create("belt");
            // The renderer goes on before the scroller, which looks for it when it starts and
            // would otherwise scroll without drawing.
            rend = o.Add(new MeshRenderer());
            scroll = o.Add(new ScrollTexture { scrollConstant = true, scrollSpeed = 10f });
        });
        t.Host.Time.Scale = 0f; // steady scrolling runs on real time
        // Quarter-second steps keep the hour to 14,400 frames.
        t.Run(3600f, 0.25f); // an hour of play
        Assert.InRange(scroll.Offset, 0f, 1f);
        Assert.Equal(new Vector2(scroll.Offset, 0f), rend.TextureOffset);
        // 10 per second for an hour is a whole number of repeats, so the fraction is back at 0.
        Assert.True(scroll.Offset < 1e-3f || scroll.Offset > 1f - 1e-3f, "offset " + scroll.Offset);
    }

    [Fact]
    public void DarkModeLightensTheCannonsShotsAndTheCaptionEvenWithoutACannon()
    {
        UiText caption = null!;
        PlayerControll? pc = null;
        // The run without a cannon shows that darkMode tolerates its absence and still recolours
        // the caption.
        foreach (var withCannon in new[] { false, true })
        {
            using var t = new TestHost(scene =>
            {
                var ctl = scene.Create("UIController");
                ctl.Tag = "UIController";
                caption = new UiText { Color = new Color(1f, 0f, 0f, 1f) };
                ctl.CreateChild("levelInfoText").Add(caption);
                // Only the caption reference is wanted here, so the controller is added switched off.
                var ui = new UIController { levelInfoText = caption, Enabled = false };
                ctl.Add(ui);
                if (withCannon)
                {
                    var cannon = scene.Create("Player");
                    cannon.Tag = "Player";
                    pc = cannon.Add(new PlayerControll { Enabled = false });
                }
                scene.Create("night").Add(new darkMode());
            });
            t.Step(1, 0f);
            Assert.Equal(new Color(1f, 1f, 0.5f, 1f), caption.Color);
            if (withCannon) Assert.True(pc!.darkMode);
        }
    }
}
