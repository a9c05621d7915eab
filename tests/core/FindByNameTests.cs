/*
 * Pins down which object a name leads to when several share it, both in the scene lookup and in
 * scripted clicks on controls. Creation order decides among live objects, and renaming or
 * destroying one changes the answer without waiting for a step. The tests give twins different
 * tags or click labels, since the name alone cannot tell them apart.
 */
using System.Numerics;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Core;

/// <summary>Finding objects and controls by name: the first live one in creation order, through renames and clones.</summary>
public class FindByNameTests
{
    [Fact]
    public void FindGivesTheFirstLiveObjectOfTheNameInCreationOrder()
    {
        using var t = new TestHost(scene =>
        {
            scene.Create("a").Tag = "1";
            scene.Create("b");
            scene.Create("a").Tag = "2";
            scene.Create("c");
        });
        var scene = t.Scene;
        Assert.Equal("1", scene.Find("a")!.Tag);

        // Destroyed: gone from the lookup at once, within the frame.
        scene.Destroy(scene.Find("a")!);
        Assert.Equal("2", scene.Find("a")!.Tag);

        // Renamed objects take their place by when they were made, not by when they were renamed.
        scene.Find("c")!.Name = "a";
        // The live objects in creation order are now b, the second a and c, all named "a". The
        // earliest is b, which has no tag, although it was renamed last.
        scene.Find("b")!.Name = "a";
        var b = scene.Find("a")!;
        Assert.Equal("", b.Tag);
        b.Name = "b2";
        // With b renamed away, the tagged object comes before c because it was created earlier,
        // even though c also answers to "a" by now.
        Assert.Equal("2", scene.Find("a")!.Tag);
        Assert.Same(b, scene.Find("b2"));
        Assert.Null(scene.Find("b"));

        t.Step();
        Assert.Equal("2", scene.Find("a")!.Tag);
        scene.Destroy(scene.Find("a")!);
        t.Step();
        // Only c is left under this name, recognised by its empty tag.
        Assert.Equal("a", scene.Find("a")!.Name);
        Assert.Equal("", scene.Find("a")!.Tag);
        Assert.Null(scene.Find("missing"));
    }

    [Fact]
    public void AReusedCloneIsFoundUnderItsNameAgainAndItsFormerNameIsFree()
    {
        using var t = new TestHost(_ => { });
        var template = t.Scene.Template("spark");
        template.Reusable = true;
        template.CreateChild("tip");
        var first = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        first.Name = "renamed";
        Assert.Same(first, t.Scene.Find("renamed"));
        t.Scene.Destroy(first);
        // The step completes the destruction; the next Clone call can then hand the same instance
        // back.
        t.Step();
        Assert.Null(t.Scene.Find("renamed"));
        Assert.Null(t.Scene.Find("tip"));

        var again = t.Scene.Clone(template, Vector3.One, Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Same(again, t.Scene.Find("spark"));
        Assert.Null(t.Scene.Find("renamed"));
        // The child must be findable again as well, and the scene lookup must give this clone's
        // own tip.
        Assert.Same(again.Find("tip"), t.Scene.Find("tip"));
    }

    [Fact]
    public void AScriptedClickReachesTheShownTwinOfANameWhereverItWasMade()
    {
        var clicks = new List<string>();
        using var t = new TestHost(scene =>
        {
            var canvas = scene.Create("canvas");
            canvas.Add(new Canvas());
            canvas.Add(new UiRect());
            var hidden = scene.Create("hiddenScreen", canvas);
            hidden.Add(new UiRect());
            // The inactive screen gets its "later" button first, so a click that went by creation
            // order alone would land on the hidden twin.
            hidden.SetActive(false);
            var shown = scene.Create("shownScreen", canvas);
            shown.Add(new UiRect());
            foreach (var (parent, label) in new[] { (hidden, "hidden"), (shown, "shown") })
            {
                var o = scene.Create("later", parent);
                o.Add(new UiRect());
                o.Add(new UiButton()).AddClick(() => clicks.Add(label));
            }
            // A control made later under another name and renamed to the same one is behind the two in order.
            var renamed = scene.Create("other", shown);
            renamed.Add(new UiRect());
            renamed.Add(new UiButton()).AddClick(() => clicks.Add("renamed"));
            renamed.Name = "later";
        });
        t.Step();
        Assert.True(t.Host.Ui.Click("later", out _));
        Assert.Equal(new[] { "shown" }, clicks);
        // The name given up by the rename must no longer reach the control, and the reason has to
        // quote the name asked for.
        Assert.False(t.Host.Ui.Click("other", out var why));
        Assert.Equal("no control named other", why);
    }
}
