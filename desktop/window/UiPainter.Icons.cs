/*
 * Builds every icon out of circles, rounded boxes, rings and triangles, with no image files
 * involved. DrawIcon is the way in: it turns a centre and a pixel size into a Pen, picks the shape
 * by name, and the shape method draws through that pen, which scales unit coordinates to pixels
 * and mixes the colours. Plain glyph methods take a colour, so the same method runs twice, first
 * as a shadow with a lowered pen and then as the glyph. Shapes with several colours mostly lay
 * their own shadow. Nothing is kept between calls, and later primitives cover earlier ones, so the
 * order of the draw calls is part of each picture.
 */
using System.Numerics;
using Raylib_cs;
using Rockfall.Platform.Core;
using Rockfall.Platform.Ui;
using PColor = Rockfall.Platform.Core.Color;
using RColor = Raylib_cs.Color;

namespace Rockfall.Desktop.Window;

// The vector icons. Each is drawn in a square around a centre, in unit terms: (-1, -1) is the top-left corner and
// (1, 1) the bottom-right (y down, as raylib draws). Coloured icons (coin, gem, heart, chest, star, clock) carry
// their own colours, multiplied by the tint; the others are glyphs in the tint colour. All have a soft drop shadow.
internal static partial class UiPainter
{
    /// <summary>
    /// Maps unit coordinates to pixels. With centre (100, 50) and half 32, P(0.5, -0.25) is (116,
    /// 42) and L(0.5) is 16. It is immutable, so a shape can derive a shifted pen without
    /// disturbing its caller's.
    /// </summary>
    private readonly struct Pen
    {
        public readonly Vector2 C;
        /// <summary>
        /// Pixels per unit, which is half the icon's side.
        /// </summary>
        public readonly float H;
        public readonly PColor Tint;
        public readonly float Alpha;

        public Pen(Vector2 centre, float half, PColor tint, float alpha)
        {
            C = centre;
            H = half;
            Tint = tint;
            Alpha = alpha;
        }

        /// <summary>
        /// For positions only; widths and radii go through L, which leaves the centre out.
        /// </summary>
        public Vector2 P(float x, float y) => new(C.X + x * H, C.Y + y * H);
        public float L(float v) => v * H;
        /// <summary>
        /// The offset is in units of this pen and the scale stays, so a shifted copy lines up with
        /// the first at any icon size.
        /// </summary>
        public Pen Moved(float dx, float dy) => new(P(dx, dy), H, Tint, Alpha);

        /// <summary>An own colour of the icon, tinted.</summary>
        public RColor Own(float r, float g, float b, float a = 1f) => ToRaylib(new PColor(r * Tint.r, g * Tint.g, b * Tint.b, a * Tint.a), Alpha);
        /// <summary>A colour kept as is (a red slash stays red), faded with the icon.</summary>
        public RColor Fixed(float r, float g, float b, float a = 1f) => ToRaylib(new PColor(r, g, b, a * Tint.a), Alpha);
        public RColor Ink => ToRaylib(Tint, Alpha);
        /// <summary>
        /// Takes only the tint's alpha, so the shadow keeps its dark hue under a coloured tint and
        /// still fades along with the icon.
        /// </summary>
        public RColor Shade => ToRaylib(new PColor(0.05f, 0.03f, 0.12f, 0.28f * Tint.a), Alpha);

        public void Disc(float x, float y, float r, RColor c) => Gfx.DrawCircleV(P(x, y), L(r), c);

        /// <summary>
        /// Takes two opposite corners, not a corner and a size; x0 must be the left edge and y0 the
        /// top one, or the width and height turn negative.
        /// </summary>
        public void Box(float x0, float y0, float x1, float y1, float radius, RColor c) =>
            RoundedRect(new Rectangle(C.X + x0 * H, C.Y + y0 * H, (x1 - x0) * H, (y1 - y0) * H), radius * H, c);

        /// <summary>
        /// The thickness is the full width. The discs round off the ends, so a stroke reaches half
        /// its thickness past each end point, and two strokes that share a point, as in Tick and
        /// Chevron, join without a notch.
        /// </summary>
        public void Line(float x0, float y0, float x1, float y1, float thick, RColor c)
        {
            Gfx.DrawLineEx(P(x0, y0), P(x1, y1), L(thick), c);
            Gfx.DrawCircleV(P(x0, y0), L(thick) * 0.5f, c);
            Gfx.DrawCircleV(P(x1, y1), L(thick) * 0.5f, c);
        }

        public void Tri(float ax, float ay, float bx, float by, float cx, float cy, RColor c) => Triangle(P(ax, ay), P(bx, by), P(cx, cy), c);

        /// <summary>
        /// Angles are in degrees from the right, growing clockwise because y points down, so 270 is
        /// straight up. One segment is used for each 6 degrees, with at least 12: a full circle
        /// gets 60, the speaker's 100-degree waves 16, and the coin's 60-degree glint 12 instead of
        /// 10.
        /// </summary>
        public void Ring(float x, float y, float inner, float outer, float from, float to, RColor c) =>
            Gfx.DrawRing(P(x, y), L(inner), L(outer), from, to, Math.Max(12, (int)(MathF.Abs(to - from) / 6f)), c);
    }

