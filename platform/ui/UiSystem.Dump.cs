using System.Text.Json;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Ui;

public sealed partial class UiSystem
{
    /// <summary>
    /// Writes every UI element (objects with any widget, shown or not) as a JSON array: path, name, tag, active
    /// (in hierarchy), shown (drawn: in an active, visible hierarchy on a canvas, with an enabled widget), text and
    /// textShown, interactable, state, fill, sprite, colour (r, g, b, a), rect (window pixels, y up),
    /// and for a 3D model element its mesh count and bounding radius.
    /// </summary>
    public void Dump(string path)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            var scene = host.Scene;
            if (scene != null)
            {
                foreach (var o in scene.Objects)
                    if (!o.IsDestroyed && IsElement(o)) WriteElement(w, o);
            }
            w.WriteEndArray();
        }
        // Written whole in one call so a reader never sees half a list.
        File.WriteAllBytes(path, stream.ToArray());
    }

    // JSON has no NaN or infinity: a broken value shows as null instead of failing the whole dump.
    private static void Num(Utf8JsonWriter w, string name, float v)
    {
        if (float.IsFinite(v)) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }

    private static bool IsElement(SceneObject o)
    {
        foreach (var c in o.components)
            if (!c.Gone && c is Canvas or UiRect or UiText or UiImage or UiButton or UiModel) return true;
        return false;
    }

    /// <summary>True when an element draws something: one of its widgets is enabled, or it has none (a container).</summary>
    private static bool Draws(UiImage? image, UiText? text, UiModel? model) =>
        image == null && text == null && model == null || image is { Enabled: true } || text is { Enabled: true } || model is { Enabled: true };

    private void WriteElement(Utf8JsonWriter w, SceneObject o)
    {
        var image = o.Get<UiImage>();
        var text = o.Get<UiText>();
        var button = o.Get<UiButton>();
        var canvas = o.Get<Canvas>();

        w.WriteStartObject();
        w.WriteString("path", o.Path);
        w.WriteString("name", o.Name);
        w.WriteString("tag", o.Tag);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        var model = o.Get<UiModel>();
        var shown = Shown(o);
        w.WriteBoolean("shown", shown && Draws(image, text, model));
        if (text != null)
        {
            w.WriteString("text", text.Text ?? "");
            // A disabled text keeps its words but is not drawn: the dump says so, as the screen does.
            w.WriteBoolean("textShown", shown && text.Enabled);
        }
        else w.WriteNull("text");
        if (button != null)
        {
            w.WriteBoolean("interactable", button.Interactable && button.Enabled);
            w.WriteString("state", button.StateName);
        }
        else w.WriteNull("interactable");
        if (image != null)
        {
            Num(w, "fill", image.ClampedFill);
            w.WriteString("fillMethod", image.Fill.ToString());
            if (image.Sprite != null) w.WriteString("sprite", image.Sprite);
        }
        else w.WriteNull("fill");
        if (image != null || text != null)
        {
            var col = image?.Color ?? text!.Color;
            w.WriteStartObject("colour");
            Num(w, "r", col.r);
            Num(w, "g", col.g);
            Num(w, "b", col.b);
            Num(w, "a", col.a);
            w.WriteEndObject();
        }
        else w.WriteNull("colour");
        if (canvas != null) Num(w, "sortingOrder", canvas.SortingOrder);
        if (model != null)
        {
            var parts = new List<UiModel.Part>();
            var radius = model.Gather(parts);
            w.WriteStartObject("model");
            w.WriteNumber("meshes", parts.Count);
            Num(w, "radius", radius);
            w.WriteEndObject();
        }
        if (TryRect(o, out var rect, out _, out _))
        {
            w.WriteStartObject("rect");
            Num(w, "x", rect.x);
            Num(w, "y", rect.y);
            Num(w, "width", rect.width);
            Num(w, "height", rect.height);
            w.WriteEndObject();
        }
        else w.WriteNull("rect");
        w.WriteEndObject();
    }
}
