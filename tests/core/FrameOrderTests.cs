/*
 * Fixes the order in which a scene runs its components' steps, and when creation, destruction,
 * cloning and scheduled calls take effect within it. Recorder and its smaller relatives append a
 * labelled entry for each step they receive, so a test compares one list with the expected
 * sequence. Several components may share a list, which shows the order between objects as well.
 * Tests often clear the list after setup, so what they compare is only the frames run afterwards.
 * The last tests cover game time, tag lookup and world transforms.
 */
using System.Collections;
using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Core;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Replaceable, so that several recorders can write to one log. A clone writes to its
        /// template's list, since the field's reference is copied and not the list's contents.
        /// </summary>
        public List<string> Calls = new();
        public string Label = "";
        public SceneObject? Partner;

        protected internal override void Create() => Calls.Add(Label + ":create");
        protected internal override void Frame() => Calls.Add(Label + ":frame");
        protected internal override void LateFrame() => Calls.Add(Label + ":late");
        protected internal override void PhysicsStep() => Calls.Add(Label + ":physics");
        protected internal override void Destroyed() => Calls.Add(Label + ":destroyed");
        public void Ping() => Calls.Add(Label + ":ping");
        /// <summary>
        /// The first entry is written when the sequence starts and the second when it resumes after
        /// the yield, which shows where in a frame resumption falls.
        /// </summary>
        public IEnumerator Seq()
        {
            Calls.Add(Label + ":seq");
            yield return null;
            Calls.Add(Label + ":seq2");
        }
    }

    [Fact]
    public void OneFrameRunsItsPhasesInOrder()
    {
        Recorder r = null!;
        using var t = new TestHost(scene =>
        {
            r = scene.Create("a").Add(new Recorder { Label = "a" });
        });
        t.Step(1, 0f); // creation + frame + late, no game time yet
        r.Invoke("Ping", 0f);
        r.StartSequence(r.Seq());
        // StartSequence has already run the sequence up to its first yield, so this drops "a:seq"
        // along with the entries of the first frame. Only "a:seq2" is left to come.
        r.Calls.Clear();
        t.Step(1, 0.025f); // one physics step fits in 0.025 s
        Assert.Equal(new[] { "a:physics", "a:frame", "a:ping", "a:seq2", "a:late" }, r.Calls);
    }

    // A component that steps only in one phase, one that inherits its steps from a base class, and one with none.
    private class LateOnly : Component
    {
        public List<string> Calls = new();
        public string Label = "";
        protected internal override void LateFrame() => Calls.Add(Label + ":late");
    }

    /// <summary>
    /// Overrides Create alone and gets LateFrame from its base, so it must still appear in the late
    /// phase: "i:late" is expected below.
    /// </summary>
    private sealed class InheritsSteps : LateOnly
    {
        protected internal override void Create() => Calls.Add(Label + ":create");
    }

    private sealed class NoSteps : Component
    {
        public List<string> Calls = new();
        protected internal override void Create() => Calls.Add("none:create");
        protected internal override void Destroyed() => Calls.Add("none:destroyed");
    }

    [Fact]
    public void EachSteppedEntryPointRunsForEveryComponentThatDefinesItInSceneOrder()
    {
        var log = new List<string>();
        SceneObject second = null!;
        using var t = new TestHost(scene =>
        {
            scene.Create("a").Add(new Recorder { Label = "a", Calls = log });
            scene.Create("n").Add(new NoSteps { Calls = log });
            scene.Create("l").Add(new LateOnly { Label = "l", Calls = log });
            scene.Create("i").Add(new InheritsSteps { Label = "i", Calls = log });
            second = scene.Create("b");
            second.Add(new Recorder { Label = "b", Calls = log });
        });
        // Each phase goes through all components before the next one begins. Creation therefore
        // finishes for b before a's physics step, and a component is left out of the phases it
        // does not define.
        t.Step(1, 0.025f);
        Assert.Equal(new[]
        {
            "a:create", "none:create", "i:create", "b:create",
            "a:physics", "b:physics", "a:frame", "b:frame", "a:late", "l:late", "i:late", "b:late",
        }, log);

        // A component added to a live object later joins the walk after those already there; a destroyed one leaves it.
        log.Clear();
        // Although its object is the first in the scene, the new component is expected last, as
        // "a2:late" after "b:late": the walk follows the order of adding, not the object's place.
        t.Scene.Find("a")!.Add(new LateOnly { Label = "a2", Calls = log });
        t.Scene.Destroy(t.Scene.Find("l")!);
        t.Scene.Destroy(t.Scene.Find("n")!);
        // This step takes in the creation and the two destructions; its entries are then discarded
        // so that the next frame shows the settled order alone.
        t.Step(1, 0.02f);
        log.Clear();
        t.Step(1, 0.02f);
        Assert.Equal(new[] { "a:physics", "b:physics", "a:frame", "b:frame", "a:late", "i:late", "b:late", "a2:late" }, log);
    }

    [Fact]
    public void CloneRunsItsCreationAfterTheCallReturnsAndBeforeItsFirstFrame()
    {
        using var t = new TestHost(_ => { });
        var template = t.Scene.Template("rock");
        var log = new List<string>();
        template.Add(new Recorder { Label = "rock", Calls = log });
        var child = template.CreateChild("label");
        var rec = template.Get<Recorder>()!;
        rec.Partner = child;

        var clone = t.Scene.Clone(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copy = clone.Get<Recorder>()!;
        copy.Label = "copy"; // the caller may set fields before the creation step
        // Nothing has run inside Clone, so the label set above is the one that the creation step
        // will record.
        Assert.Empty(log);
        t.Step();
        Assert.Equal(new[] { "copy:create", "copy:frame", "copy:late" }, log);

        // References inside the template point to the copies, not to the template.
        Assert.NotSame(child, copy.Partner);
        Assert.Same(clone.Find("label"), copy.Partner);
        Assert.Equal(new Vector3(1, 2, 3), clone.Position);
        // The child has no offset of its own, so its world position equals that of the moved
        // clone.
        Assert.Equal(new Vector3(1, 2, 3), copy.Partner!.Position);
    }

    [Fact]
    public void DestroyedObjectLeavesTagLookupsAtOnceAndRunsItsDestroyedStepAtTheEndOfTheFrame()
    {
        Recorder r = null!;
        SceneObject o = null!;
        using var t = new TestHost(scene =>
        {
            o = scene.Create("coin");
            o.Tag = "Coin";
            r = o.Add(new Recorder { Label = "coin" });
        });
        t.Step();
        Assert.Equal(1, t.Scene.Tagged("Coin").Count);
        t.Scene.Destroy(o);
        Assert.Equal(0, t.Scene.Tagged("Coin").Count);
        Assert.DoesNotContain("coin:destroyed", r.Calls);
        // After this, a single "coin:destroyed" is expected from the next step, so a destroyed
        // object gets no further frame or late call.
        r.Calls.Clear();
        t.Step();
        Assert.Equal(new[] { "coin:destroyed" }, r.Calls);
        Assert.DoesNotContain(o, t.Scene.Objects);
    }

    [Fact]
    public void DelayedDestructionWaitsForGameTimeAndStandsStillWhileFrozen()
    {
        SceneObject o = null!;
        using var t = new TestHost(scene => o = scene.Create("bullet"));
        t.Step();
        // One second of game time is due. The run of 0.5 s counts, the 5 s at scale zero do not,
        // and 0.45 s more makes 0.95 s, still short. The last 0.1 s passes the mark.
        t.Scene.Destroy(o, 1f);
        t.Run(0.5f);
        t.Host.Time.Scale = 0f;
        t.Run(5f);
        Assert.False(o.IsDestroyed);
        t.Host.Time.Scale = 1f;
        t.Run(0.45f);
        Assert.False(o.IsDestroyed);
        t.Run(0.1f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void TagLookupSkipsInactiveObjectsAndDoesNotSeeObjectsAddedWhileWalking()
    {
        using var t = new TestHost(scene =>
        {
            for (var i = 0; i < 3; i++) scene.Create("b" + i).Tag = "Bullet";
        });
        t.Scene.Find("b1")!.SetActive(false);
        var seen = new List<string>();
        foreach (var b in t.Scene.Tagged("Bullet"))
        {
            seen.Add(b.Name);
            // Runs once for each object visited, so twice here. The new ones are not walked in
            // this loop, but the lookup afterwards counts them: b0, b2 and two named "late" make
            // four, with b1 inactive.
            t.Scene.Create("late").Tag = "Bullet";
        }
        Assert.Equal(new[] { "b0", "b2" }, seen);
        Assert.Equal(4, t.Scene.Tagged("Bullet").Count);
    }

    [Fact]
    public void ChildrenFollowTheirParentInWorldTerms()
    {
        using var t = new TestHost(_ => { });
        var parent = t.Scene.Create("cannon");
        var wheel = t.Scene.Create("wheel", parent);
        wheel.LocalPosition = new Vector3(1, 0, 0);
        parent.Position = new Vector3(0, 5, 0);
        parent.Rotation = Rot.Euler(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        // Scale, then rotation, then translation: the local (1, 0, 0) doubles to (2, 0, 0), a
        // quarter turn about z makes it (0, 2, 0), and the parent's position lifts it to (0, 7,
        // 0).
        var p = wheel.Position;
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(7f, p.Y, 4);
        // Setting a world position must be converted back through the parent's scale and turn, so
        // reading it again gives the same point. Four decimals leave room for float rounding.
        wheel.Position = new Vector3(3, 3, 0);
        Assert.Equal(new Vector3(3, 3, 0).X, wheel.Position.X, 4);
        Assert.Equal(3f, wheel.Position.Y, 4);
    }
}
