using System.Numerics;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Core;

public class ReusableCloneTests
{
    private sealed class Shot : Component
    {
        public int value = 7;
        public SceneObject? tip;
        public int created;
        public int calls;
        protected internal override void Create() => created++;
        public void Ping() => calls++;
    }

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
        var shots = Enumerable.Range(0, 4).Select(i => t.Scene.Clone(template, new Vector3(i, 0, 0), Quaternion.Identity)).ToList();
        t.Step(1, 0f);
        foreach (var s in shots) t.Scene.Destroy(s, 0.5f);
        // The first goes at once and comes back as a new shot before its old end is due.
        t.Scene.Destroy(shots[0]);
        t.Step();
        var again = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(shots[0], again);
        t.Run(1f);
        Assert.All(shots.Skip(1), s => Assert.True(s.IsDestroyed));
        Assert.False(again.IsDestroyed);
        Assert.Equal(1, t.Scene.Tagged("Bullet").Count);
    }

    [Fact]
    public void ACallScheduledInTheFormerLifeDoesNotReachTheNewOne()
    {
        var (t, template) = Host(reusable: true);
        using var _ = t;
        var first = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        t.Step(1, 0f);
        first.Get<Shot>()!.Invoke("Ping", 0.5f);
        t.Scene.Destroy(first);
        t.Step(1, 0f);
        var again = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        t.Run(1f);
        Assert.Same(first, again);
        Assert.Equal(0, again.Get<Shot>()!.calls);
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
}
