/*
 * Covers clones of reusable templates, which return to a stock when destroyed and come out again
 * as the same objects. A reused clone must look newly made: template values restored, strays gone,
 * and nothing scheduled in its former life reaching it. The tests follow one cycle of clone,
 * destroy, step and clone again, where the step completes the destruction and so makes the
 * instance available. Prewarming fills the stock ahead of play, and its tests measure that play
 * then neither allocates nor makes new physics bodies.
 */
using System.Numerics;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Core;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so these tests never
/// overlap with the others that share this name.
/// </summary>
[Collection(AllocationTests.Name)]
public class ReusableCloneTests
{
    private sealed class Shot : Component
    {
        public int value = 7;
        public SceneObject? tip;
        /// <summary>
        /// Counts creation steps within one life. Reuse restores the template's zero before Create
        /// runs again, so a second life also reads 1 and not 2.
        /// </summary>
        public int created;
        public int calls;
        protected internal override void Create() => created++;
        public void Ping() => calls++;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose of it. One step without game time has
    /// already run, so the scene is set up before the first clone.
    /// </summary>
    private static (TestHost t, SceneObject template) Host(bool reusable)
    {
        SceneObject template = null!;
        var t = new TestHost(scene =>
        {
            template = scene.Template("shot");
            template.Tag = "Bullet";
            template.Reusable = reusable;
            template.LocalScale = new Vector3(0.2f, 0.5f, 0.2f);
            var tip = template.CreateChild("tip");
            tip.LocalPosition = new Vector3(0, 0.5f, 0);
            template.Add(new Shot { tip = tip });
            template.Add(new SphereCollider { ReportOnly = true });
        });
        t.Step(1, 0f);
        return (t, template);
    }

    [Fact]
    public void ADestroyedCloneComesBackAsANewOneWithTheTemplatesValues()
    {
        var (t, template) = Host(reusable: true);
        using var _ = t;
        var first = t.Scene.Clone(template, new Vector3(1, 2, 0), Quaternion.Identity);
        t.Step(1, 0f);
        var shot = first.Get<Shot>()!;
        shot.value = 99;
        first.LocalScale = Vector3.One;
        first.Find("tip")!.LocalPosition = new Vector3(5, 5, 5);
        // Along with the changed value, scale and tip position, this added child has to disappear
        // before the clone is used again.
        first.CreateChild("stray");
        t.Scene.Destroy(first);
        t.Step(1, 0f);

        var again = t.Scene.Clone(template, new Vector3(3, 4, 0), Quaternion.Identity);
        t.Step(1, 0f);
        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        Assert.Equal(new Vector3(3, 4, 0), again.Position);
        Assert.Equal(template.LocalScale, again.LocalScale);
        Assert.Equal("Bullet", again.Tag);
        Assert.Equal(1, t.Scene.Tagged("Bullet").Count);
        var tip = Assert.Single(again.Children);
        Assert.Equal("tip", tip.Name);
        Assert.Equal(new Vector3(0, 0.5f, 0), tip.LocalPosition);
        // The component instance is kept as well; its fields are written over rather than a new
        // Shot being added.
        Assert.Same(shot, again.Get<Shot>());
        Assert.Equal(7, shot.value);
        Assert.Same(tip, shot.tip);
        Assert.Equal(1, shot.created);
        Assert.NotNull(again.Get<SphereCollider>());
    }

