/*
 * Checks what DrawList picks from a scene for drawing and in which order. Each collecting test
 * builds a scene, steps it so that objects and transforms are up to date, and calls Collect with a
 * camera. It then reads the lists Collect fills: opaque meshes nearest first, transparent meshes
 * farthest first and text labels farthest first. The last test covers FindCamera, which chooses
 * the camera to see the scene through.
 */
using System.Numerics;
using Rockfall.Desktop.Window;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Window;

public class DrawListTests
{
    private static readonly Mesh Cube = Mesh.Box();

    /// <summary>
    /// The camera stands at z = -10 and is left unturned, looking along +z, so a shape's depth is
    /// its z plus 10 unless a test moves the camera.
    /// </summary>
    private static Camera AddCamera(Scene scene, string name = "Main Camera", string tag = "")
    {
        var o = scene.Create(name);
        o.Tag = tag;
        o.Position = new Vector3(0f, 0f, -10f);
        return o.Add<Camera>();
    }

    /// <summary>
    /// The position is in world space even when a parent is given; a test that needs a local offset
    /// sets LocalPosition afterwards.
    /// </summary>
    private static MeshRenderer Shape(Scene scene, string name, Vector3 position, SceneObject? parent = null)
    {
        var o = scene.Create(name, parent);
        o.Position = position;
        var r = o.Add<MeshRenderer>();
        r.Mesh = Cube;
        return r;
    }

    [Theory]
    [InlineData("shown")]
    [InlineData("inactive")]
    [InlineData("inactive parent")]
    [InlineData("hidden renderer")]
    [InlineData("disabled renderer")]
    [InlineData("no mesh")]
    [InlineData("destroyed")]
    public void OnlyVisibleRenderersOfActiveObjectsAreDrawn(string state)
    {
        Camera cam = null!;
        MeshRenderer r = null!;
        using var t = new TestHost(scene =>
        {
            cam = AddCamera(scene);
            var parent = scene.Create("parent");
            r = Shape(scene, "thing", Vector3.Zero, parent);
            // "shown" changes nothing, and "destroyed" has no case here because the object must
            // first have lived through a step.
            switch (state)
            {
                case "inactive": r.Obj.SetActive(false); break;
                case "inactive parent": parent.SetActive(false); break;
                case "hidden renderer": r.Visible = false; break;
                case "disabled renderer": r.Enabled = false; break;
                case "no mesh": r.Mesh = null; break;
            }
        });
        t.Step();
        if (state == "destroyed")
        {
            t.Scene.Destroy(r.Obj);
            // The list is collected only after another step, so the destruction has had a step to
            // take effect.
            t.Step();
        }
        var list = new DrawList();
        list.Collect(t.Scene, cam, 960);
        Assert.Equal(state == "shown" ? 1 : 0, list.Opaque.Length);
        // A renderer kept out of the opaque list must not turn up in the transparent one instead.
        Assert.Equal(0, list.Transparent.Length);
    }

    [Fact]
    public void TransparentMeshesAreDrawnAfterTheOpaqueOnesFarthestFirst()
    {
        Camera cam = null!;
        using var t = new TestHost(scene =>
        {
            cam = AddCamera(scene);
            cam.Obj.Rotation = Rot.Euler(0f, 90f, 0f); // looking along +x: depth is x now
            cam.Obj.Position = new Vector3(-10f, 0f, 0f);
            Shape(scene, "solid", new(0f, 0f, 0f));
            // From x = -10 the depths are 12, 7 and 18. All three share z = 1, so sorting by z
            // instead of by distance along the view would not tell them apart.
            foreach (var (name, x) in new[] { ("mid", 2f), ("near", -3f), ("far", 8f) })
                Shape(scene, name, new(x, 0f, 1f)).Transparent = true;
        });
        t.Step();
        var list = new DrawList();
        list.Collect(t.Scene, cam, 960);
        Assert.Equal(["solid"], list.Opaque.ToArray().Select(i => i.Renderer.Obj.Name));
        // Blending mixes a mesh with what is already drawn behind it, hence 18, 12, 7.
        Assert.Equal(["far", "mid", "near"], list.Transparent.ToArray().Select(i => i.Renderer.Obj.Name));
    }

    [Fact]
    public void OpaqueMeshesAreDrawnNearestFirstAndEqualDepthsKeepTheScenesOrder()
    {
        Camera cam = null!;
        using var t = new TestHost(scene =>
        {
            cam = AddCamera(scene);
            // The depths are 30, 10, 20, 10, 13 and 10. Three are equal on purpose: .NET's
            // List.Sort and Array.Sort do not keep the order of equal items, so a change of
            // sorting could make them swap places.
            foreach (var (name, z) in new[] { ("sky", 20f), ("rock", 0f), ("hill", 10f), ("coin", 0f), ("ground", 3f), ("cannon", 0f) })
                Shape(scene, name, new(0f, 0f, z));
        });
        t.Step();
        var list = new DrawList();
        list.Collect(t.Scene, cam, 960);
        Assert.Equal(["rock", "coin", "cannon", "ground", "hill", "sky"], list.Opaque.ToArray().Select(i => i.Renderer.Obj.Name));
    }

