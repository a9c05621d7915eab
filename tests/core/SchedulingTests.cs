/*
 * Checks delayed calls, repeating calls and sequences against the host's two clocks. Calls made by
 * method name follow game time, which Scale stretches or freezes, while a sequence waiting on
 * WaitReal follows real time. Each test takes a stepped host and a Caller from Make, schedules
 * work, runs the host for a while and reads the Caller's counters.
 */
using System.Collections;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Core;

public class SchedulingTests
{
    private sealed class Caller : Component
    {
        public int Shots;
        public int Spawns;
        public List<double> SeqTimes = new();

        /// <summary>
        /// Found by its name as a string, so a rename must also change the strings in the tests.
        /// </summary>
        public void Shoot() => Shots++;
        public void Spawn() => Spawns++;

        public IEnumerator Wait(float seconds)
        {
            yield return new WaitReal(seconds);
            SeqTimes.Add(Host.Time.RealSinceStart);
        }
    }

    /// <summary>
    /// The scene builder fills in the component, and one step is run before it is returned. The
    /// caller owns the host and must dispose it.
    /// </summary>
    private static (TestHost, Caller) Make()
    {
        Caller c = null!;
        var t = new TestHost(scene => c = scene.Create("c").Add<Caller>());
        t.Step();
        return (t, c);
    }

    [Fact]
    public void RepeatingCallsStandStillWhileFrozenAndResume()
    {
        var (t, c) = Make();
        using var _ = t;
        c.InvokeRepeating("Shoot", 0.25f, 0.25f);
        t.Run(1.0f);
        Assert.Equal(4, c.Shots);
        t.Host.Time.Scale = 0f;
        t.Run(3f);
        Assert.Equal(4, c.Shots);
        t.Host.Time.Scale = 1f;
        // Half a second adds two calls, 4 to 6; the three frozen seconds are not made up for.
        t.Run(0.5f);
        Assert.Equal(6, c.Shots);
    }

    [Fact]
    public void DelayedCallRunsOnceOnGameTimeAndFollowsTheTimeScale()
    {
        var (t, c) = Make();
        using var _ = t;
        c.Invoke("Spawn", 2f);
        t.Host.Time.Scale = 2f;
        // At scale 2 this is 1.9 s of game time, just short of the delay; the next 0.1 s brings it
        // to 2.1.
        t.Run(0.95f);
        Assert.Equal(0, c.Spawns);
        t.Run(0.1f);
        Assert.Equal(1, c.Spawns);
        t.Run(5f);
        Assert.Equal(1, c.Spawns);
    }

    [Fact]
    public void CallsEndWithTheirComponent()
    {
        var (t, c) = Make();
        using var _ = t;
        c.InvokeRepeating("Shoot", 0.1f, 0.1f);
        t.Run(0.35f);
        var before = c.Shots;
        t.Scene.Destroy(c.Obj);
        t.Run(1f);
        Assert.Equal(before, c.Shots);
        // The entry itself must leave the scheduler, not merely stop firing.
        Assert.Equal(0, t.Host.Scheduler.Count);
    }

    [Fact]
    public void UnknownMethodNameFailsAtTheCallSite()
    {
        var (t, c) = Make();
        using var _ = t;
        var e = Assert.Throws<MissingMethodException>(() => c.Invoke("Shoo", 1f));
        Assert.Contains("Shoo", e.Message);
    }

    [Fact]
    public void CancelStopsPendingCalls()
    {
        var (t, c) = Make();
        using var _ = t;
        c.InvokeRepeating("Shoot", 0.1f, 0.1f);
        c.Invoke("Spawn", 0.5f);
        Assert.True(c.IsInvoking("Shoot"));
        c.CancelInvoke("Shoot");
        t.Run(1f);
        Assert.Equal(0, c.Shots);
        Assert.Equal(1, c.Spawns);
    }

    [Fact]
    public void SequencesWaitRealSecondsAndRunWhileFrozen()
    {
        var (t, c) = Make();
        using var _ = t;
        t.Host.Time.Scale = 0f;
        var start = t.Host.Time.RealSinceStart;
        c.StartSequence(c.Wait(0.5f));
        t.Run(0.45f);
        Assert.Empty(c.SeqTimes);
        t.Run(0.1f);
        Assert.Single(c.SeqTimes);
        // The wait ends on the first frame past 0.5 s, hence the room above it.
        Assert.InRange(c.SeqTimes[0] - start, 0.49, 0.52);
    }

    [Fact]
    public void ASlowFrameRunsABoundedNumberOfPhysicsSteps()
    {
        var (t, c) = Make();
        using var _ = t;
        t.Host.Step(10f); // a window dragged for ten seconds
        Assert.InRange(t.Host.Time.Delta, 0f, Rockfall.Platform.Scenes.Time.MaxRealStep);
        Assert.InRange(t.Host.Time.GameTime, 0.3, 0.36);
    }
}