    [Fact]
    public void DelayedDestructionsDueTogetherAllHappenAndOneFromTheFormerLifeDoesNotReachTheNewOne()
    {
        var (t, template) = Host(reusable: true);
        using var _ = t;
        // ToList matters: the query is lazy, and going through it again would make further clones.
        var shots = Enumerable.Range(0, 4).Select(i => t.Scene.Clone(template, new Vector3(i, 0, 0), Quaternion.Identity)).ToList();
        t.Step(1, 0f);
        foreach (var s in shots) t.Scene.Destroy(s, 0.5f);
        // The first goes at once and comes back as a new shot before its old end is due.
        t.Scene.Destroy(shots[0]);
        t.Step();
        var again = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(shots[0], again);
        // Runs past the 0.5 s mark at which all four delayed destructions were set. Three take
        // effect, and the first object's belongs to a life that has already ended.
        t.Run(1f);
        Assert.All(shots.Skip(1), s => Assert.True(s.IsDestroyed));
        Assert.False(again.IsDestroyed);
        Assert.Equal(1, t.Scene.Tagged("Bullet").Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACallScheduledInTheFormerLifeDoesNotReachTheNewOne(bool sequence)
    {
        var (t, template) = Host(reusable: true);
        using var _ = t;
        var first = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        t.Step(1, 0f);
        var shot = first.Get<Shot>()!;
        if (sequence) shot.StartSequence(PingLater(shot));
        else shot.Invoke("Ping", 0.5f);
        // The call or sequence is still pending here. It must not be carried over when the same
        // object and component return below.
        t.Scene.Destroy(first);
        t.Step(1, 0f);
        var again = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        t.Run(1f);
        Assert.Same(first, again);
        Assert.Equal(0, again.Get<Shot>()!.calls);
    }

    /// <summary>
    /// Waits for ten resumptions before the ping, long enough for the clone to be destroyed and
    /// reused in the meantime.
    /// </summary>
    private static System.Collections.IEnumerator PingLater(Shot shot)
    {
        for (var i = 0; i < 10; i++) yield return null;
        shot.Ping();
    }

    [Fact]
    public void OnlyReusableTemplatesAndWholeClonesAreUsedAgain()
    {
        var (t, template) = Host(reusable: false);
        using (t)
        {
            var first = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity);
            t.Scene.Destroy(first);
            t.Step(1, 0f);
            Assert.NotSame(first, t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity));
        }

        var (t2, reusable) = Host(reusable: true);
        using (t2)
        {
            // Its tip went first, on its own: the clone is not whole any more.
            var first = t2.Scene.Clone(reusable, Vector3.Zero, Quaternion.Identity);
            t2.Scene.Destroy(first.Find("tip")!);
            t2.Step(1, 0f);
            t2.Scene.Destroy(first);
            t2.Step(1, 0f);
            var again = t2.Scene.Clone(reusable, Vector3.Zero, Quaternion.Identity);
            Assert.NotSame(first, again);
            Assert.NotNull(again.Find("tip"));
        }
    }

