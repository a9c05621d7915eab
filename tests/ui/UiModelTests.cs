/*
 * Checks how a UiModel, a canvas element that shows meshes, is laid out, hit-tested, dumped and
 * measured. Every test builds the same scene through ModelOnCard, which steps the host once so
 * that a layout exists, and disposes the host it gets back. The tests then read the laid-out nodes
 * or the JSON dump, or call Gather, which fills a list of parts and returns the radius around
 * them. The expected numbers rest on that scene: a 540 x 960 window, an element scale of 2 and a
 * body one unit off the element's origin.
 */
using System.Numerics;
using System.Text.Json;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Ui;

public class UiModelTests
{
    private static readonly Mesh Cube = Mesh.Box();

    /// <summary>A canvas with a card and, after it, a model element over the card's upper half: a body and a hidden lid.</summary>
    private static TestHost ModelOnCard(out UiModel model)
    {
        // A lambda cannot capture an out parameter, so the scene builder fills this local and it
        // is handed over after the step.
        UiModel m = null!;
        var t = new TestHost(scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.Add(new Canvas());
            var card = scene.Create("card", canvas);
            card.Add(UiRect.At(0.5f, 0.5f, 300, 200));
            card.Add(new UiImage());
            var button = scene.Create("button", card);
            button.Add(new UiRect { AnchorMin = new(0f, 0f), AnchorMax = new(1f, 0.5f) });
            button.Add(new UiImage());
            button.Add(new UiButton());

            // Created after the card with the same rectangle (x 120..420, y 380..580), so it lies
            // over both the card and its button.
            var shown = scene.Create("model", canvas);
            shown.Add(UiRect.At(0.5f, 0.5f, 300, 200));
            shown.Position = new Vector3(40f, -7f, -3.3f); // where a model element stands in the world does not matter
            shown.LocalScale = new Vector3(2f);
            m = shown.Add(new UiModel());
            var body = scene.Create("body", shown);
            body.LocalPosition = new Vector3(1f, 0f, 0f);
            body.Add(new MeshRenderer { Mesh = Cube });
            var lid = scene.Create("lid", body);
            lid.Add(new MeshRenderer { Mesh = Cube, Visible = false });
            var wheel = scene.Create("wheel", body);
            // The lid is switched off through its renderer and the wheel through its object, so
            // both ways of hiding a mesh are covered and only the body counts.
            wheel.SetActive(false);
            wheel.Add(new MeshRenderer { Mesh = Cube });
        });
        t.Step();
        model = m;
        return t;
    }

    [Fact]
    public void AModelIsLaidOutAfterItsCardAndItsMeshesAreNotWidgets()
    {
        using var t = ModelOnCard(out var model);
        var nodes = t.Host.Ui.Nodes.ToArray();
        Assert.Equal(new[] { "Canvas", "card", "button", "model" }, nodes.Select(n => n.Obj.Name));
        var node = nodes[3];
        Assert.Same(model, node.Model);
        // The centre (270, 480) less half of 300 x 200 gives the corner (120, 380); the element's
        // world position and scale have no part in it.
        Assert.Equal(new ScreenRect(120, 380, 300, 200), node.Rect);
        Assert.Equal(4, node.End); // nothing laid out below it
    }

    [Fact]
    public void AModelTakesNoTaps()
    {
        using var t = ModelOnCard(out _);
        // The lower half of the card is its button, under the model's rectangle.
        t.Host.Ui.HitTest(new Vector2(270, 420), out var button);
        // The model comes later in the layout and covers this point too, so the button is found
        // only if the model is passed over.
        Assert.Equal("button", button?.Obj.Name);
    }

    [Fact]
    public void TheDumpShowsTheModelsPlaceAndMeshes()
    {
        using var t = ModelOnCard(out _);
        var path = Path.Combine(Path.GetTempPath(), "rockfall-model-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            t.Host.Ui.Dump(path);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // Indexing by name throws on a duplicate, so the names in the scene must stay unique.
            var all = doc.RootElement.EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!);
            Assert.DoesNotContain("body", all.Keys);
            var model = all["model"];
            Assert.True(model.GetProperty("shown").GetBoolean());
            Assert.Equal(1, model.GetProperty("model").GetProperty("meshes").GetInt32());
            // The body's cube, one unit right of the origin, scaled 2 by the element: its far corners are this far out.
            var reach = 2f * (1f + MathF.Sqrt(3f) / 2f);
            // Half the diagonal of a unit cube is about 0.866, so the reach is 2 x 1.866 = 3.732.
            Assert.Equal(reach, model.GetProperty("model").GetProperty("radius").GetSingle(), 4);
            var rect = model.GetProperty("rect");
            Assert.Equal(300f, rect.GetProperty("width").GetSingle());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void PartsArePlacedFromTheElementsOriginWithItsTurnAndSize()
    {
        using var t = ModelOnCard(out var model);
        model.Obj.LocalRotation = Rot.Euler(0f, 90f, 0f);
        var parts = new List<UiModel.Part>();
        model.Gather(parts);
        var body = Assert.Single(parts);
        Assert.Equal("body", body.Renderer.Obj.Name);
        // One unit along x, turned a quarter about y and doubled: two units along -z (or +z), not at the world's x = 40.
        var at = Vector3.Transform(Vector3.Zero, body.Matrix);
        Assert.Equal(0f, at.X, 4);
        Assert.Equal(2f, MathF.Abs(at.Z), 4);
        Assert.Equal(body.Centre, at);
    }

    [Fact]
    public void TheFramingSphereKeepsItsSizeWhileTheModelTurnsAboutItsOrigin()
    {
        using var t = ModelOnCard(out var model);
        var parts = new List<UiModel.Part>();
        var before = model.Gather(parts);
        for (var step = 1; step <= 12; step++)
        {
            // The turns pile up about three axes. A radius taken from an axis-aligned box would
            // change with them, while one measured from the origin stays the same.
            model.Obj.RotateLocal(7f, 30f, 3f);
            Assert.Equal(before, model.Gather(parts), 4);
        }
    }

    [Fact]
    public void OnlyObjectsBelowAModelBelongToIt()
    {
        using var t = ModelOnCard(out var model);
        Assert.True(UiModel.IsInside(t.Scene.Find("body")!));
        Assert.True(UiModel.IsInside(t.Scene.Find("lid")!));
        // The element itself is not inside; the lid, two levels below it, is.
        Assert.False(UiModel.IsInside(model.Obj));
        Assert.False(UiModel.IsInside(t.Scene.Find("button")!));
    }
}
