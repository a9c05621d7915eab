/*
 * Draws a UI node's text: lines aligned in a box, with optional wrapping, shrinking, plate, shadow
 * and outline. DrawText fetches the widget's cached TextLayout from LayoutOf, which measures again
 * only when the text, the wrap flag or the font changes. Wrapped text then goes through Rewrap,
 * which turns the cached word widths into lines for the current width and size, and Fit may shrink
 * the size and rewrap. That order matters, because Fit, the plate and the drawing loop all read
 * the lines and widths left in the shared layout. Cached widths are in RefSize units and are
 * multiplied by size / RefSize when used.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rockfall.Platform.Ui;

namespace Rockfall.Desktop.Window;

internal static partial class UiPainter
{
    // Widths are measured once per text at this size and scaled: glyph advances and spacing grow linearly with
    // the size, so pulsing or sliding text costs no new measuring (and raylib allocates for every measured string).
    private const float RefSize = 100f;
    /// <summary>
    /// Distance from one line's top to the next, in letter sizes. Three lines at size 20 are 20 + 2
    /// * 22.4 = 64.8 high.
    /// </summary>
    private const float LineSpacing = 1.12f;
    /// <summary>
    /// Bounds the shrinking of wrapped text. A pass keeps at least 0.85 of the size, so eight
    /// passes can reach about 0.27 of the size asked for.
    /// </summary>
    private const int MaxFitPasses = 8;

    /// <summary>
    /// Keyed by the widget object and held weakly, so a layout does not keep a discarded widget
    /// alive.
    /// </summary>
    private static readonly ConditionalWeakTable<UiText, TextLayout> Layouts = new();

    /// <summary>One text widget's lines and their widths, kept while its text stays the same.</summary>
    private sealed class TextLayout
    {
        public string? Source;
        public uint FontStamp;
        public bool Wrap;
        // Lines as drawn, with their widths at RefSize.
        public string[] Lines = new string[4];
        public float[] Widths = new float[4];
        /// <summary>
        /// Only the first LineCount entries of Lines and Widths are valid; the arrays grow and keep
        /// stale entries beyond it.
        /// </summary>
        public int LineCount;
        // Wrapping: words, their widths, and where the explicit line breaks fall.
        public string[] Words = Array.Empty<string>();
        public float[] WordWidths = Array.Empty<float>();
        public bool[] BreakAfter = Array.Empty<bool>();
        public int WordCount;
        public float SpaceWidth;
        /// <summary>
        /// Index of each line's first word, followed by WordCount as an end mark; -1 where nothing
        /// has been wrapped yet.
        /// </summary>
        public int[] Starts = new int[8];
        /// <summary>
        /// Rewrap's new breaks, compared with Starts before replacing them. Must be as long as
        /// Starts.
        /// </summary>
        public int[] Scratch = new int[8];
    }

    private static void DrawText(in UiNode n, UiText text, Rectangle box)
    {
        var source = text.Text;
        if (string.IsNullOrEmpty(source) || n.Alpha * text.Color.a <= 0.002f) return;
        var layout = LayoutOf(text, source);
        var scale = n.PixelScale;
        var size = MathF.Max(1f, text.FontSize * scale);

        // Has to run before Fit: a fresh wrapped layout has words but no lines, so there would be
        // nothing to measure.
        if (text.Wrap) Rewrap(layout, box.Width, size);
        if (text.FitToRect) size = Fit(layout, text.Wrap, box, size);
        if (size < 2f) return;

        var count = layout.LineCount;
        var step = size * LineSpacing;
        var blockHeight = size + step * (count - 1);
        var align = text.Align;
        var top = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => box.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => box.Y + box.Height - blockHeight,
            _ => box.Y + (box.Height - blockHeight) * 0.5f,
        };
        var outline = text.Outline > 0f ? MathF.Max(1f, text.Outline * scale) : 0f;
        var shadow = text.Shadow * scale;
        // The element's fade is handed on apart from the colours, so a fading text keeps its picture.
        var fill = ToRaylib(text.Color);
        // Outline and shadow also take the text colour's alpha, so they turn transparent together
        // with the letters.
        var edge = ToRaylib(text.OutlineColor, text.Color.a);
        var shade = ToRaylib(text.ShadowColor, text.Color.a);
        if (text.Plate.a > 0f) DrawPlate(layout, text, box, top, blockHeight, size, n.Alpha);
        for (var i = 0; i < count; i++)
        {
            var width = layout.Widths[i] * size / RefSize;
            var x = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => box.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => box.X + box.Width - width,
                _ => box.X + (box.Width - width) * 0.5f,
            };
            // Line and shadow offset are rounded separately, so the shadow keeps the same
            // whole-pixel distance on each line.
            var at = new Vector2(MathF.Round(x), MathF.Round(top + step * i));
            var line = layout.Lines[i];
            // An empty line draws nothing but still takes up its step, because positions come from
            // the index.
            if (line.Length == 0) continue;
            if (shadow != 0f) Fonts.DrawOutlined(line, at + new Vector2(0, MathF.Round(shadow)), size, shade, shade, outline, n.Alpha);
            Fonts.DrawOutlined(line, at, size, fill, edge, outline, n.Alpha);
        }
    }

    /// <summary>The text's plate: a rounded box around its widest line and all its lines, with a margin of the letter size.</summary>
    private static void DrawPlate(TextLayout layout, UiText text, Rectangle box, float top, float blockHeight, float size, float alpha)
    {
        var widest = 0f;
        for (var i = 0; i < layout.LineCount; i++) widest = MathF.Max(widest, layout.Widths[i] * size / RefSize);
        if (widest <= 0f) return;
        var padX = size * 0.45f;
        var padY = size * 0.18f;
        var width = widest + 2f * padX;
        // The margin lies outside the text's own edge, so left- or right-aligned letters stay at
        // the box edge and the plate sticks out past it.
        var x = text.Align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => box.X - padX,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => box.X + box.Width - widest - padX,
            _ => box.X + (box.Width - width) * 0.5f,
        };
        var plate = new Rectangle(x, top - padY, width, blockHeight + 2f * padY);
        // Roundness is a share of half the shorter side, so this gives a radius of 0.45 of the
        // letter size. At size 20 one line's plate is 27.2 high: 18 / 27.2 = 0.66, a radius of 9.
        var roundness = MathF.Min(1f, size * 0.9f / MathF.Min(plate.Width, plate.Height));
        Gfx.DrawRectangleRounded(plate, roundness, 8, ToRaylib(text.Plate, alpha));
    }

    private static TextLayout LayoutOf(UiText text, string source)
    {
        var layout = Layouts.GetValue(text, static _ => new TextLayout());
        // Changes with the font's texture or base size, so widths measured with another font are
        // not reused.
        var stamp = Fonts.Bold.Texture.Id ^ ((uint)Fonts.Bold.BaseSize << 20);
        // Compared by content: a label given an equal new string every frame keeps its lines (and their string objects).
        if (string.Equals(layout.Source, source, StringComparison.Ordinal) && layout.Wrap == text.Wrap && layout.FontStamp == stamp) return layout;

        layout.Source = source;
        layout.Wrap = text.Wrap;
        layout.FontStamp = stamp;
        layout.LineCount = 0;
        layout.WordCount = 0;
        Array.Fill(layout.Starts, -1);
        if (!text.Wrap)
        {
            // Explicit line breaks only; a single line is the string itself.
            if (source.IndexOf('\n') < 0) AddLine(layout, source);
            else foreach (var part in source.Split('\n')) AddLine(layout, part.TrimEnd('\r'));
            return layout;
        }
        var words = new List<string>();
        var breaks = new List<bool>();
        foreach (var paragraph in source.Split('\n'))
        {
            // Runs of spaces collapse and leading ones vanish when wrapping; unwrapped lines keep
            // them.
            var parts = paragraph.TrimEnd('\r').Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                // A blank line becomes an empty word with its own break: "a\n\nb" gives three
                // words and three lines.
                words.Add("");
                breaks.Add(true);
                continue;
            }
            foreach (var w in parts)
            {
                words.Add(w);
                breaks.Add(false);
            }
            breaks[^1] = true;
        }
        layout.Words = words.ToArray();
        layout.BreakAfter = breaks.ToArray();
        layout.WordCount = words.Count;
        layout.WordWidths = new float[words.Count];
        for (var i = 0; i < words.Count; i++) layout.WordWidths[i] = words[i].Length == 0 ? 0f : Fonts.Measure(words[i], RefSize).X;
        // The letters cancel out, leaving what a space adds between them.
        layout.SpaceWidth = Fonts.Measure("a a", RefSize).X - Fonts.Measure("aa", RefSize).X;
        // At worst each word has its own line, plus one entry for the end mark.
        if (layout.Starts.Length < words.Count + 1)
        {
            layout.Starts = new int[words.Count + 1];
            layout.Scratch = new int[words.Count + 1];
        }
        // No word has index -1, so the next Rewrap can't mistake the new text's breaks for the old
        // ones.
        Array.Fill(layout.Starts, -1);
        return layout;
    }

    private static void AddLine(TextLayout layout, string line)
    {
        if (layout.LineCount == layout.Lines.Length)
        {
            Array.Resize(ref layout.Lines, layout.LineCount * 2);
            Array.Resize(ref layout.Widths, layout.LineCount * 2);
        }
        layout.Lines[layout.LineCount] = line;
        layout.Widths[layout.LineCount] = line.Length == 0 ? 0f : Fonts.Measure(line, RefSize).X;
        layout.LineCount++;
    }

    /// <summary>Greedy line breaking at spaces for a width; builds new line strings only when the breaks move.</summary>
    private static void Rewrap(TextLayout layout, float width, float size)
    {
        // The width is converted to RefSize units once, instead of scaling each word: 200 pixels
        // at size 25 is a limit of 800.
        var limit = width * RefSize / size;
        var starts = layout.Scratch;
        var lines = 0;
        var lineWidth = -1f;
        for (var i = 0; i < layout.WordCount; i++)
        {
            var w = layout.WordWidths[i];
            // Negative means a line is about to start; zero is a real width, that of an empty
            // word. The first word is taken untested, so one wider than the limit overflows rather
            // than being split.
            if (lineWidth < 0f)
            {
                starts[lines++] = i;
                lineWidth = w;
            }
            else if (lineWidth + layout.SpaceWidth + w > limit)
            {
                starts[lines++] = i;
                lineWidth = w;
            }
            else lineWidth += layout.SpaceWidth + w;
            if (layout.BreakAfter[i]) lineWidth = -1f;
        }
        // With a limit of 800, spaces of 50 and words of 300, 400 and 200, the first two make 750
        // and the third starts a line: 0, 2, then the end mark 3.
        starts[lines] = layout.WordCount;

        var same = lines == layout.LineCount;
        for (var i = 0; same && i <= lines; i++) same = layout.Starts[i] == starts[i];
        if (same) return;

        Array.Copy(starts, layout.Starts, lines + 1);
        layout.LineCount = 0;
        for (var l = 0; l < lines; l++)
        {
            var from = starts[l];
            var to = starts[l + 1];
            var line = to - from == 1 ? layout.Words[from] : string.Join(' ', layout.Words, from, to - from);
            var lineW = 0f;
            // Summed from the cached widths, so moving a break measures no text.
            for (var k = from; k < to; k++) lineW += layout.WordWidths[k] + (k > from ? layout.SpaceWidth : 0f);
            if (layout.LineCount == layout.Lines.Length)
            {
                Array.Resize(ref layout.Lines, layout.LineCount * 2);
                Array.Resize(ref layout.Widths, layout.LineCount * 2);
            }
            layout.Lines[layout.LineCount] = line;
            layout.Widths[layout.LineCount] = lineW;
            layout.LineCount++;
        }
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the lines fit the box.</summary>
    private static float Fit(TextLayout layout, bool wrap, Rectangle box, float size)
    {
        for (var pass = 0; pass < MaxFitPasses; pass++)
        {
            var widest = 0f;
            for (var i = 0; i < layout.LineCount; i++) widest = MathF.Max(widest, layout.Widths[i]);
            var width = widest * size / RefSize;
            var height = size * (1f + LineSpacing * (layout.LineCount - 1));
            var k = MathF.Min(width > box.Width ? box.Width / width : 1f, height > box.Height ? box.Height / height : 1f);
            // The slack keeps rounding errors from causing another tiny shrink.
            if (k >= 0.999f) return size;
            // Unwrapped lines scale evenly, so one step by k is exact. Wrapped text may need fewer
            // lines once smaller, so a full step could overshoot: three lines at size 40 in a
            // height of 60 give k = 0.46, but the size only drops to 34 before wrapping again.
            size *= wrap ? MathF.Max(k, 0.85f) : k;
            if (size < 2f) return size;
            if (wrap) Rewrap(layout, box.Width, size);
            else return size;
        }
        // Out of passes: the last size is used with the lines wrapped for it, even if they still
        // overflow.
        return size;
    }
}