    /// <summary>Any triangle: raylib fills only those wound one way on screen, so the order is fixed here.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor colour)
    {
        // With y down, a positive cross product means clockwise on screen, and raylib wants the
        // opposite. For (0,0), (1,0), (0,1) it is 1, so the last two corners are swapped. Callers
        // may therefore list corners in either order.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Gfx.DrawTriangle(a, b, c, colour);
    }

    /// <summary>
    /// The size is the full side of the square, hence the halving below. A name with no case draws
    /// a plain tinted disc rather than failing.
    /// </summary>
    private static void DrawIcon(string name, Vector2 centre, float size, PColor tint, float alpha)
    {
        var p = new Pen(centre, size * 0.5f, tint, alpha);
        // The shadow pen sits 0.07 units lower, 3.5% of the icon's side. In each case the shadow
        // must be drawn before the glyph, or it would darken it.
        var s = p.Moved(0f, 0.07f);
        switch (name)
        {
            case Sprites.GoldDisc: Coin(p); break;
            case Sprites.Gem: Gem(p); break;
            case Sprites.Heart: Heart(s, s.Shade, true); Heart(p, p.Own(0.96f, 0.22f, 0.33f), false); break;
            case Sprites.Pause: Pause(s, s.Shade); Pause(p, p.Ink); break;
            case Sprites.Play: PlayGlyph(s, s.Shade); PlayGlyph(p, p.Ink); break;
            case Sprites.Gear: Gear(s, s.Shade); Gear(p, p.Ink); break;
            case Sprites.Close: Cross(s, s.Shade); Cross(p, p.Ink); break;
            case Sprites.MusicOn: Note(s, s.Shade); Note(p, p.Ink); break;
            // The slash comes last so that it crosses over the finished glyph.
            case Sprites.MusicOff: Note(s, s.Shade); Note(p, p.Ink); Slash(p); break;
            case Sprites.SfxOn: Speaker(s, s.Shade, true); Speaker(p, p.Ink, true); break;
            case Sprites.SfxOff: Speaker(s, s.Shade, false); Speaker(p, p.Ink, false); Slash(p); break;
            case Sprites.NoticeOn: Bell(s, s.Shade); Bell(p, p.Ink); break;
            case Sprites.NoticeOff: Bell(s, s.Shade); Bell(p, p.Ink); Slash(p); break;
            case Sprites.CheckOn: Tick(s, s.Shade); Tick(p, p.Ink); break;
            case Sprites.CheckOff: Cross(s, s.Shade); Cross(p, p.Ink); break;
            // The lid is drawn after the body because it reaches down to 0.04 and must cover the
            // body's top edge at -0.06. The two cases below draw each half alone, so a caller can
            // place the lid separately.
            case Sprites.Chest: ChestBody(p, heaped: false); ChestLid(p); break;
            case Sprites.ChestBody: ChestBody(p, heaped: true); break;
            case Sprites.ChestLid: ChestLid(p); break;
            case Sprites.Clock: Clock(p); break;
            case Sprites.Hand: Hand(p); break;
            case Sprites.Star: Star(p); break;
            case Sprites.Bolt: Bolt(p); break;
            case Sprites.Restart: Restart(s, s.Shade); Restart(p, p.Ink); break;
            case Sprites.Next: Arrow(s, s.Shade); Arrow(p, p.Ink); break;
            case Sprites.Video: Video(s, s.Shade); Video(p, p.Ink); break;
            // The shadow pass gives the same colour for both parameters, which makes Skull, and
            // Lock below, stop after the silhouette instead of drawing the details over it.
            case Sprites.Skull: Skull(s, s.Shade, s.Shade); Skull(p, p.Ink, p.Fixed(0.16f, 0.1f, 0.22f)); break;
            case Sprites.Lock: Lock(s, s.Shade, s.Shade); Lock(p, p.Ink, p.Fixed(0.16f, 0.1f, 0.22f, 0.85f)); break;
            case Sprites.ArrowLeft: Chevron(s, s.Shade, -1f); Chevron(p, p.Ink, -1f); break;
            case Sprites.ArrowRight: Chevron(s, s.Shade, 1f); Chevron(p, p.Ink, 1f); break;
            case Sprites.Glow: Glow(p); break;
            default: p.Disc(0, 0, 0.9f, p.Ink); break;
        }
    }

