using System.Numerics;
using Rockfall.Desktop.Window;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Flow;
using Xunit;

namespace Rockfall.Tests.Window;

/// <summary>
/// The window's input layer driven by a virtual gamepad: the slots are filled by hand as raylib would fill them, and
/// the real game scene answers.
/// </summary>
public class GamepadTests
{
    private static readonly PadReading Idle = new(true, 0f, false, false, false, false);

    private sealed class Rig : IDisposable
    {
        private readonly WindowInput input = new(feedPointer: true);
        public readonly PadReading[] Slots = new PadReading[WindowInput.Slots];
        public readonly FlowHost F = new(p => p.SetInt("currentLevel", 2), difficulty: 1f);

        public Rig() => Slots[1] = Idle; // the pad sits in the second slot: any slot counts

        public float CannonX => F.Cannon.Obj.Position.X;

        /// <summary>Runs frames with the pad in slot 1 reporting <paramref name="pad"/>.</summary>
        public void Hold(PadReading pad, int frames = 1)
        {
            Slots[1] = pad;
            for (var i = 0; i < frames; i++)
            {
                input.Apply(F.Host.Input, new DeviceFrame
                {
                    ScreenSize = new Vector2(540, 960),
                    RenderSize = new Vector2(540, 960),
                    Mouse = new Vector2(270, 100),
                    Touches = [],
                    Keys = [],
                    Pads = Slots,
                });
                F.Step();
            }
        }

        /// <summary>Presses and releases a button over two frames, as a quick thumb would.</summary>
        public void Tap(PadReading pressed)
        {
            Hold(pressed);
            Hold(Idle);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void TheSouthButtonStartsTheLevelAndTheStickAndDpadSteerTheCannon()
    {
        using var r = new Rig();
        r.Hold(Idle, 5);
        Assert.Equal(0f, r.F.Host.Time.Scale);
        r.Tap(Idle with { South = true });
        Assert.True(r.F.Host.Time.Scale > 0f, "the south button started the level");
        Assert.False(r.F.Ui.startScreen);
        r.Hold(Idle, 70); // the start screen's groups swap after a second

        var x0 = r.CannonX;
        r.Hold(Idle with { StickX = 0.2f }, 30); // resting inside the dead zone: no move
        Assert.Equal(x0, r.CannonX, 4);
        r.Hold(Idle with { StickX = 1f }, 30);
        var right = r.CannonX;
        Assert.True(right > x0 + 1f, $"full stick right moved the cannon from {x0} to {right}");
        r.Hold(Idle with { DpadLeft = true }, 60);
        Assert.True(r.CannonX < right - 1f, $"the D-pad moved it back left from {right} to {r.CannonX}");
    }

    [Fact]
    public void StartPausesAndResumesAndAPadPulledOutDuringPlayPauses()
    {
        using var r = new Rig();
        r.Tap(Idle with { South = true });
        r.Hold(Idle, 70);
        r.Tap(Idle with { Start = true });
        Assert.Equal(0f, r.F.Host.Time.Scale);
        Assert.True(r.F.Shows("resumeControl"));
        r.Tap(Idle with { Start = true });
        Assert.True(r.F.Host.Time.Scale > 0f);

        // Pulled out while steering: the game pauses and the stick it held lets go.
        r.Hold(Idle with { StickX = 1f }, 5);
        r.Hold(default, 2);
        Assert.Equal(0f, r.F.Host.Time.Scale);
        Assert.True(r.F.Shows("resumeControl"));
        Assert.Equal(0f, r.F.Host.Input.GetAxis("Horizontal"));

        // Plugged back in: picked up at once, its start button resumes and its stick steers.
        r.Hold(Idle, 2);
        Assert.Equal(0f, r.F.Host.Time.Scale); // plugging in does not resume on its own
        r.Tap(Idle with { Start = true });
        Assert.True(r.F.Host.Time.Scale > 0f);
        var x0 = r.CannonX;
        r.Hold(Idle with { StickX = -1f }, 30);
        Assert.True(r.CannonX < x0 - 1f);
    }

    [Fact]
    public void OnThePauseCardTheDpadMovesTheRingTheSouthButtonAsksAndTheEastButtonBacksOut()
    {
        using var r = new Rig();
        r.Tap(Idle with { South = true });
        r.Hold(Idle, 70);
        r.Tap(Idle with { Start = true });
        Assert.Equal("resumeControl", r.F.Host.Ui.Focused?.Obj.Name);
        r.Tap(Idle with { DpadDown = true });
        r.Tap(Idle with { DpadDown = true });
        r.Tap(Idle with { DpadUp = true });
        Assert.Equal("askRestart", r.F.Host.Ui.Focused?.Obj.Name);
        r.Tap(Idle with { South = true });
        Assert.True(r.F.Shows("PauseQuestion"));
        r.Tap(Idle with { East = true }); // out of the question, still paused
        Assert.False(r.F.Shows("PauseQuestion"));
        Assert.Equal(0f, r.F.Host.Time.Scale);
        r.Tap(Idle with { East = true }); // out of the pause card: play resumes
        Assert.True(r.F.Host.Time.Scale > 0f);
    }

    [Fact]
    public void APadPulledOutOnTheStartScreenPausedOrOnTheDeathScreenChangesNothing()
    {
        using var r = new Rig();
        r.Hold(Idle, 3);
        r.Hold(default, 3);
        Assert.True(r.F.Ui.startScreen);
        Assert.True(r.F.Shows("tapToStart"));
        Assert.False(r.F.Shows("resumeControl"));

        r.Hold(Idle, 2);
        r.Tap(Idle with { South = true });
        r.Hold(Idle, 70);
        r.Tap(Idle with { Start = true });
        r.Hold(default, 3); // pulled out while paused: still paused, not resumed
        Assert.Equal(0f, r.F.Host.Time.Scale);
        Assert.True(r.F.Shows("resumeControl"));

        r.Hold(Idle, 2);
        r.Tap(Idle with { Start = true });
        r.F.HitCannon();
        r.Hold(default, 3); // pulled out on the death screen: the game stays frozen there
        Assert.Equal(0f, r.F.Host.Time.Scale);
        Assert.True(r.F.Shows("restartControl"));
        Assert.False(r.F.Shows("resumeControl"));
    }

    [Fact]
    public void TheSouthButtonSpendsALifeOnTheDeathScreenAndTheDpadReachesTryAgain()
    {
        using var r = new Rig();
        r.Tap(Idle with { South = true });
        r.Hold(Idle, 70);
        r.F.Ui.extraLives = 2;
        r.F.Ui.xtraLifeMode();
        r.F.HitCannon();
        Assert.True(r.F.Shows("restartControl"));
        var lives = r.F.Ui.extraLives;
        r.Tap(Idle with { South = true });
        Assert.True(r.F.Cannon.alive, "the south button spent a life rather than throwing the run away");
        Assert.Equal(lives - 1, r.F.Ui.extraLives);

        r.Hold(Idle, 70);
        r.F.HitCannon();
        r.Tap(Idle with { DpadDown = true });
        var before = r.F.Scene;
        r.Tap(Idle with { South = true });
        r.F.StepUntilReloaded(before);
        Assert.True(r.F.Ui.startScreen, "down then south tried the level again");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.625f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheDeadZoneIsTakenOffAndTheRestStretchedToFullTravel(float raw, float steering) =>
        Assert.Equal(steering, WindowInput.Steering(raw), 4);
}
