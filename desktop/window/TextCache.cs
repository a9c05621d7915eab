using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Outlined texts kept as pictures. An outline costs a copy of the text at every point of a ring around it (nine to
/// seventeen passes over its pixels, each sampling the filtered glyph atlas); a software renderer pays each pass on
/// the CPU. A text that is drawn again unchanged (same string, size, colours and outline) on a later frame gets a
/// picture of its own, and from then on is shown as one quad. Texts that change every frame (a pulsing size) keep
/// being drawn directly, at no extra cost.
/// Pictures are drawn at the start of a frame into a shared scratch target and copied into plain textures at the
/// start of the next one, when the renderer has long finished them: Mesa's software renderer makes a draw that
/// samples a render target, or a read of one, wait for everything drawn so far.
/// A picture holds straight, not premultiplied, colour: it is cleared to the colour under the text's edge with no
/// coverage, the outline and the fill blend over that, and coverage adds up as it does on screen; one quad with
/// ordinary alpha blending then gives the same pixels as the passes did, and a fading text fades as a whole.
/// </summary>
internal static unsafe class TextCache
{
    /// <summary>At most this many texts are remembered; past that, new ones are drawn directly.</summary>
    public const int Capacity = 384;
    /// <summary>A picture not shown for this many frames is given up.</summary>
    public const int IdleFrames = 120;
    private const int ScratchWidth = 2048, ScratchHeight = 512;
    // Room around the outline, so the glyphs' filtered edges are never cut; and between pictures in the scratch.
    private const int Margin = 2;

    private readonly record struct Key(string Text, float Size, uint Fill, uint Edge, float Outline);

    private enum State : byte { Seen, Queued, Drawn, Ready, Refused }

    private struct Entry
    {
        public long FirstSeen, LastUsed;
        public State State;
        public uint Texture;
        // Where the picture lies in the scratch target (y down), and its size.
        public int X, Y, Width, Height;
        public float Origin;
    }

    private static readonly Dictionary<Key, Entry> Entries = new(Capacity);
    private static readonly List<Key> Pending = new(64);
    private static readonly List<Key> Drawn = new(64);
    private static readonly List<Key> Stale = new(64);
    private static uint scratchFramebuffer, scratchTexture;
    private static byte* rows;
    private static int rowsBytes;
    private static long frame;
    private static long lastSweep;

    /// <summary>Whether texts are cached at all (off where render targets cannot be made).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Pictures made since the window opened (for the frame statistics).</summary>
    public static long Rendered { get; private set; }

    /// <summary>Texts remembered now.</summary>
    public static int Count => Entries.Count;

    /// <summary>
    /// Starts a frame's drawing: takes in the pictures drawn at the start of the last frame, draws those asked for
    /// during it, and gives up the ones long unused. Call after BeginDrawing and before anything is drawn to the window.
    /// </summary>
    public static void BeginFrame(int width, int height)
    {
        frame++;
        if (Drawn.Count > 0) TakeIn();
        if (Pending.Count > 0 && Enabled)
        {
            DrawPending();
            Rlgl.Viewport(0, 0, width, height);
        }
        if (frame - lastSweep >= IdleFrames / 4) Sweep();
    }

    /// <summary>
    /// Shows the text from its picture when there is one, with its top left at <paramref name="topLeft"/> (rounded to
    /// whole pixels) and faded by <paramref name="opacity"/>; otherwise notes it and returns false, and the caller
    /// draws it directly.
    /// </summary>
    public static bool TryDraw(string text, Vector2 topLeft, float size, Raylib_cs.Color fill, Raylib_cs.Color edge, float outline, float opacity)
    {
        if (!Enabled || text.Length == 0) return false;
        var hasOutline = outline > 0.25f && edge.A > 0;
        // The picture is drawn at full strength; the stronger of the two alphas becomes the quad's tint.
        var strength = hasOutline ? Math.Max(fill.A, edge.A) : fill.A;
        var tint = (int)(strength * Math.Clamp(opacity, 0f, 1f) + 0.5f);
        if (tint == 0) return true;
        var key = new Key(text, size, Pack(fill, strength), hasOutline ? Pack(edge, strength) : 0u, hasOutline ? outline : 0f);
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(Entries, key, out var known);
        if (!known)
        {
            if (Entries.Count > Capacity)
            {
                Entries.Remove(key);
                return false;
            }
            entry.FirstSeen = frame;
        }
        entry.LastUsed = frame;
        if (entry.State == State.Ready)
        {
            var x = MathF.Round(topLeft.X) - entry.Origin;
            var y = MathF.Round(topLeft.Y) - entry.Origin;
            var texture = new Texture2D { Id = entry.Texture, Width = entry.Width, Height = entry.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Gfx.DrawTexturePro(texture, new Rectangle(0, 0, entry.Width, entry.Height), new Rectangle(x, y, entry.Width, entry.Height),
                Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, tint));
            return true;
        }
        // Seen on an earlier frame too: steady enough to be worth a picture.
        if (entry.State == State.Seen && entry.FirstSeen < frame)
        {
            entry.State = State.Queued;
            Pending.Add(key);
        }
        return false;
    }

    /// <summary>Forgets every picture and frees their storage (the font changed, or the window closes).</summary>
    public static void Clear()
    {
        foreach (var e in Entries.Values)
            if (e.Texture != 0) Rlgl.UnloadTexture(e.Texture);
        Entries.Clear();
        Pending.Clear();
        Drawn.Clear();
        if (scratchFramebuffer != 0) Rlgl.UnloadFramebuffer(scratchFramebuffer);
        scratchFramebuffer = scratchTexture = 0;
        if (rows != null) NativeMemory.Free(rows);
        rows = null;
        rowsBytes = 0;
    }

    // A colour with its alpha taken relative to the text's strength.
    private static uint Pack(Raylib_cs.Color c, byte strength)
    {
        var a = (uint)Math.Min(255, (c.A * 255 + strength / 2) / strength);
        return (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | a;
    }

    private static Raylib_cs.Color Unpack(uint c) => new((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);

    // Lays the waiting texts out in rows across the scratch target and draws them there; what does not fit waits.
    private static void DrawPending()
    {
        if (!MakeScratch())
        {
            // No render target on this driver: texts are drawn directly from now on.
            Enabled = false;
            Pending.Clear();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(scratchFramebuffer);
        Rlgl.Viewport(0, 0, ScratchWidth, ScratchHeight);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, ScratchWidth, ScratchHeight, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableScissorTest();
        // Colour blends as on screen; coverage adds up (source alpha plus what the passes below left uncovered).
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, 1, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);

        int x = 0, y = 0, rowHeight = 0, taken = 0;
        for (; taken < Pending.Count; taken++)
        {
            var key = Pending[taken];
            ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(Entries, key);
            if (Unsafe.IsNullRef(ref entry)) continue;
            var box = Fonts.Measure(key.Text, key.Size);
            var pad = MathF.Ceiling(key.Outline) + Margin;
            var w = (int)MathF.Ceiling(box.X + 2f * pad);
            var h = (int)MathF.Ceiling(MathF.Max(box.Y, key.Size) + 2f * pad);
            if (w <= 0 || h <= 0 || w > ScratchWidth || h > ScratchHeight)
            {
                // Too big to keep: drawn directly, and never asked for again.
                entry.State = State.Refused;
                continue;
            }
            if (x + w > ScratchWidth)
            {
                x = 0;
                y += rowHeight + Margin;
                rowHeight = 0;
            }
            // The scratch is full for this frame: the rest wait for the next.
            if (y + h > ScratchHeight) break;

            var fill = Unpack(key.Fill);
            var edge = Unpack(key.Edge);
            var under = key.Outline > 0f ? edge : fill;
            Rlgl.DrawRenderBatchActive();
            // Scissor rectangles count from the bottom edge.
            Rlgl.Scissor(x, ScratchHeight - y - h, w, h);
            Rlgl.ClearColor(under.R, under.G, under.B, 0);
            Rlgl.ClearScreenBuffers();
            Fonts.DrawOutlinedNow(key.Text, new Vector2(x + pad, y + pad), key.Size, fill, edge, key.Outline);
            Rlgl.DrawRenderBatchActive();

            (entry.X, entry.Y, entry.Width, entry.Height, entry.Origin) = (x, y, w, h, pad);
            entry.State = State.Drawn;
            Drawn.Add(key);
            x += w + Margin;
            rowHeight = Math.Max(rowHeight, h);
        }
        Pending.RemoveRange(0, taken);

        Raylib.EndBlendMode();
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    // Copies the pictures drawn a frame ago out of the scratch target into textures of their own.
    private static void TakeIn()
    {
        var pixels = (byte*)Rlgl.ReadTexturePixels(scratchTexture, ScratchWidth, ScratchHeight, PixelFormat.UncompressedR8G8B8A8);
        foreach (var key in Drawn)
        {
            ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(Entries, key);
            if (Unsafe.IsNullRef(ref entry) || entry.State != State.Drawn) continue;
            entry.State = State.Refused;
            if (pixels == null) continue;
            var rowBytes = entry.Width * 4;
            if (rowsBytes < rowBytes * entry.Height)
            {
                if (rows != null) NativeMemory.Free(rows);
                rowsBytes = rowBytes * entry.Height;
                rows = (byte*)NativeMemory.Alloc((nuint)rowsBytes);
            }
            // The scratch texture is stored bottom row first.
            for (var r = 0; r < entry.Height; r++)
            {
                var from = pixels + ((long)(ScratchHeight - 1 - entry.Y - r) * ScratchWidth + entry.X) * 4;
                Buffer.MemoryCopy(from, rows + (long)r * rowBytes, rowBytes, rowBytes);
            }
            entry.Texture = Rlgl.LoadTexture(rows, entry.Width, entry.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (entry.Texture == 0) continue;
            // Shown pixel for pixel, linear filtering changes nothing; it keeps a turned text smooth.
            Rlgl.TextureParameters(entry.Texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(entry.Texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(entry.Texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(entry.Texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            entry.State = State.Ready;
            Rendered++;
        }
        if (pixels != null) Raylib.MemFree(pixels);
        Drawn.Clear();
    }

    private static bool MakeScratch()
    {
        if (scratchFramebuffer != 0) return true;
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return false;
        var texture = Rlgl.LoadTexture(null, ScratchWidth, ScratchHeight, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            return false;
        }
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            return false;
        }
        (scratchFramebuffer, scratchTexture) = (framebuffer, texture);
        return true;
    }

    private static void Sweep()
    {
        lastSweep = frame;
        Stale.Clear();
        foreach (var (key, e) in Entries)
            if (frame - e.LastUsed > IdleFrames && e.State is State.Seen or State.Ready or State.Refused) Stale.Add(key);
        foreach (var key in Stale)
            if (Entries.Remove(key, out var e) && e.Texture != 0) Rlgl.UnloadTexture(e.Texture);
    }
}
