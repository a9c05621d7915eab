/*
 * Drives an Animator step by step inside a TestHost and checks what its tweens write to a widget
 * or, where there is none, to a scene object. Scenes are built in the host's callback; tweens are
 * bound to a trigger, a bool value or idling, and setting the trigger or bool and running time
 * forward makes them play. Steps run at 60 a second, so checks for an exact end value wait longer
 * than the tween lasts.
 */
using System.Numerics;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Ui;

public class AnimatorTests
{
    /// <summary>
    /// Puts a 300 by 200 panel in the middle of a canvas. It needs the canvas as parent because the
    /// slide test reads the laid-out rectangle.
    /// </summary>
    private static (UiRect rect, Animator animator) Panel(Scene scene)
    {
        var menu = scene.Create("Menu");
        menu.Add<Canvas>();
        var panel = scene.Create("Panel", menu);
        var rect = panel.Add(UiRect.At(0.5f, 0.5f, 300, 200));
        var animator = panel.Add(new Animator());
        return (rect, animator);
    }

    [Fact]
    public void ATriggerPlaysItsAnimationOnceEachTimeItIsSet()
    {
        UiRect rect = null!;
        Animator animator = null!;
        var ended = 0;
        using var t = new TestHost(scene =>
        {
            (rect, animator) = Panel(scene);
            animator.OnTrigger("pop", Tween.Scale(1.5f, 0.25f, Ease.Linear).FromValue(1f).Then(_ => ended++));
        });
        t.Step();
        Assert.Equal(1f, rect.Scale);

        animator.SetTrigger("pop");
        t.Run(0.125f);
        // Halfway through 0.25 s a linear tween from 1 to 1.5 stands near 1.25; the range leaves
        // room for whole frames.
        Assert.InRange(rect.Scale, 1.2f, 1.3f);
        t.Run(0.2f);
        Assert.Equal(1.5f, rect.Scale);
        Assert.Equal(1, ended);

        // It stays where it ended: the trigger was used up.
        rect.Scale = 1.1f;
        // 1.1 is a value the finished tween would not leave, so any further write by the animator
        // would show.
        t.Run(1f);
        Assert.Equal(1.1f, rect.Scale);
        Assert.Equal(1, ended);
        Assert.False(animator.IsAnimating);

        animator.SetTrigger("pop");
        t.Run(1f);
        Assert.Equal(1.5f, rect.Scale);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void ATriggerSetBeforeAnythingIsBoundWaitsForItsBinding()
    {
        UiRect rect = null!;
        Animator animator = null!;
        using var t = new TestHost(scene => (rect, animator) = Panel(scene));
        animator.SetTrigger("show");
        // With no binding the trigger stays set. OnTrigger then uses it up at once, before any
        // step runs, and starts the fade.
        Assert.True(animator.IsTriggerSet("show"));
        animator.OnTrigger("show", Tween.Fade(0f, 0.1f));
        Assert.False(animator.IsTriggerSet("show"));
        t.Run(0.2f);
        Assert.Equal(0f, rect.Alpha);
    }

    [Theory]
    [InlineData(true, true)]   // menus move on real time while the game is frozen
    [InlineData(false, false)] // a game-time animation waits for the game
    public void ABoolAnimationAndTheFrozenGame(bool unscaled, bool moves)
    {
        UiRect rect = null!;
        Animator animator = null!;
        using var t = new TestHost(scene =>
        {
            (rect, animator) = Panel(scene);
            animator.UnscaledTime = unscaled;
            animator.OnBool("slideDown", true, Tween.Slide(new Vector2(0, -400), 0.4f, Ease.OutCubic));
            animator.OnBool("slideDown", false, Tween.Slide(Vector2.Zero, 0.4f, Ease.OutCubic));
        });
        t.Host.Time.Scale = 0f;
        t.Step();

        animator.SetBool("slideDown", true);
        t.Run(0.2f);
        if (!moves)
        {
            Assert.Equal(Vector2.Zero, rect.Shift);
            return;
        }
        // 1 - 0.5^3 = 0.875, so the shift is near -350 after 0.2 of 0.4 s.
        Assert.InRange(rect.Shift.Y, -399f, -300f); // OutCubic is most of the way at half time
        t.Run(0.3f);
        Assert.Equal(new Vector2(0, -400), rect.Shift);
        // The panel's centre rests at 480, half of 960, and half its height is 100, so its lower
        // edge ends at -20.
        Assert.Equal(-400f + 480f - 100f, rect.Rect.y, 3); // the laid-out rectangle follows the slide

        // Setting the same value again does not replay; the other value brings it back.
        rect.Shift = new Vector2(0, -390);
        // A replay would end at -400 again, so a shift still at -390 shows that the repeated value
        // did nothing.
        animator.SetBool("slideDown", true);
        t.Run(0.5f);
        Assert.Equal(new Vector2(0, -390), rect.Shift);
        animator.SetBool("slideDown", false);
        t.Run(0.5f);
        Assert.Equal(Vector2.Zero, rect.Shift);
    }

    [Fact]
    public void ANewValueMidwayTakesOverFromWhereThePanelIs()
    {
        UiRect rect = null!;
        Animator animator = null!;
        using var t = new TestHost(scene =>
        {
            (rect, animator) = Panel(scene);
            animator.OnBool("open", true, Tween.Slide(new Vector2(300, 0), 1f, Ease.Linear));
            animator.OnBool("open", false, Tween.Slide(Vector2.Zero, 1f, Ease.Linear));
        });
        t.Step();
        animator.SetBool("open", true);
        t.Run(0.5f);
        var midway = rect.Shift.X;
        Assert.InRange(midway, 140f, 160f);

        animator.SetBool("open", false);
        var last = midway;
        // 70 steps are about 1.17 s, longer than the 1 s tween, so the last must land exactly on
        // 0. Starting back from the full 300 instead of about 150 would fail on the first step.
        for (var i = 0; i < 70; i++)
        {
            t.Step();
            Assert.True(rect.Shift.X <= last + 1e-3f, "the panel must head straight back, not jump out first");
            last = rect.Shift.X;
        }
        Assert.Equal(0f, rect.Shift.X);
    }

    [Fact]
    public void AnIdlePulseKeepsGoingAndAFiredScaleWinsWhileItRuns()
    {
        UiRect rect = null!;
        Animator animator = null!;
        using var t = new TestHost(scene =>
        {
            (rect, animator) = Panel(scene);
            animator.Idle(Tween.Pulse(1.2f, 1f));
            // Starts and ends at 0.5, below the pulse's range of 1 to 1.2, so reading 0.5 can only
            // mean the trigger's tween holds the scale.
            animator.OnTrigger("squash", Tween.Scale(0.5f, 0.5f).FromValue(0.5f));
        });
        var seen = new List<float>();
        for (var i = 0; i < 180; i++)
        {
            t.Step();
            seen.Add(rect.Scale);
        }
        Assert.InRange(seen.Min(), 1f, 1.01f);
        Assert.InRange(seen.Max(), 1.19f, 1.2f);
        // Three whole periods: it comes back to rest three times.
        Assert.Equal(3, seen.Zip(seen.Skip(1), (a, b) => a > 1.1f && b <= 1.1f).Count(x => x));

        animator.SetTrigger("squash");
        t.Run(0.25f);
        Assert.Equal(0.5f, rect.Scale);
        t.Run(0.5f);
        Assert.InRange(rect.Scale, 1f, 1.2f); // the pulse is back
    }

    [Fact]
    public void WithoutAWidgetATweenMovesTheObjectFromWhereItRests()
    {
        SceneObject lid = null!;
        Animator animator = null!;
        using var t = new TestHost(scene =>
        {
            var box = scene.Create("LootBox");
            lid = scene.Create("lid", box);
            lid.LocalPosition = new Vector3(0, 1, 0);
            lid.LocalRotation = Rot.Euler(0, 30, 0);
            animator = box.Add(new Animator());
            // On picks the child by name. Angles and offsets count from the pose the lid had at
            // rest, so the closing tweens target zero rather than the starting 30 degrees and
            // height of 1.
            animator.OnBool("open", true,
                Tween.Rotate(-100f, 0.3f, Ease.OutBack, Vector3.UnitX).On("lid"),
                Tween.Move(new Vector3(0, 0.5f, 0), 0.3f).On("lid"));
            animator.OnBool("open", false, Tween.Rotate(0f, 0.3f, axis: Vector3.UnitX).On("lid"), Tween.Move(Vector3.Zero, 0.3f).On("lid"));
        });
        // Game time is frozen and UnscaledTime is left untouched, so the lid moves only if an
        // animator uses real time by default.
        t.Host.Time.Scale = 0f;
        t.Step();
        animator.SetBool("open", true);
        t.Run(0.5f);
        var open = Rot.Euler(0, 30, 0) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -100f * Rot.Deg2Rad);
        // A dot product near 1 means nearly the same orientation. OutBack overshoots on the way,
        // so the pose is read only after the 0.3 s have passed.
        Assert.True(Quaternion.Dot(open, lid.LocalRotation) > 0.9999f);
        Assert.Equal(1.5f, lid.LocalPosition.Y, 4);

        animator.SetBool("open", false);
        t.Run(0.5f);
        Assert.True(Quaternion.Dot(Rot.Euler(0, 30, 0), lid.LocalRotation) > 0.9999f);
        Assert.Equal(1f, lid.LocalPosition.Y, 4);
    }

    [Fact]
    public void ACloneAnimatesOnItsOwn()
    {
        SceneObject template = null!;
        Animator original = null!;
        using var t = new TestHost(scene =>
        {
            var menu = scene.Create("Menu");
            menu.Add<Canvas>();
            template = scene.Template("Badge");
            template.Add(UiRect.At(0.5f, 0.5f, 50, 50));
            original = template.Add(new Animator());
            // The clones carry this binding with them, but a bool set on one must not reach its
            // sibling or the template.
            original.OnBool("lit", true, Tween.Scale(2f, 0.1f));
        });
        var menuObj = t.Scene.Find("Menu")!;
        var a = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity, menuObj);
        var b = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity, menuObj);
        t.Step();
        a.Get<Animator>()!.SetBool("lit", true);
        t.Run(0.3f);
        Assert.Equal(2f, a.Get<UiRect>()!.Scale);
        Assert.Equal(1f, b.Get<UiRect>()!.Scale);
        Assert.False(b.Get<Animator>()!.GetBool("lit"));
        Assert.False(original.GetBool("lit"));
    }
}
