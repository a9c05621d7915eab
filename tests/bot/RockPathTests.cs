using System.Numerics;
using Rockfall.Bot;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Play;
using Xunit;
using Xunit.Abstractions;

namespace Rockfall.Tests.Bot;

/// <summary>
/// The bot's look-ahead of a rock's flight against the flight itself: rocks thrown in by the level's spawner as in
/// play, run through the physics for ten seconds, and every half second the bot's prediction of each rock compared
/// with where the rock really is at every step of the look-ahead, bounces off the ground and the walls included.
/// </summary>
public class RockPathTests(ITestOutputHelper output)
{
    // A fifth of the room the bot keeps between a rock and the cannon: the prediction may use up that much of it, the
    // rest is left for the rock's travel between two plans, which is what the room is for.
    private const float Tolerance = BotTuning.CannonMargin / 5f;

    // A look-ahead step is two physics steps; the host runs one physics step a frame here.
    private const int FramesPerStep = 2;

    [Theory]
    // gravity (0: the world's own), the rocks' restitution (0: the rock template's own). The bot reads both from the
    // game, so its prediction holds when either is changed; one that kept copies of them would miss.
    [InlineData(0f, 0f)]
    [InlineData(14f, 0f)]
    [InlineData(0f, 0.45f)]
    public void TheBotSeesWhereEachRockWillBeOverItsLookAhead(float gravity, float restitution)
    {
        using var p = new Playfield(level: 3);
        if (gravity > 0f) p.Host.Physics.Gravity = new Vector3(0, -gravity, 0);
        if (restitution > 0f) p.Spawner.enemy!.Get<Body>()!.Restitution = restitution;
        var bot = new Autoplay.Bot(1);
        var predictions = new List<(SceneObject rock, int from, Vector2[] path)>();
        var worst = 0f;
        var where = "";
        var compared = 0;
        var lastVelocity = new Dictionary<SceneObject, Vector3>(ReferenceEqualityComparer.Instance);
        int offGround = 0, offWalls = 0;
        for (var frame = 0; frame <= 500; frame++)
        {
            // A rock a second for the first six, from the spawn points beyond the walls, as the spawner throws them.
            if (frame % 50 == 0 && frame <= 300) p.Spawner.Rock(false, 0, 10, 0, 1, 1, 2, 1);
            foreach (var rock in p.Scene.Tagged("Rock"))
            {
                // What the cannon does to a rock is no matter for the bot: a rock that reaches it has ended the try.
                p.Host.Physics.Ignore(rock, p.Cannon, true);
                var v = rock.Get<Body>()!.Velocity;
                if (lastVelocity.TryGetValue(rock, out var was))
                {
                    if (was.Y < 0f && v.Y > 0f) offGround++;
                    if (MathF.Sign(was.X) != MathF.Sign(v.X) && MathF.Abs(rock.Position.X) > 6f) offWalls++;
                }
                lastVelocity[rock] = v;
            }
            foreach (var (rock, from, path) in predictions)
            {
                var k = (frame - from) / FramesPerStep;
                if ((frame - from) % FramesPerStep != 0 || k >= path.Length) continue;
                var at = new Vector2(rock.Position.X, rock.Position.Y);
                var miss = Vector2.Distance(at, path[k]);
                compared++;
                if (miss > worst) (worst, where) = (miss, $"at {at}, {k} steps after frame {from}: predicted {path[k]}");
            }
            // Predictions start between the throws: a rock thrown this frame has not yet joined the physics.
            if (frame % 25 == 10)
                foreach (var rock in p.Scene.Tagged("Rock"))
                {
                    var path = new Vector2[BotTuning.LookAheadSteps + 1];
                    Assert.True(bot.Predict(p.Scene, rock, path));
                    predictions.Add((rock, frame, path));
                }
            p.PhysicsFrames(1);
        }
        output.WriteLine($"{compared} places compared, {offGround} bounces off the ground, {offWalls} off the walls; the worst miss {worst:F4} {where}");
        // Every rock stays in play (none is struck, none falls out), so each comparison is of a rock in flight.
        Assert.Equal(7, p.Scene.Tagged("Rock").Count);
        Assert.True(compared > 3000, "only " + compared + " places compared");
        Assert.True(offGround >= 10 && offWalls >= 2, $"the rocks bounced {offGround} times off the ground and {offWalls} off the walls: too few to judge");
        Assert.True(worst < Tolerance, $"the bot's prediction missed by {worst} {where}");
    }
}