    private static void Coin(in Pen p)
    {
        p.Disc(0f, 0.08f, 0.96f, p.Shade);
        p.Disc(0f, 0f, 0.96f, p.Own(0.80f, 0.47f, 0.04f));
        // The face sits 0.04 higher than the rim disc, so the rim shows 0.16 wide at the bottom
        // but only 0.08 at the top, which gives the coin thickness.
        p.Disc(0f, -0.04f, 0.84f, p.Own(1f, 0.79f, 0.16f));
        p.Ring(0f, -0.04f, 0.56f, 0.66f, 0f, 360f, p.Own(0.90f, 0.60f, 0.07f));
        p.Box(-0.1f, -0.4f, 0.1f, 0.32f, 0.1f, p.Own(0.90f, 0.60f, 0.07f));
        // 195 to 255 degrees is the upper left, the same side as the small glint below.
        p.Ring(0f, -0.04f, 0.68f, 0.78f, 195f, 255f, p.Fixed(1f, 1f, 0.92f, 0.75f));
        p.Disc(-0.42f, -0.48f, 0.09f, p.Fixed(1f, 1f, 1f, 0.85f));
    }

    private static void Gem(in Pen p)
    {
        var s = p.Moved(0f, 0.07f);
        // Silhouette, then the facets: a light table on top, darker sides below.
        s.Tri(-0.95f, -0.2f, -0.55f, -0.66f, 0.55f, -0.66f, s.Shade);
        s.Tri(-0.95f, -0.2f, 0.55f, -0.66f, 0.95f, -0.2f, s.Shade);
        s.Tri(-0.95f, -0.2f, 0.95f, -0.2f, 0f, 0.92f, s.Shade);
        // The facets share their corners exactly with each other and with the silhouette above;
        // moving one corner means moving it in each triangle that uses it, or a gap or an
        // uncovered shadow appears.
        p.Tri(-0.95f, -0.2f, -0.55f, -0.66f, -0.3f, -0.2f, p.Own(0.36f, 0.82f, 1f));
        p.Tri(-0.55f, -0.66f, 0.55f, -0.66f, 0.3f, -0.2f, p.Own(0.70f, 0.96f, 1f));
        p.Tri(-0.55f, -0.66f, 0.3f, -0.2f, -0.3f, -0.2f, p.Own(0.70f, 0.96f, 1f));
        p.Tri(0.55f, -0.66f, 0.95f, -0.2f, 0.3f, -0.2f, p.Own(0.30f, 0.74f, 1f));
        p.Tri(-0.95f, -0.2f, -0.3f, -0.2f, 0f, 0.92f, p.Own(0.18f, 0.62f, 0.96f));
        p.Tri(-0.3f, -0.2f, 0.3f, -0.2f, 0f, 0.92f, p.Own(0.28f, 0.74f, 1f));
        p.Tri(0.3f, -0.2f, 0.95f, -0.2f, 0f, 0.92f, p.Own(0.08f, 0.44f, 0.84f));
        p.Tri(-0.42f, -0.58f, -0.12f, -0.58f, -0.3f, -0.3f, p.Fixed(1f, 1f, 1f, 0.7f));
    }

