/*
 * Checks how subsystems plug into a host: their place in the frame, their part in scene changes,
 * prewarming and shutdown, and how they are looked up by type. The order tests give a recording
 * subsystem and a scene component the same list, so one sequence shows how their callbacks
 * interleave. The others use the factory's real subsystems, to check lookup, refused duplicates
 * and the mixer's answer to focus.
 */
using Rockfall.Platform.Audio;
using Rockfall.Platform.Hosting;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Core;

/// <summary>A subsystem plugged into the host takes its parts of each frame where the frame's order puts them.</summary>
public class SubsystemPlugTests
{
    private sealed class Recording(List<string> calls) : ISubsystem
    {
        public void FrameStart() => calls.Add("start");
        public void FixedStep(float dt) => calls.Add("fixed");
        public void AfterSequences() => calls.Add("after-sequences");
        public void FrameEnd() => calls.Add("end");
        public void Reserve(Scene scene, SceneObject clone, int count) => calls.Add($"reserve {clone.Name} {count}");
        public void SceneUnloaded() => calls.Add("unloaded");
        public void Shutdown() => calls.Add("shutdown");
    }

    /// <summary>
    /// Implements nothing, which compiles only because the interface's members have default bodies.
    /// It is never plugged in, so asking for it must fail.
    /// </summary>
    private sealed class Unplugged : ISubsystem;

    private sealed class Steps : Component
    {
        public List<string> Calls = new();
        protected internal override void PhysicsStep() => Calls.Add("physics");
        protected internal override void Frame() => Calls.Add("frame");
        protected internal override void LateFrame() => Calls.Add("late");
        protected internal override void Destroyed() => Calls.Add("destroyed");
        public void Ping() => Calls.Add("call");
    }

    [Fact]
    public void APluggedSubsystemTakesItsPartsOfTheFrameInTheFramesOrder()
    {
        var calls = new List<string>();
        using var t = new TestHost(scene => scene.Create("a").Add(new Steps { Calls = calls }));
        t.Host.Plug(new Recording(calls));
        t.Host.AddScene("next", _ => calls.Add("next built"));
        // A frame of no length goes first and its entries are cleared below, so the recorded frame
        // holds only regular callbacks and the call due at once.
        t.Step(1, 0f);
        t.Scene.Find("a")!.Get<Steps>()!.Invoke("Ping", 0f);
        calls.Clear();

        t.Step(1, 0.045f); // two fixed steps of 0.02 s
        Assert.Equal(["start", "physics", "fixed", "physics", "fixed", "frame", "call", "after-sequences", "late", "end"], calls);

        calls.Clear();
        t.Host.LoadScene("next");
        // The 0.005 s left over from the last frame is less than a fixed step, so no physics runs
        // here. Old objects go first, then subsystems hear of the unload, and only then is the
        // next scene built.
        t.Step(1, 0f);
        Assert.Equal(["start", "frame", "after-sequences", "late", "end", "destroyed", "unloaded", "next built"], calls);

        calls.Clear();
        t.Host.Shutdown();
        Assert.Equal(["shutdown"], calls);
    }

    [Fact]
    public void PrewarmedClonesAreAnnouncedToEverySubsystem()
    {
        var calls = new List<string>();
        using var t = new TestHost(_ => { });
        t.Host.Plug(new Recording(calls));
        var template = t.Scene.Template("spark");
        template.Reusable = true;
        t.Scene.Prewarm(template, 3);
        // One announcement carries the whole count, rather than one for each clone.
        Assert.Equal(["reserve spark 3"], calls);
    }

    [Fact]
    public void TheFactoryPlugsEverySubsystemOnceAndAMissingOneSaysWhereHostsComeFrom()
    {
        var host = HostFactory.Create();
        Assert.Same(host.Get<PhysicsWorld>(), host.Physics);
        Assert.Same(host.Get<Mixer>(), host.Mixer);
        Assert.Same(host.Get<UiSystem>(), host.Ui);
        Assert.Same(host.Get<OutsideServices>(), host.Services);
        // The factory has plugged one in already, and a second of the same type would leave the
        // lookup by type without a single answer.
        var twice = Assert.Throws<InvalidOperationException>(() => host.Plug(new PhysicsWorld(host)));
        Assert.Contains("PhysicsWorld is plugged into this host already", twice.Message);

        var missing = Assert.Throws<InvalidOperationException>(() => HostFactory.Create().Get<Unplugged>());
        Assert.Contains("no Unplugged is plugged into this host: make hosts with HostFactory.Create", missing.Message);
    }

    [Fact]
    public void TheMixerFadesOutWithTheWindowOutOfFocusWhenThePlayerWantsItSo()
    {
        using var t = new TestHost(_ => { });
        t.Host.DeviceSettings.MuteInBackground = true;
        t.Host.Focused = false;
        // No step is run between the changes, so the target must follow the focus and the setting
        // as soon as it is read.
        Assert.Equal(0f, t.Host.Mixer.FadeTarget);
        t.Host.Focused = true;
        Assert.Equal(1f, t.Host.Mixer.FadeTarget);
        t.Host.DeviceSettings.MuteInBackground = false;
        t.Host.Focused = false;
        Assert.Equal(1f, t.Host.Mixer.FadeTarget);
    }
}
