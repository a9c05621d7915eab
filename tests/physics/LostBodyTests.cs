using System.Numerics;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;
using static Rockfall.Tests.Physics.PhysicsKit;

namespace Rockfall.Tests.Physics;

public class LostBodyTests
{
    [Fact]
    public void ABodyWhoseStateTurnsToNaNIsPutBackAtRestAndTheWorldStepsOn()
    {
        SceneObject ball = null!, other = null!;
        using var t = new TestHost(scene =>
        {
            Floor(scene);
            ball = Ball(scene, new Vector3(0, 0.5f, 0), restitution: 0f);
            other = Ball(scene, new Vector3(3, 2, 0), name: "other", restitution: 0f);
        });
        t.Step(30, 0.02f);
        var rest = ball.Position;

        // What a degenerate resting contact can leave behind in the solver.
        t.Host.Physics.SetSolverVelocityUnchecked(ball.Get<Body>()!, new Vector3(float.NaN, 0, 0), new Vector3(0, 0, float.NaN));
        t.Step(3, 0.02f);

        Assert.True(float.IsFinite(ball.Position.X + ball.Position.Y + ball.Position.Z));
        Assert.Equal(rest.X, ball.Position.X, 2);
        Assert.Contains(t.Log, l => l.Contains("physics lost ball"));
        // Everything else goes on, and the ball, put back once, is not lost again.
        t.Step(30, 0.02f);
        Assert.Equal(1, t.Host.Physics.LostBodies);
        Assert.InRange(other.Position.Y, 0.45f, 0.55f);
    }
}