    /// <summary>
    /// The shadow flag only leaves out the white glint, which would otherwise show up in the shadow
    /// pass.
    /// </summary>
    private static void Heart(in Pen p, RColor c, bool shadow)
    {
        p.Disc(-0.44f, -0.28f, 0.5f, c);
        p.Disc(0.44f, -0.28f, 0.5f, c);
        p.Tri(-0.92f, -0.1f, 0.92f, -0.1f, 0f, 0.9f, c);
        p.Box(-0.5f, -0.4f, 0.5f, 0.1f, 0f, c);
        if (!shadow) p.Disc(-0.48f, -0.42f, 0.16f, p.Fixed(1f, 1f, 1f, 0.55f));
    }

    private static void Pause(in Pen p, RColor c)
    {
        p.Box(-0.56f, -0.7f, -0.16f, 0.7f, 0.13f, c);
        p.Box(0.16f, -0.7f, 0.56f, 0.7f, 0.13f, c);
    }

    private static void PlayGlyph(in Pen p, RColor c)
    {
        p.Tri(-0.45f, -0.72f, 0.78f, 0f, -0.45f, 0.72f, c);
        // Rounded corners.
        p.Disc(-0.39f, -0.62f, 0.1f, c);
        p.Disc(-0.39f, 0.62f, 0.1f, c);
        p.Disc(0.66f, 0f, 0.1f, c);
    }

    private static void Gear(in Pen p, RColor c)
    {
        for (var k = 0; k < 8; k++)
        {
            var w = p.L(0.34f);
            var len = p.L(0.93f);
            // The rectangle turns about the given origin, which is placed on the gear's centre.
            // Each tooth thus spans radii 0.50 to 0.93, and its root is buried in the ring, which
            // reaches 0.68. The extra 22.5 degrees puts a gap, not a tooth, at the top.
            Gfx.DrawRectanglePro(new Rectangle(p.C.X, p.C.Y, w, p.L(0.43f)), new Vector2(w * 0.5f, len), k * 45f + 22.5f, c);
        }
        p.Ring(0f, 0f, 0.27f, 0.68f, 0f, 360f, c);
    }

    private static void Cross(in Pen p, RColor c)
    {
        p.Line(-0.52f, -0.52f, 0.52f, 0.52f, 0.3f, c);
        p.Line(-0.52f, 0.52f, 0.52f, -0.52f, 0.3f, c);
    }

    private static void Tick(in Pen p, RColor c)
    {
        p.Line(-0.58f, 0.02f, -0.16f, 0.46f, 0.3f, c);
        p.Line(-0.16f, 0.46f, 0.62f, -0.5f, 0.3f, c);
    }

    private static void Note(in Pen p, RColor c)
    {
        p.Disc(-0.42f, 0.5f, 0.27f, c);
        p.Disc(0.5f, 0.34f, 0.27f, c);
        p.Box(-0.27f, -0.55f, -0.13f, 0.5f, 0f, c);
        p.Box(0.65f, -0.72f, 0.79f, 0.34f, 0f, c);
        // The slanted beam is a parallelogram split into two triangles along one diagonal; its
        // ends match the outer edges of the two stems.
        p.Tri(-0.27f, -0.55f, 0.79f, -0.74f, 0.79f, -0.46f, c);
        p.Tri(-0.27f, -0.55f, 0.79f, -0.46f, -0.27f, -0.27f, c);
    }

    private static void Speaker(in Pen p, RColor c, bool on)
    {
        // With waves the body moves left, so the whole glyph spans about -0.84 to 0.85 and stays
        // centred; without them it moves right to make up for the empty side.
        var dx = on ? -0.12f : 0.1f;
        p.Box(-0.72f + dx, -0.26f, -0.3f + dx, 0.26f, 0.06f, c);
        p.Tri(-0.4f + dx, -0.26f, 0.12f + dx, -0.7f, 0.12f + dx, 0.7f, c);
        p.Tri(-0.4f + dx, -0.26f, 0.12f + dx, 0.7f, -0.4f + dx, 0.26f, c);
        if (!on) return;
        p.Ring(0.1f, 0f, 0.34f, 0.47f, -50f, 50f, c);
        p.Ring(0.1f, 0f, 0.62f, 0.75f, -50f, 50f, c);
    }