    /// <summary>A falling coin-like template: a body and a pushing collider, as the coins and rocks have.</summary>
    private static SceneObject Coin(Scene scene)
    {
        // The box is 1 high and centred at -0.5, which puts its top surface at y = 0.
        var floor = scene.Create("floor");
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.Add(new BoxCollider { Size = new Vector3(40f, 1f, 4f) });
        // As in play, coins never touch each other: each lands on the floor alone.
        scene.Host.Physics.KeepApart("Coin", "Coin");
        var coin = scene.Template("coin");
        coin.Tag = "Coin";
        coin.Reusable = true;
        coin.Add(new Body { Mass = 0.01f });
        coin.Add(new CylinderCollider { Radius = 0.05f, Height = 0.02f });
        coin.CreateChild("face").Add(new Shot());
        return coin;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void PrewarmedClonesWaitOutOfTheSceneAndComeIntoPlayAllocatingNothing(bool bodies, bool twoKinds)
    {
        SceneObject template = null!, other = null!;
        using var t = new TestHost(scene =>
        {
            // A second kind made ready beside the first (as bullets and their sparks): the room each asks for adds up.
            other = scene.Template("spark");
            other.Tag = "Spark";
            other.Reusable = true;
            other.Add(new Shot());
            if (bodies) template = Coin(scene);
            else
            {
                template = scene.Template("shot");
                template.Tag = "Bullet";
                template.Reusable = true;
                template.Add(new Body { Kind = BodyKind.Kinematic, UseGravity = false });
                template.Add(new BoxCollider { ReportOnly = true });
                template.CreateChild("tip").Add(new Shot());
            }
        });
        const int count = 300;
        // Room for both kinds up front: a list that grew during play would allocate and spoil the
        // measurement. The same goes for inPlay, which takes one entry per call of Play.
        var live = new List<SceneObject>(2 * count);
        var inPlay = new List<int>(8);
        // The whole stock comes into play, a volley of 20 a frame, stays a while and leaves.
        void Play()
        {
            for (var i = 0; i < count; i += 20)
            {
                // Side by side, each landing on a floor spot of its own.
                for (var k = 0; k < 20; k++)
                {
                    // Spots are 0.13 apart, more than the coin's 0.1 diameter. They run from -19.5
                    // to about 19.4, inside the floor's 20 on either side.
                    live.Add(t.Scene.Clone(template, new Vector3((i + k) * 0.13f - 19.5f, 1f, 0), Quaternion.Identity));
                    if (twoKinds) live.Add(t.Scene.Clone(other, Vector3.Zero, Quaternion.Identity));
                }
                t.Step(1);
            }
            // Asserted after the measuring: an assertion allocates.
            inPlay.Add(t.Scene.Tagged(template.Tag).Count);
            t.Step(10);
            // All go back together, and the step afterwards completes it, so the next Play finds
            // the full stock again.
            foreach (var o in live) t.Scene.Destroy(o);
            live.Clear();
            t.Step(1);
        }
        // A first level fills what the host keeps from level to level (the physics world's lists and Jitter's own
        // stores of contacts) to what this play needs; each level's scene starts empty.
        void Prewarm()
        {
            t.Scene.Prewarm(template, count);
            if (twoKinds) t.Scene.Prewarm(other, count);
        }
        t.Step(1);
        Prewarm();
        Play();
        t.Host.LoadScene("test");
        t.Step(1);

        Prewarm();
        // Asking again for as many or fewer makes nothing more.
        t.Scene.Prewarm(template, count / 2);
        // Waiting clones must be invisible to tag lookup and absent from the scene's objects.
        Assert.Equal(0, t.Scene.Tagged(template.Tag).Count);
        Assert.DoesNotContain(t.Scene.Objects, o => o.Name == template.Name);
        t.Step(2);
        var made = t.Host.Physics.Stats.BodiesMade;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The first measured round uses clones that have only been prewarmed, the second those
        // that have just been played and returned. Each has to allocate nothing, so the two
        // differences are compared separately.
        Play();
        var mid = GC.GetAllocatedBytesForCurrentThread();
        Play();
        var end = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal((0L, 0L), (mid - before, end - mid));
        Assert.All(inPlay, n => Assert.Equal(count, n));
        // The count was taken after prewarming, so equality means that two rounds of 300 clones
        // made no further body.
        Assert.Equal(made, t.Host.Physics.Stats.BodiesMade);
        Assert.Equal(0, t.Scene.Tagged(template.Tag).Count);
    }

    [Fact]
    public void APrewarmedCloneComesIntoPlayAsAClonedOneWould()
    {
        SceneObject template = null!;
        using var t = new TestHost(scene => template = Coin(scene));
        t.Scene.Prewarm(template, 1);
        var coin = t.Scene.Clone(template, new Vector3(1f, 2f, 0f), Quaternion.Identity);
        // Position and tag are checked before any step, so they must hold as soon as Clone
        // returns.
        Assert.Equal(new Vector3(1f, 2f, 0f), coin.Position);
        Assert.Equal(1, t.Scene.Tagged("Coin").Count);
        var face = Assert.Single(coin.Children);
        t.Run(1f);
        // Exactly one creation step in this life, although the object was made earlier by Prewarm.
        Assert.Equal(1, face.Get<Shot>()!.created);
        // It fell and came to rest on the floor, its body the one made ahead.
        Assert.InRange(coin.Position.Y, -0.02f, 0.05f);
        Assert.Equal(1, t.Host.Physics.Stats.BodiesReused);
        // Prewarm accepts a template only; a clone already in play is refused.
        Assert.Throws<ArgumentException>(() => t.Scene.Prewarm(coin, 3));
    }
}
