/*
 * Loads the registered physics demo into a test host and steps it for 600 frames, checking the
 * balls after each one. They must stay between the walls and above the floor, still be moving near
 * the end, and carry labels numbered from 1 in scene order.
 */
using System.Globalization;
using Rockfall.Desktop.Cli;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Render;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Physics;

public class PhysicsDemoTests
{
    [Fact]
    public void TheDemoBallsKeepBouncingBetweenTheWallsAndShowTheirNumbers()
    {
        using var t = new TestHost();
        DemoScenes.Register(t.Host);
        t.Host.LoadScene(DemoScenes.PhysicsDemo);
        var balls = t.Scene.Objects.Where(o => o.Name.StartsWith("Ball ", StringComparison.Ordinal)).ToList();
        Assert.InRange(balls.Count, 6, 8);
        Assert.Single(t.Scene.Tagged("MainCamera").ToList());

        var fastestLate = 0f;
        for (var frame = 0; frame < 600; frame++)
        {
            t.Step();
            foreach (var b in balls)
            {
                var p = b.Position;
                // Half the world scale serves as the radius: X is checked at the ball's edges, Y
                // only at its centre, which leaves room for the dip.
                var r = b.LossyScale.X / 2f;
                // A fast landing dips into the floor by up to one step's travel, never through it.
                Assert.True(p.X - r > -8.35f && p.X + r < 8.35f && p.Y > 0f && p.Z == 0f,
                    $"{b.Name} at {p} on frame {frame}");
                // Only the last 60 frames count, as speed from the first fall would not show that
                // the bouncing lasts.
                if (frame >= 540) fastestLate = MathF.Max(fastestLate, b.Get<Body>()!.Velocity.Length());
            }
        }
        Assert.True(fastestLate > 2f, $"the balls have come to rest (fastest {fastestLate} units/s after 9 s)");
        Assert.Equal(Enumerable.Range(1, balls.Count).Select(i => i.ToString(CultureInfo.InvariantCulture)),
            balls.Select(b => b.Find("label")!.Get<TextLabel>()!.Text));
    }
}