    private static void Bell(in Pen p, RColor c)
    {
        p.Disc(0f, -0.74f, 0.12f, c);
        p.Disc(0f, -0.2f, 0.52f, c);
        p.Box(-0.52f, -0.2f, 0.52f, 0.42f, 0f, c);
        p.Tri(-0.52f, 0.2f, 0.52f, 0.2f, 0.78f, 0.52f, c);
        p.Tri(-0.52f, 0.2f, 0.78f, 0.52f, -0.78f, 0.52f, c);
        p.Box(-0.82f, 0.44f, 0.82f, 0.6f, 0.08f, c);
        p.Disc(0f, 0.72f, 0.16f, c);
    }

    // The "off" mark: a red bar across the glyph, edged dark so it reads on the white glyph and on any button.
    private static void Slash(in Pen p)
    {
        // Both bars follow the same line, so the difference in thickness leaves a dark rim of 0.06
        // on each side of the red.
        p.Line(-0.72f, -0.72f, 0.72f, 0.72f, 0.32f, p.Fixed(0.2f, 0.05f, 0.08f, 0.9f));
        p.Line(-0.72f, -0.72f, 0.72f, 0.72f, 0.2f, p.Fixed(0.96f, 0.24f, 0.26f));
    }

    // The chest in two halves, so that its lid can open: the box with its bands and lock, then the lid.
    private static void ChestBody(in Pen p, bool heaped)
    {
        var s = p.Moved(0f, 0.07f);
        s.Box(-0.88f, -0.04f, 0.88f, 0.82f, 0.12f, s.Shade);
        if (heaped)
        {
            // The dark inside and a heap of gold, seen once the lid is up.
            p.Box(-0.8f, -0.2f, 0.8f, 0.1f, 0.06f, p.Own(0.22f, 0.11f, 0.05f));
            // The coins alternate between two heights, -0.12 and -0.20. They are drawn before the
            // box, whose front then hides their lower parts.
            for (var k = 0; k < 5; k++) p.Disc(-0.56f + k * 0.28f, -0.12f - (k % 2) * 0.08f, 0.2f, p.Own(1f, 0.8f, 0.2f));
            p.Disc(-0.2f, -0.3f, 0.07f, p.Fixed(1f, 1f, 0.9f, 0.9f));
        }
        p.Box(-0.88f, -0.04f, 0.88f, 0.82f, 0.1f, p.Own(0.60f, 0.34f, 0.15f));
        p.Box(-0.88f, -0.06f, 0.88f, 0.06f, 0f, p.Own(0.34f, 0.17f, 0.07f));
        p.Box(-0.64f, -0.04f, -0.46f, 0.82f, 0f, p.Own(1f, 0.78f, 0.2f));
        p.Box(0.46f, -0.04f, 0.64f, 0.82f, 0f, p.Own(1f, 0.78f, 0.2f));
        p.Box(-0.18f, -0.04f, 0.18f, 0.28f, 0.06f, p.Own(1f, 0.82f, 0.26f));
        p.Disc(0f, 0.1f, 0.07f, p.Own(0.3f, 0.16f, 0.06f));
    }

    private static void ChestLid(in Pen p)
    {
        var s = p.Moved(0f, 0.07f);
        s.Box(-0.88f, -0.62f, 0.88f, 0.0f, 0.3f, s.Shade);
        p.Box(-0.88f, -0.62f, 0.88f, 0.04f, 0.3f, p.Own(0.74f, 0.43f, 0.19f));
        // These bands use the same x ranges as the body's, so they run on unbroken when the chest
        // is closed.
        p.Box(-0.64f, -0.62f, -0.46f, 0.04f, 0f, p.Own(1f, 0.78f, 0.2f));
        p.Box(0.46f, -0.62f, 0.64f, 0.04f, 0f, p.Own(1f, 0.78f, 0.2f));
        p.Box(-0.18f, -0.16f, 0.18f, 0.04f, 0.06f, p.Own(1f, 0.82f, 0.26f));
        p.Box(-0.8f, -0.52f, 0.8f, -0.42f, 0.05f, p.Fixed(1f, 1f, 1f, 0.22f));
    }

