using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Platform.Services;

/// <summary>The few widgets the services' own screens are made of (advert screen, rating popup).</summary>
internal static class ServiceUi
{
    /// <summary>A full-window canvas drawn above the game's own screens.</summary>
    public static SceneObject Canvas(Scene scene, string name, int sortingOrder)
    {
        var o = scene.Create(name);
        o.Add(new Canvas { SortingOrder = sortingOrder });
        o.Add(UiRect.Stretch());
        return o;
    }

    /// <summary>A plain rounded panel; a blocking one swallows the pointer so nothing under it is clicked.</summary>
    public static SceneObject Panel(SceneObject parent, string name, UiRect rect, Color color, float corner = 0f, bool blocking = false)
    {
        var o = parent.CreateChild(name);
        o.Add(rect);
        o.Add(new UiImage { Color = color, CornerRadius = corner, RaycastTarget = blocking });
        return o;
    }

    public static UiText Text(SceneObject parent, string name, UiRect rect, string text, float size, Color color)
    {
        var o = parent.CreateChild(name);
        o.Add(rect);
        return o.Add(new UiText { Text = text, FontSize = size, Color = color });
    }

    /// <summary>A rounded button with a centred caption; <paramref name="name"/> is what scripts click.</summary>
    public static UiButton Button(SceneObject parent, string name, UiRect rect, string caption, Color color, Action onClick)
    {
        var o = Panel(parent, name, rect, color, corner: 18f, blocking: true);
        o.Get<UiImage>()!.Border = 3f;
        Text(o, "Label", UiRect.Stretch(6f), caption, 30f, Color.White);
        var b = o.Add(new UiButton());
        b.AddClick(onClick);
        return b;
    }
}
