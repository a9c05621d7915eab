using Raylib_cs;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;

namespace Rockfall.Desktop.Window;

/// <summary>
/// The named textures renderers may ask for (see <see cref="Textures"/>), generated on first use: near-white patterns
/// that the renderer's colour tints, repeating, mipmapped. An unknown name draws untextured after one warning.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    private const int Size = 128;
    private readonly Dictionary<string, Texture2D> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private readonly Log log;

    public TextureLibrary(Log log) => this.log = log;

    /// <summary>The texture of that name, or null when there is none (the caller uses plain white).</summary>
    public Texture2D? Get(string name)
    {
        if (loaded.TryGetValue(name, out var t)) return t;
        if (unknown.Contains(name)) return null;
        if (name == Textures.Fade)
        {
            t = MakeFade();
            loaded[name] = t;
            return t;
        }
        Func<int, int, float>? shade = name switch
        {
            Textures.Checker => static (x, y) => ((x / 16 + y / 16) & 1) == 0 ? 1f : 0.82f,
            Textures.Stripes => static (x, y) => ((x + y) / 16 & 1) == 0 ? 1f : 0.8f,
            Textures.Tread => static (x, y) => (x % 16) < 5 ? 0.45f : 1f - 0.05f * ((y / 8) & 1),
            Textures.Noise => static (x, y) => 0.82f + 0.18f * Grain(x, y),
            _ => null,
        };
        if (shade == null)
        {
            unknown.Add(name);
            log.Warn("no texture named \"" + name + "\"; drawing without it");
            return null;
        }
        t = Make(shade);
        loaded[name] = t;
        return t;
    }

    private static unsafe Texture2D Make(Func<int, int, float> shade)
    {
        var image = Raylib.GenImageColor(Size, Size, Raylib_cs.Color.White);
        var pixels = (Raylib_cs.Color*)image.Data;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var v = (byte)Math.Clamp((int)(shade(x, y) * 255f + 0.5f), 0, 255);
                pixels[y * Size + x] = new Raylib_cs.Color(v, v, v, (byte)255);
            }
        // The smaller copies are made here on the CPU and uploaded with the picture: asking the driver to make them
        // cost Mesa's software renderer over 100 ms, once, in the frame that first showed the texture.
        Raylib.ImageMipmaps(&image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>
    /// A tall strip whose alpha eases from 1 in its first row (the bottom of a face, texture v = 0) to 0 in its last,
    /// filtered and clamped: stretched over a whole sky it gives a gradient without steps at any window size.
    /// </summary>
    private static unsafe Texture2D MakeFade()
    {
        const int width = 4, height = 512;
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.White);
        var pixels = (Raylib_cs.Color*)image.Data;
        for (var y = 0; y < height; y++)
        {
            var t = y / (height - 1f);
            var alpha = 1f - t * t * (3f - 2f * t);
            var a = (byte)Math.Clamp((int)(alpha * 255f + 0.5f), 0, 255);
            for (var x = 0; x < width; x++) pixels[y * width + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a);
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Smoothed value noise that tiles every <see cref="Size"/> pixels.</summary>
    private static float Grain(int x, int y)
    {
        const int cell = 8;
        const int cells = Size / cell;
        float Lattice(int i, int j)
        {
            var h = (uint)((i % cells) * 73856093 ^ (j % cells) * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xFFFF) / 65535f;
        }
        var fx = (float)(x % cell) / cell;
        var fy = (float)(y % cell) / cell;
        int cx = x / cell, cy = y / cell;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var top = Lattice(cx, cy) + (Lattice(cx + 1, cy) - Lattice(cx, cy)) * fx;
        var bottom = Lattice(cx, cy + 1) + (Lattice(cx + 1, cy + 1) - Lattice(cx, cy + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values) Raylib.UnloadTexture(t);
        loaded.Clear();
    }
}
