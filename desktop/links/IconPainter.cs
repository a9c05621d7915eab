using System.Numerics;

namespace Rockfall.Desktop.Links;

/// <summary>
/// Paints the game's icon: the wheeled cannon under a faceted rock, on a rounded square of sky over grass, each shape
/// with a dark outline like the game's numbers. Shapes are distance functions sampled 4 x 4 times per pixel, so the
/// edges are smooth at any size.
/// </summary>
internal static class IconPainter
{
    private readonly record struct Shape(Func<Vector2, float> Distance, Func<Vector2, Vector4> Colour, float Outline);

    private static readonly Vector4 Ink = Rgb(0.12f, 0.08f, 0.2f);

    /// <summary>RGBA pixels of a <paramref name="size"/>-square icon, rows from the top.</summary>
    public static byte[] Paint(int size)
    {
        var shapes = Shapes();
        var pixels = new byte[size * size * 4];
        const int n = 4;
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < n; sy++)
                    for (var sx = 0; sx < n; sx++)
                    {
                        // The shapes are laid out on a 256-unit square.
                        var p = new Vector2((px + (sx + 0.5f) / n) * 256f / size, (py + (sy + 0.5f) / n) * 256f / size);
                        sum += Sample(shapes, p);
                    }
                var c = sum / (n * n);
                var i = (py * size + px) * 4;
                // Colours are kept premultiplied while averaging; the file wants them straight.
                var a = c.W;
                pixels[i] = Byte(a > 0 ? c.X / a : 0);
                pixels[i + 1] = Byte(a > 0 ? c.Y / a : 0);
                pixels[i + 2] = Byte(a > 0 ? c.Z / a : 0);
                pixels[i + 3] = Byte(a);
            }
        return pixels;
    }

    private static Vector4 Sample(Shape[] shapes, Vector2 p)
    {
        var colour = Vector4.Zero;
        foreach (var s in shapes)
        {
            var d = s.Distance(p);
            if (d <= 0f) colour = s.Colour(p);
            else if (d <= s.Outline) colour = Ink;
        }
        return new Vector4(colour.X * colour.W, colour.Y * colour.W, colour.Z * colour.W, colour.W);
    }

    private static Shape[] Shapes()
    {
        var skyTop = Rgb(0.3f, 0.62f, 0.98f);
        var skyLow = Rgb(0.62f, 0.84f, 1f);
        var rock = new[] { Rgb(0.95f, 0.45f, 0.3f), Rgb(0.82f, 0.33f, 0.24f), Rgb(1f, 0.6f, 0.45f) };
        var red = Rgb(0.88f, 0.2f, 0.22f);
        var steel = Rgb(0.55f, 0.58f, 0.66f);
        var tyre = Rgb(0.16f, 0.16f, 0.2f);
        var rockCentre = new Vector2(174f, 66f);
        var rockCorners = Polygon(rockCentre, 48f, 7, 0.3f);
        return
        [
            new(p => RoundBox(p, new(128f, 128f), new(120f, 120f), 44f), p => Vector4.Lerp(skyTop, skyLow, Math.Clamp((p.Y - 8f) / 200f, 0f, 1f)), 0f),
            new(p => MathF.Max(RoundBox(p, new(128f, 128f), new(120f, 120f), 44f), 214f - p.Y), _ => Rgb(0.4f, 0.72f, 0.3f), 0f),
            // The rock: a seven-sided stone with a lit facet and a shaded one.
            new(p => PolygonDistance(p, rockCorners), p => Facet(p, rockCentre, rock), 6f),
            // A shot on its way up.
            new(p => RoundBox(p, new(128f, 80f), new(6f, 11f), 6f), _ => Rgb(1f, 0.8f, 0.16f), 4f),
            // The cannon: barrel, turret, chassis, wheels with hubs.
            new(p => RoundBox(p, new(128f, 150f), new(13f, 38f), 4f), _ => steel, 5f),
            new(p => Vector2.Distance(p, new(128f, 184f)) - 30f, _ => red, 5f),
            new(p => RoundBox(p, new(128f, 196f), new(60f, 16f), 8f), _ => red, 5f),
            new(p => RoundBox(p, new(128f, 184f), new(64f, 4f), 2f), _ => Rgb(1f, 0.95f, 0.85f), 0f),
            new(p => Vector2.Distance(p, new(92f, 214f)) - 19f, _ => tyre, 4f),
            new(p => Vector2.Distance(p, new(164f, 214f)) - 19f, _ => tyre, 4f),
            new(p => Vector2.Distance(p, new(92f, 214f)) - 7f, _ => steel, 0f),
            new(p => Vector2.Distance(p, new(164f, 214f)) - 7f, _ => steel, 0f),
        ];
    }

    // The rock's faces: lit towards the top left, shaded towards the bottom right.
    private static Vector4 Facet(Vector2 p, Vector2 centre, Vector4[] tones)
    {
        var d = p - centre;
        if (d.X + d.Y < -24f) return tones[2];
        if (d.X - d.Y > 22f || d.Y > 20f) return tones[1];
        return tones[0];
    }

    private static Vector2[] Polygon(Vector2 centre, float radius, int sides, float turn)
    {
        var corners = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = turn + i * MathF.Tau / sides;
            // Corners pushed in and out a little, as the game's stones are.
            var r = radius * (i % 2 == 0 ? 1f : 0.9f);
            corners[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return corners;
    }

    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
