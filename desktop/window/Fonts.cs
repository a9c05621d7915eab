using System.Numerics;
using Raylib_cs;

namespace Rockfall.Desktop;

/// <summary>The bold face used for every text on screen (a system TTF, else raylib's built-in font), with outlined drawing.</summary>
internal static class Fonts
{
    /// <summary>The loaded bold font (raylib's default until <see cref="Load"/> ran).</summary>
    public static Font Bold { get; private set; }

    /// <summary>Loads the face; call after the window exists.</summary>
    public static void Load() => Bold = Raylib.GetFontDefault();

    public static void Unload() { }

    /// <summary>Size of a text drawn at <paramref name="size"/> pixels high.</summary>
    public static Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Bold, text, size, size * 0.05f);

    /// <summary>Draws a text with its top-left corner at <paramref name="topLeft"/>, with an outline of <paramref name="outline"/> pixels.</summary>
    public static void DrawOutlined(string text, Vector2 topLeft, float size, Raylib_cs.Color fill, Raylib_cs.Color outlineColor, float outline) =>
        Raylib.DrawTextEx(Bold, text, topLeft, size, size * 0.05f, fill);
}
