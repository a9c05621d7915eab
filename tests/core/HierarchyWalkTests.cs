/*
 * Checks that enumerating an object's components and children follows the order in which they were
 * added and puts nothing on the heap, by comparing the thread's allocated bytes before and after
 * repeated walks.
 */
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Core;

/// <summary>Walking an object's components and children, as effects and bosses do every frame.</summary>
public class HierarchyWalkTests
{
    [Fact]
    public void WalkingComponentsAndChildrenAllocatesNothingAndSeesThemInOrder()
    {
        using var t = new TestHost(scene =>
        {
            var root = scene.Create("root");
            root.Add<Body>();
            root.Add<SphereCollider>();
            scene.Create("first").SetParent(root);
            scene.Create("second").SetParent(root);
        });
        var root = t.Scene.Find("root")!;
        var seen = new List<string>();
        foreach (var c in root.Components) seen.Add(c.GetType().Name);
        foreach (var child in root.Children) seen.Add(child.Name);
        Assert.Equal(new[] { "Body", "SphereCollider", "first", "second" }, seen);

        var found = 0;
        // One walk before the baseline keeps first-call costs out of the measurement. It also
        // counts towards the total, hence 101 walks below with two matches each, the body and the
        // collider.
        Walk(root, ref found);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Walk(root, ref found);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(101 * 2, found);
    }

    /// <summary>
    /// Depth first over the whole subtree. The count is passed by reference, so the walk needs no
    /// closure or result object that would itself allocate.
    /// </summary>
    private static void Walk(SceneObject o, ref int found)
    {
        foreach (var c in o.Components)
            if (c is Collider or Body) found++;
        foreach (var child in o.Children) Walk(child, ref found);
    }
}