    [Fact]
    public void MeshesOfAnInterfaceModelAreLeftToTheirElement()
    {
        Camera cam = null!;
        using var t = new TestHost(scene =>
        {
            cam = AddCamera(scene);
            Shape(scene, "world rock", Vector3.Zero);
            var canvas = scene.Create("Canvas");
            canvas.Add(new Canvas());
            var card = scene.Create("card", canvas);
            // Being under a canvas does not keep a mesh out of the world's list; only standing
            // below a UiModel does.
            Shape(scene, "mesh on a plain widget", Vector3.Zero, card);
            var model = scene.Create("model", canvas);
            model.Add(new UiModel());
            var body = Shape(scene, "cannon body", Vector3.Zero, model);
            // The wheel is two levels below the model and also carries a label, so the rule must
            // reach deeper descendants and labels as well as meshes.
            Shape(scene, "cannon wheel", Vector3.Zero, body.Obj).Obj.Add(new TextLabel { Text = "7" });
        });
        t.Step();
        var list = new DrawList();
        list.Collect(t.Scene, cam, 960);
        Assert.Equal(["world rock", "mesh on a plain widget"], list.Opaque.ToArray().Select(i => i.Renderer.Obj.Name));
        Assert.Equal(0, list.Labels.Length);
    }

    [Fact]
    public void EachItemCarriesItsObjectsWorldPlacementIncludingItsParents()
    {
        Camera cam = null!;
        using var t = new TestHost(scene =>
        {
            cam = AddCamera(scene);
            var rig = scene.Create("rig");
            rig.Position = new Vector3(2f, 1f, 0f);
            rig.LocalScale = new Vector3(2f, 2f, 2f);
            // Shape puts the child at the world's origin first; setting LocalPosition then
            // replaces that with one unit along the rig's x.
            Shape(scene, "child", Vector3.Zero, rig).Obj.LocalPosition = new Vector3(1f, 0f, 0f);
        });
        t.Step();
        var list = new DrawList();
        list.Collect(t.Scene, cam, 960);
        var world = list.Opaque[0].World;
        // The rig's scale applies to the offset: 2 + 2 x 1 = 4. A point one unit along the child's
        // x lands at 4 + 2 x 1 = 6.
        Assert.Equal(new Vector3(4f, 1f, 0f), world.Translation);
        Assert.Equal(new Vector3(6f, 1f, 0f), Vector3.Transform(new Vector3(1f, 0f, 0f), world));
    }

    [Fact]
    public void LabelsWithTextInFrontOfTheCameraAreListedFarthestFirst()
    {
        Camera cam = null!;
        using var t = new TestHost(scene =>
        {
            cam = AddCamera(scene);
            // The depths are 10, 15, 11 and -10. "empty" is in view but has no text, and "behind"
            // has text but lies behind the camera, so each fails for one reason alone.
            foreach (var (name, z, text) in new[] { ("a", 0f, "12"), ("b", 5f, "7"), ("empty", 1f, ""), ("behind", -20f, "3") })
            {
                var o = scene.Create(name);
                o.Position = new Vector3(0f, 0f, z);
                o.Add<TextLabel>().Text = text;
            }
            var hidden = scene.Create("hidden");
            var label = hidden.Add<TextLabel>();
            label.Text = "9";
            // This one has text, so it is its Visible flag that has to keep it out.
            label.Visible = false;
        });
        t.Step();
        var list = new DrawList();
        list.Collect(t.Scene, cam, 960);
        Assert.Equal(["b", "a"], list.Labels.ToArray().Select(l => l.Label.Obj.Name));
    }

    [Fact]
    public void TheSceneIsSeenThroughTheMainCameraEvenWhenOtherCamerasComeFirst()
    {
        Camera main = null!, first = null!;
        using var t = new TestHost(scene =>
        {
            first = AddCamera(scene, "preview");
            var rig = scene.Create("rig");
            // The tag sits on the rig and the camera on its child, so the search must also look at
            // a camera's parents.
            rig.Tag = "MainCamera";
            main = scene.Create("lens", rig).Add<Camera>();
        });
        t.Step();
        Assert.Same(main, DrawList.FindCamera(t.Scene));
        // With the tagged camera's parent inactive the choice falls back to the untagged one, and
        // with no active camera left it is null. No step is run in between, so FindCamera must
        // read the current state of the scene.
        main.Obj.Parent!.SetActive(false);
        Assert.Same(first, DrawList.FindCamera(t.Scene));
        first.Obj.SetActive(false);
        Assert.Null(DrawList.FindCamera(t.Scene));
    }
}
