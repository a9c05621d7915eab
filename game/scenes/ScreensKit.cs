using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Scenes;

/// <summary>The building blocks and the palette of the game's screens: canvases, cards, labels, icons, buttons, bars.</summary>
internal static class ScreensKit
{
    // Palette: a deep violet for cards and counters, saturated buttons, warm gold for rewards.
    public static readonly Color Ink = new(0.11f, 0.07f, 0.2f, 0.92f);
    /// <summary>Ink without its see-through: the HUD's plates, which rocks and chunks fly behind.</summary>
    public static readonly Color Plate = Ink.WithAlpha(1f);
    public static readonly Color Card = new(0.2f, 0.14f, 0.38f, 0.97f);
    public static readonly Color CardEdge = new(1f, 1f, 1f, 0.25f);
    public static readonly Color Dim = new(0.03f, 0.02f, 0.08f, 0.62f);
    public static readonly Color Gold = new(1f, 0.8f, 0.16f);
    public static readonly Color Green = new(0.2f, 0.74f, 0.3f);
    public static readonly Color Blue = new(0.2f, 0.5f, 0.92f);
    public static readonly Color Orange = new(0.98f, 0.55f, 0.12f);
    public static readonly Color Red = new(0.88f, 0.24f, 0.24f);
    public static readonly Color Grey = new(0.45f, 0.45f, 0.52f);
    public static readonly Color Pale = new(0.88f, 0.86f, 0.96f);

    /// <summary>A full-window canvas; a higher order draws on top.</summary>
    public static SceneObject Canvas(Scene scene, string name, int order, string tag = "")
    {
        var o = scene.Create(name);
        o.Tag = tag;
        o.Add(new Canvas { SortingOrder = order });
        o.Add(UiRect.Stretch());
        return o;
    }

    /// <summary>An empty layout node (a group that is switched or animated as one).</summary>
    public static SceneObject Node(SceneObject parent, string name, UiRect rect, string tag = "")
    {
        var o = parent.CreateChild(name);
        o.Tag = tag;
        o.Add(rect);
        return o;
    }

    /// <summary>A node anchored along the top edge, <paramref name="height"/> reference pixels tall.</summary>
    public static UiRect TopStrip(float height) => new()
    {
        AnchorMin = new Vector2(0, 1),
        AnchorMax = new Vector2(1, 1),
        OffsetMin = new Vector2(0, -height),
        OffsetMax = Vector2.Zero,
    };

