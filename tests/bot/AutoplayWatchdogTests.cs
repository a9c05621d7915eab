using System.Numerics;
using Rockfall.Bot;
using Rockfall.Tests.Flow;
using Xunit;

namespace Rockfall.Tests.Bot;

/// <summary>
/// The bot's watchdog: when the score has not moved for 20 s of play it drops its plan for 6 s and stands under the
/// highest rock (a rock bouncing in place over an empty spot holds up the level while it lives).
/// </summary>
public class AutoplayWatchdogTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    // Two rocks far out at the sides, out of the bot's usual reach; it goes under the higher one.
    [InlineData(6f, 11f, -6f, 8f, false, 6f)]
    [InlineData(6f, 8f, -6f, 11f, false, -6f)]
    // The score moving now and then: the plan is kept and the rocks are left alone.
    [InlineData(6f, 11f, -6f, 8f, true, float.NaN)]
    public void AStuckScoreSendsTheCannonUnderTheHighestRock(float ax, float ay, float bx, float by, bool scoring, float expected)
    {
        // No spawner: the two rocks are all there is, held in place where no volley reaches them.
        using var f = new FlowHost(p => p.SetInt("currentLevel", 2), difficulty: 3f);
        foreach (var (x, y) in new[] { (ax, ay), (bx, by) })
        {
            var rock = f.Scene.Create("stuck rock");
            rock.Tag = "Rock";
            rock.Position = new Vector3(x, y, 0f);
        }
        var bot = new Autoplay.Bot(2);
        var xs = new List<(float t, float x)>();
        var play = 0f;
        while (play < 27f)
        {
            bot.Tick(f.Host);
            f.Step();
            if (f.Host.Time.Scale > 0f) play += Frame;
            if (scoring && play > 0f && (int)(play / 5f) != (int)((play - Frame) / 5f)) f.Ui.score += 10f;
            xs.Add((play, f.Cannon.Obj.Position.X));
        }

        // Before the score has stood for 20 s the cannon keeps to the field's middle part.
        Assert.All(xs.Where(p => p.t < 19f), p => Assert.InRange(p.x, -5.6f, 5.6f));
        var late = xs.Where(p => p.t > 21.5f && p.t < 25.5f).Select(p => p.x).ToList();
        if (float.IsNaN(expected)) Assert.Contains(late, x => MathF.Abs(x) < 5.5f);
        else Assert.All(late, x => Assert.InRange(x, expected - 0.3f, expected + 0.3f));
    }
}