    private static void Clock(in Pen p)
    {
        p.Disc(0f, 0.07f, 0.94f, p.Shade);
        p.Disc(0f, 0f, 0.94f, p.Own(0.22f, 0.5f, 0.95f));
        p.Disc(0f, 0f, 0.76f, p.Fixed(1f, 1f, 1f));
        var dark = p.Fixed(0.16f, 0.14f, 0.26f);
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.PI * 0.5f;
            p.Disc(MathF.Cos(a) * 0.6f, MathF.Sin(a) * 0.6f, 0.06f, dark);
        }
        p.Line(0f, 0f, 0f, -0.5f, 0.12f, dark);
        p.Line(0f, 0f, 0.36f, 0.1f, 0.12f, dark);
        p.Disc(0f, 0f, 0.1f, p.Fixed(0.96f, 0.3f, 0.3f));
    }

    // A pointing hand (tutorial hints): white with a dark edge so it reads anywhere.
    private static void Hand(in Pen p)
    {
        var edge = p.Fixed(0.14f, 0.1f, 0.2f, 0.9f);
        var skin = p.Ink;
        // The whole hand is drawn grown by 0.09 in the edge colour, then again at its true size.
        // Edging the boxes one at a time would put dark lines across the fingers already drawn.
        for (var pass = 0; pass < 2; pass++)
        {
            var g = pass == 0 ? 0.09f : 0f;
            var c = pass == 0 ? edge : skin;
            p.Box(-0.24f - g, -0.96f - g, 0.08f + g, 0.2f + g, 0.16f + g, c);   // the pointing finger
            p.Box(0.06f - g, -0.34f - g, 0.32f + g, 0.2f + g, 0.13f + g, c);    // three folded fingers
            p.Box(0.3f - g, -0.26f - g, 0.54f + g, 0.24f + g, 0.12f + g, c);
            p.Box(0.52f - g, -0.14f - g, 0.74f + g, 0.3f + g, 0.11f + g, c);
            p.Box(-0.66f - g, 0.02f - g, -0.2f + g, 0.4f + g, 0.19f + g, c);    // the thumb, low at the side
            p.Box(-0.48f - g, -0.02f - g, 0.74f + g, 0.9f + g, 0.3f + g, c);    // the palm
        }
    }

    private static void Star(in Pen p)
    {
        var s = p.Moved(0f, 0.07f);
        StarShape(s, 1f, s.Shade);
        StarShape(p, 1f, p.Own(0.86f, 0.5f, 0.04f));
        StarShape(p, 0.8f, p.Own(1f, 0.82f, 0.18f));
        StarShape(p.Moved(-0.06f, -0.1f), 0.32f, p.Fixed(1f, 1f, 0.9f, 0.55f));
    }

    // A lightning bolt: two overlapping wedges, amber under yellow, with a pale streak.
    private static void Bolt(in Pen p)
    {
        var s = p.Moved(0f, 0.07f);
        BoltShape(s, 1f, s.Shade);
        BoltShape(p, 1f, p.Own(0.9f, 0.45f, 0.05f));
        BoltShape(p, 0.78f, p.Own(1f, 0.86f, 0.2f));
        p.Line(0.16f, -0.62f, -0.2f, -0.02f, 0.08f, p.Fixed(1f, 1f, 0.9f, 0.6f));
    }

    private static void BoltShape(in Pen p, float k, RColor c)
    {
        // The second wedge is this one turned half a circle about the centre, and they overlap
        // between -0.14 and 0.14. Change the two together. Scaling by k about the centre lets a
        // smaller copy leave a rim of the larger one.
        p.Tri(0.34f * k, -0.96f * k, -0.6f * k, 0.14f * k, 0.16f * k, 0.14f * k, c);
        p.Tri(-0.16f * k, -0.14f * k, 0.6f * k, -0.14f * k, -0.34f * k, 0.96f * k, c);
    }

    private static void StarShape(in Pen p, float k, RColor c)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees; even points are tips at 0.98, odd ones
            // notches at 0.42. The shift of 0.06 down evens out the height, since the top tip
            // reaches further from the centre than the bottom pair: the star spans about -0.92 to
            // 0.85.
            var a = -MathF.PI * 0.5f + i * MathF.PI / 5f;
            var r = (i % 2 == 0 ? 0.98f : 0.42f) * k;
            pts[i] = p.P(MathF.Cos(a) * r, MathF.Sin(a) * r + 0.06f * k);
        }
        var centre = p.P(0f, 0.06f * k);
        // A fan from the centre fills the concave outline correctly, and the modulo joins the last
        // point back to the first.
        for (var i = 0; i < 10; i++) Triangle(centre, pts[i], pts[(i + 1) % 10], c);
    }

    private static void Restart(in Pen p, RColor c)
    {
        const float from = -30f, to = 250f, r = 0.6f;
        p.Ring(0f, 0f, r - 0.15f, r + 0.15f, from, to, c);
        var a = to * Rot.Deg2Rad;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The tangent in the direction of growing angle, so the arrowhead points onward from the
        // arc's end. At 250 degrees, the upper left, it is about (0.94, -0.34), and the tip lands
        // near (0.19, -0.71), inside the arc's 80-degree gap.
        var along = new Vector2(-dir.Y, dir.X);
        var mid = dir * r;
        var outer = mid + dir * 0.34f;
        var inner = mid - dir * 0.34f;
        var tip = mid + along * 0.42f;
        p.Tri(outer.X, outer.Y, inner.X, inner.Y, tip.X, tip.Y, c);
    }

    private static void Arrow(in Pen p, RColor c)
    {
        p.Box(-0.72f, -0.2f, 0.1f, 0.2f, 0.08f, c);
        p.Tri(0f, -0.66f, 0.8f, 0f, 0f, 0.66f, c);
    }

    /// <summary>
    /// The side is 1 to point right or -1 to mirror the shape and point left.
    /// </summary>
    private static void Chevron(in Pen p, RColor c, float side)
    {
        p.Line(-0.22f * side, -0.6f, 0.34f * side, 0f, 0.3f, c);
        p.Line(0.34f * side, 0f, -0.22f * side, 0.6f, 0.3f, c);
    }

    private static void Video(in Pen p, RColor c)
    {
        p.Box(-0.88f, -0.5f, 0.3f, 0.5f, 0.18f, c);
        p.Tri(0.22f, 0f, 0.88f, -0.46f, 0.88f, 0.46f, c);
    }

    private static void Skull(in Pen p, RColor bone, RColor dark)
    {
        p.Disc(0f, -0.22f, 0.7f, bone);
        p.Box(-0.4f, 0.2f, 0.4f, 0.82f, 0.14f, bone);
        if (Same(bone, dark)) return;
        p.Disc(-0.28f, -0.18f, 0.2f, dark);
        p.Disc(0.28f, -0.18f, 0.2f, dark);
        p.Tri(0f, 0.1f, -0.1f, 0.3f, 0.1f, 0.3f, dark);
        p.Box(-0.16f, 0.56f, -0.1f, 0.82f, 0f, dark);
        p.Box(0.1f, 0.56f, 0.16f, 0.82f, 0f, dark);
    }

    private static void Lock(in Pen p, RColor body, RColor hole)
    {
        // 180 to 360 degrees is the upper half of the ring. The two legs below have its inner and
        // outer radii as their edges, start 0.01 higher to hide the seam, and end behind the body.
        p.Ring(0f, -0.3f, 0.3f, 0.48f, 180f, 360f, body);
        p.Box(-0.48f, -0.31f, -0.3f, 0.05f, 0f, body);
        p.Box(0.3f, -0.31f, 0.48f, 0.05f, 0f, body);
        p.Box(-0.66f, -0.04f, 0.66f, 0.86f, 0.16f, body);
        if (Same(body, hole)) return;
        p.Disc(0f, 0.3f, 0.13f, hole);
        p.Box(-0.06f, 0.3f, 0.06f, 0.58f, 0.03f, hole);
    }

    // raylib's colour has no typed Equals, so comparing through it would box both sides every frame.
    private static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static void Glow(in Pen p)
    {
        // Layered discs fading outward read as a soft radial light.
        const int layers = 18;
        for (var i = 0; i < layers; i++)
        {
            // The radius shrinks from 1 to 1/18 while each disc's alpha rises from 0.055 to about
            // 0.083. The rim is covered by one disc and the middle by all 18, so with an opaque
            // tint the faint layers add up to roughly 0.7 opacity at the centre.
            var k = 1f - i / (float)layers;
            p.Disc(0f, 0f, k, p.Own(1f, 1f, 1f, 0.055f + 0.03f * (1f - k)));
        }
    }
}