    /// <summary>A node anchored along the bottom edge, <paramref name="height"/> reference pixels tall.</summary>
    public static UiRect BottomStrip(float height) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = new Vector2(1, 0),
        OffsetMin = Vector2.Zero,
        OffsetMax = new Vector2(0, height),
    };

    public static UiImage Panel(SceneObject parent, string name, UiRect rect, Color color, float corner = 0f, string tag = "")
    {
        var o = Node(parent, name, rect, tag);
        return o.Add(new UiImage { Color = color, CornerRadius = corner });
    }

    /// <summary>A darkened, pointer-blocking backdrop that fills its parent (behind a card).</summary>
    public static UiImage Backdrop(SceneObject parent)
    {
        var img = Panel(parent, "Dim", UiRect.Stretch(), Dim);
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>A centred card with a thin light edge and a title along its top.</summary>
    public static SceneObject CardWithTitle(SceneObject parent, string name, float width, float height, float dy, string title,
        Color titleColor, out UiText titleText)
    {
        var card = Panel(parent, name, UiRect.At(0.5f, 0.5f, width, height, 0, dy), Card, corner: 36f);
        card.Border = 4f;
        card.BorderColor = CardEdge;
        card.RaycastTarget = true;
        titleText = Label(card.Obj, "Title", UiRect.At(0.5f, 1f, width - 40, 84, 0, -62), title, 60f, titleColor);
        titleText.Outline = 5f;
        titleText.Shadow = 4f;
        return card.Obj;
    }

    public static UiText Label(SceneObject parent, string name, UiRect rect, string text, float size, Color? color = null,
        TextAlign align = TextAlign.Center, string tag = "")
    {
        var o = Node(parent, name, rect, tag);
        return o.Add(new UiText { Text = text, FontSize = size, Color = color ?? Color.White, Align = align, Outline = size >= 40 ? 4f : 2.5f });
    }

    public static UiImage Icon(SceneObject parent, string name, UiRect rect, string sprite, Color? color = null)
    {
        var o = Node(parent, name, rect);
        return o.Add(new UiImage { Sprite = sprite, Color = color ?? Color.White });
    }

    /// <summary>
    /// A rounded button with a caption (and an icon before it); <paramref name="name"/> is the operation it calls,
    /// which is also how scripts and tests find it. A null handler leaves the wiring to the caller.
    /// The rect must have a fixed height (not a stretch): the icon and the corner are sized from it.
    /// </summary>
    public static UiButton Button(SceneObject parent, string name, UiRect rect, string caption, Color color, Action? onClick,
        string? icon = null, float fontSize = 34f, string tag = "")
    {
        var o = Node(parent, name, rect, tag);
        o.Add(new UiImage { Color = color, CornerRadius = 22f, Border = 3f, BorderColor = new Color(0, 0, 0, 0.3f), RaycastTarget = true });
        var height = rect.OffsetMax.Y - rect.OffsetMin.Y;
        if (icon != null)
        {
            var side = height * 0.58f;
            Icon(o, "Icon", UiRect.At(0f, 0.5f, side, side, height * 0.55f, 0), icon);
            var label = Label(o, "Label", new UiRect
            {
                AnchorMin = Vector2.Zero,
                AnchorMax = Vector2.One,
                OffsetMin = new Vector2(height * 0.95f, 4),
                OffsetMax = new Vector2(-14, -4),
            }, caption, fontSize);
            label.Outline = 3f;
        }
        else
        {
            var label = Label(o, "Label", UiRect.Stretch(6f), caption, fontSize);
            label.Outline = 3f;
        }
        var button = o.Add(new UiButton());
        if (onClick != null) button.AddClick(onClick);
        return button;
    }

    /// <summary>A round button showing only a picture (pause, settings, switches); its rect has a fixed size.</summary>
    public static UiButton IconButton(SceneObject parent, string name, UiRect rect, string sprite, Color color, Action? onClick,
        out UiImage picture, string tag = "")
    {
        var o = Node(parent, name, rect, tag);
        var side = rect.OffsetMax.Y - rect.OffsetMin.Y;
        o.Add(new UiImage { Color = color, CornerRadius = side / 2f, Border = 3f, BorderColor = new Color(0, 0, 0, 0.3f), RaycastTarget = true });
        picture = Icon(o, "Icon", UiRect.Stretch(side * 0.2f), sprite);
        var button = o.Add(new UiButton());
        if (onClick != null) button.AddClick(onClick);
        return button;
    }

    /// <summary>A pill with an icon and a count beside it (coins, gems, lives).</summary>
    public static UiText Counter(SceneObject parent, string name, UiRect rect, string sprite, Color iconColor, string tag = "")
    {
        var pill = Panel(parent, name, rect, Plate, corner: 22f, tag: tag);
        pill.Border = 2f;
        pill.BorderColor = CardEdge;
        var h = rect.OffsetMax.Y - rect.OffsetMin.Y;
        Icon(pill.Obj, "Icon", UiRect.At(0f, 0.5f, h + 6, h + 6, h * 0.45f, 0), sprite, iconColor);
        var text = Label(pill.Obj, "Count", new UiRect
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            OffsetMin = new Vector2(h + 8, 2),
            OffsetMax = new Vector2(-12, -2),
        }, "0", h * 0.68f, Color.White, TextAlign.Left);
        text.Outline = 2.5f;
        return text;
    }

    /// <summary>A fill bar inside <paramref name="frame"/>: grows from the left as its fill goes from 0 to 1.</summary>
    public static UiImage FillBar(SceneObject frame, string name, Color color)
    {
        var bar = Panel(frame, name, UiRect.Stretch(4f), color, corner: 10f);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        return bar;
    }
}
