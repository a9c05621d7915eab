using System.Numerics;
using Rockfall.Game.Bosses;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Bosses;

public class SmashingBossTests
{
    /// <summary>A smashing boss alone in a running scene, with no cannon to follow or to crush.</summary>
    private static (TestHost host, SceneObject boss) Alone(bool seven)
    {
        // Filled in by the scene callback, which must have run by the time the host's constructor
        // returns, or the result would be null.
        SceneObject? boss = null;
        var t = new TestHost(scene =>
        {
            var template = seven ? SmashingBossContent.BossSeven(scene) : SmashingBossContent.BossTwo(scene);
            boss = scene.Clone(template, new Vector3(0f, 30f, -0.8f), Quaternion.Identity);
        });
        return (t, boss!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithUnevenFramesTheRestingHeightStaysPutForThreeMinutes(bool seven)
    {
        var (t, boss) = Alone(seven);
        // Deconstructing the tuple does not dispose the host, so this second variable takes over
        // that duty.
        using var _ = t;
        // The two classes are read through the same field names, which dynamic resolves at run
        // time, so renaming bossY, state or bossTmpY breaks this test without a compile error.
        dynamic c = seven ? boss.Get<bossSeven>()! : boss.Get<bossTwo>()!;
        // The fixed seed gives the same uneven frames on each run with the same runtime, so a
        // failure can be repeated.
        var jitter = new Random(5);
        float lowest = float.MaxValue, highest = float.MinValue;
        var returns = 0;
        var lastState = 0;
        while (t.Host.Time.GameTime < 180.0)
        {
            // Frame steps from 4 to 70 ms, as a busy machine gives.
            t.Host.Step(0.004f + 0.066f * (float)jitter.NextDouble());
            float y = c.bossY;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
            int state = c.state;
            if (state == 0 && lastState == 4)
            {
                returns++;
                // Checked at the end of each cycle, because a small error per smash would add up
                // over three minutes.
                Assert.Equal(10f, y, 4);
            }
            lastState = state;
        }
        // Proves that the check above really ran: 26 returns in 180 s means a cycle of under 7 s
        // on average.
        Assert.True(returns > 25);
        Assert.Equal(10f, (float)c.bossTmpY, 4);
        // Never under its landing height, never over the top of its rise plus the fall's start.
        Assert.True(lowest >= 0f - 1e-4f, "lowest " + lowest);
        Assert.True(highest <= 12.4f + 1e-3f, "highest " + highest);
    }

    [Fact]
    public void TheCrusherShowsUpAfterTwoSecondsAndJumpsAboveTheCannonAfterItsWait()
    {
        using var f = new BossFight("bossTwo");
        f.F.StartPlay();
        f.F.Run(1.9f);
        Assert.True(f.Boss.Position.X > 40f);
        f.F.Run(0.2f);
        Assert.InRange(f.Boss.Position.X, -0.11f, 0.11f);

        var cannon = f.F.Scene.Tagged("Player").First!;
        f.F.Cannon.alive = true;
        // Park the cannon to the side before the jump, which comes one wait after the appearance (3.5 s on the
        // shipped crusher, 5 by default).
        cannon.Position = new Vector3(3f, 0f, 0f);
        var wait = f.Field<float>("switchTime");
        f.F.Run(wait - 2.6f);
        Assert.Equal(0, f.Field<int>("state"));
        f.F.Run(0.6f);
        Assert.Equal(1, f.Field<int>("state"));
        Assert.InRange(f.Boss.Position.X, 2.89f, 3.11f);
    }

    [Fact]
    public void TheStomperGlidesAfterTheCannonEvenOnTheStartScreen()
    {
        using var f = new BossFight("bossSeven");
        var cannon = f.F.Scene.Tagged("Player").First!;
        cannon.Position = new Vector3(-4f, 0f, 0f);
        // The time scale is 0 on the start screen, so the glide to the cannon at -4 has to run on
        // real time.
        f.F.Step(120);
        Assert.Equal(0f, f.F.Host.Time.Scale);
        Assert.InRange(f.Boss.Position.X, -4.2f, -3.8f);
        Assert.Equal(0f, f.F.Ui.score);
    }

    [Fact]
    public void ItLandsOnTheGroundAndJoltsTheCamera()
    {
        using var f = new BossFight("bossSeven");
        f.F.StartPlay();
        // The boss follows the cannon and comes down on it, so without this the cannon could be
        // crushed and the last check would fail.
        f.F.Cannon.imuneState = true;
        var rig = f.F.Scene.Tagged("MainCamera").First!;
        // The wait, the rise, and all but the last moment of the fall.
        f.F.Run(5f + 1.6f + 0.45f);
        Assert.Equal(2, f.Field<int>("state"));
        var before = rig.Position.Y;
        // A few frames carry the boss from the end of its fall (7.05 s into play) onto the ground,
        // soon enough to catch the camera's jolt.
        f.F.Step(6);
        Assert.Equal(3, f.Field<int>("state"));
        Assert.InRange(f.Boss.Position.Y, 0.69f, 0.91f);
        Assert.True(rig.Position.Y > before + 0.05f);
        Assert.True(f.F.Cannon.alive);
    }
}
