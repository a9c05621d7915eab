using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Ui;

/// <summary>
/// An anchor rectangle: minimum and maximum anchors as fractions of the parent's rectangle, plus offsets in
/// reference pixels (scaled with the window). Offsets are y up, like screen rectangles.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = Vector2.Zero;
    public Vector2 AnchorMax = Vector2.One;
    public Vector2 OffsetMin = Vector2.Zero;
    public Vector2 OffsetMax = Vector2.Zero;

    // Animated extras, applied on top of the layout (slides, pulses, fades).
    /// <summary>Extra translation in reference pixels.</summary>
    public Vector2 Shift;
    /// <summary>Size multiplier about the centre; children and text scale with it.</summary>
    public float Scale = 1f;
    /// <summary>Rotation in degrees (counter-clockwise) about the centre; children turn with it.</summary>
    public float Angle;
    /// <summary>Opacity multiplier for this element and its children.</summary>
    public float Alpha = 1f;

    /// <summary>Fills the parent, inset by <paramref name="inset"/> reference pixels.</summary>
    public static UiRect Stretch(float inset = 0) =>
        new() { OffsetMin = new(inset, inset), OffsetMax = new(-inset, -inset) };

    /// <summary>A fixed-size box anchored at a point of the parent (fractions), centred there.</summary>
    public static UiRect At(float ax, float ay, float width, float height, float dx = 0, float dy = 0) => new()
    {
        AnchorMin = new(ax, ay),
        AnchorMax = new(ax, ay),
        OffsetMin = new(dx - width / 2, dy - height / 2),
        OffsetMax = new(dx + width / 2, dy + height / 2),
    };

    /// <summary>A band across the parent between two height fractions, inset from the sides by <paramref name="sideInset"/>.</summary>
    public static UiRect Band(float fromY, float toY, float sideInset = 0) => new()
    {
        AnchorMin = new(0, fromY),
        AnchorMax = new(1, toY),
        OffsetMin = new(sideInset, 0),
        OffsetMax = new(-sideInset, 0),
    };

    /// <summary>The laid-out rectangle in window pixels (y up), with its shift and scale; empty off any canvas.</summary>
    public ScreenRect Rect => Host.Ui.RectOf(this);
}
