using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Rockfall.Desktop.Window;

/// <summary>
/// The bold face used for every text on screen: a system TTF loaded large and filtered so it stays crisp at any size,
/// else raylib's built-in font. Strings reach raylib through a cache of their UTF-8 copies, so drawing allocates nothing.
/// </summary>
internal static class Fonts
{
    /// <summary>Glyphs are rasterised this many pixels high and scaled down (or a little up) when drawn.</summary>
    public const int BaseSize = 128;

    private static readonly NativeText Text = new(1024);
    private static readonly Vector2[] Ring8 = Ring(8);
    private static readonly Vector2[] Ring16 = Ring(16);
    private static bool ownFont;

    /// <summary>The loaded bold font (raylib's default until <see cref="Load"/> ran).</summary>
    public static Font Bold { get; private set; }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public static string? File { get; private set; }

    // The face made ready off the main thread: file found, glyphs rasterised, atlas and its mipmaps built.
    private static Task<Prepared?>? preparing;

    private readonly unsafe record struct Prepared(string Path, IntPtr Glyphs, IntPtr Recs, int Count, Image Atlas);

    /// <summary>
    /// Starts making the face ready on a worker thread, so that finding the file, rasterising the glyphs and
    /// building the atlas's mipmaps (a good part of start-up) overlap the building of the game and the window.
    /// Only the texture upload is left for <see cref="Load"/>.
    /// </summary>
    public static void Prepare() => preparing ??= Task.Run(PrepareNow);

    /// <summary>Loads the face; call after the window exists. With no usable font file the built-in font is used after one warning.</summary>
    public static unsafe void Load(Action<string>? warn = null)
    {
        Unload();
        var ready = (preparing ?? Task.Run(PrepareNow)).GetAwaiter().GetResult();
        preparing = null;
        if (ready is { } p)
        {
            var texture = Raylib.LoadTextureFromImage(p.Atlas);
            Raylib.UnloadImage(p.Atlas);
            if (Raylib.IsTextureValid(texture))
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                Bold = new Font
                {
                    BaseSize = BaseSize,
                    GlyphCount = p.Count,
                    GlyphPadding = GlyphPadding,
                    Texture = texture,
                    Recs = (Rectangle*)p.Recs,
                    Glyphs = (GlyphInfo*)p.Glyphs,
                };
                File = p.Path;
                ownFont = true;
                return;
            }
            Raylib.UnloadFontData((GlyphInfo*)p.Glyphs, p.Count);
            Raylib.MemFree((void*)p.Recs);
        }
        Bold = Raylib.GetFontDefault();
        File = null;
        warn?.Invoke("no bold system font found (fc-match 'sans:bold' and the usual DejaVu Sans Bold paths); texts use the small built-in font");
    }

    // Space around each glyph in the atlas, as raylib leaves it, so filtered edges never bleed into a neighbour.
    private const int GlyphPadding = 4;

    // No GL here: raylib's font rasteriser and image functions work on memory only.
    private static unsafe Prepared? PrepareNow()
    {
        var codepoints = Codepoints();
        foreach (var path in Candidates())
        {
            byte[] bytes;
            try
            {
                if (!System.IO.File.Exists(path)) continue;
                bytes = System.IO.File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            GlyphInfo* glyphs;
            fixed (byte* data = bytes)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) continue;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            if (atlas.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                continue;
            }
            // Mipmaps built here on the CPU: drawn small, the large glyphs stay smooth.
            Raylib.ImageMipmaps(&atlas);
            return new Prepared(path, (IntPtr)glyphs, (IntPtr)recs, codepoints.Length, atlas);
        }
        return null;
    }

    public static void Unload()
    {
        // Pictures of texts in the old face would outlive it.
        TextCache.Clear();
        if (ownFont) Raylib.UnloadFont(Bold);
        ownFont = false;
        File = null;
        Bold = default;
    }

    /// <summary>Size of a text drawn at <paramref name="size"/> pixels high.</summary>
    public static unsafe Vector2 Measure(string text, float size) =>
        Raylib.MeasureTextEx(Current, Text.Get(text), size, Spacing(size));

    /// <summary>
    /// Draws a text with its top-left corner at <paramref name="topLeft"/>, ringed by an outline <paramref name="outline"/>
    /// pixels thick and faded by <paramref name="opacity"/>: from its picture when the text is steady (see
    /// <see cref="TextCache"/>), else directly.
    /// </summary>
    public static void DrawOutlined(string text, Vector2 topLeft, float size, Raylib_cs.Color fill, Raylib_cs.Color outlineColor, float outline, float opacity = 1f)
    {
        if (TextCache.TryDraw(text, topLeft, size, fill, outlineColor, outline, opacity)) return;
        if (opacity < 1f)
        {
            fill = Faded(fill, opacity);
            outlineColor = Faded(outlineColor, opacity);
        }
        DrawOutlinedNow(text, topLeft, size, fill, outlineColor, outline);
    }

    private static Raylib_cs.Color Faded(Raylib_cs.Color c, float opacity) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp((int)(c.A * opacity + 0.5f), 0, 255));

    /// <summary>Draws the text directly: a copy at each point of a ring for the outline, then the fill.</summary>
    public static unsafe void DrawOutlinedNow(string text, Vector2 topLeft, float size, Raylib_cs.Color fill, Raylib_cs.Color outlineColor, float outline)
    {
        var font = Current;
        var native = Text.Get(text);
        var spacing = Spacing(size);
        if (outline > 0.25f && outlineColor.A > 0)
        {
            // Copies around a ring; thick outlines need more of them to leave no gaps at the corners.
            var ring = outline > 2.5f ? Ring16 : Ring8;
            foreach (var d in ring) Gfx.DrawTextEx(font, native, topLeft + d * outline, size, spacing, outlineColor);
        }
        Gfx.DrawTextEx(font, native, topLeft, size, spacing, fill);
    }

    private static Font Current => Bold.Texture.Id != 0 ? Bold : Raylib.GetFontDefault();

    private static float Spacing(float size) => size * 0.03f;

    /// <summary>Font files to try, best first: what fontconfig calls the bold sans face, then well-known paths.</summary>
    internal static IEnumerable<string> Candidates()
    {
        var matched = FontConfigMatch();
        if (matched != null) yield return matched;
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf";
        yield return "/usr/local/share/fonts/DejaVuSans-Bold.ttf";
        yield return "/System/Library/Fonts/Supplemental/Arial Bold.ttf";
        yield return "/Library/Fonts/Arial Bold.ttf";
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows))
        {
            yield return Path.Combine(windows, "arialbd.ttf");
            yield return Path.Combine(windows, "segoeuib.ttf");
        }
    }

    /// <summary>The file fontconfig picks for "sans:bold", or null (no fc-match, a slow answer, or not a TrueType/OpenType file).</summary>
    private static string? FontConfigMatch()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans:bold");
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            if (!output.Wait(500)) return null;
            var file = output.Result.Trim();
            var ext = Path.GetExtension(file).ToLowerInvariant();
            return process.ExitCode == 0 && ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Printable ASCII and a few symbols: every text the game shows is its own. Latin-1 as well doubled the atlas (to
    /// 2048x2048), and uploading it was 23-25 ms of the main thread before the first picture.
    /// </summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        list.AddRange([0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2665, 0x2713]);
        return list.ToArray();
    }

    private static Vector2[] Ring(int n)
    {
        var ring = new Vector2[n];
        for (var i = 0; i < n; i++) ring[i] = new Vector2(MathF.Cos(2f * MathF.PI * i / n), MathF.Sin(2f * MathF.PI * i / n));
        return ring;
    }
}
