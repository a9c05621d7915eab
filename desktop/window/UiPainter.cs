using System.Numerics;
using Raylib_cs;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using PColor = Rockfall.Platform.Core.Color;
using RColor = Raylib_cs.Color;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Draws every canvas of the scene in 2D, lowest sorting order first, each element after its parent: rounded
/// panels with shadows, gloss and borders, partial fills, vector icons, outlined text and 3D model elements.
/// </summary>
internal static partial class UiPainter
{
    private const int MaxTurns = 32;

    /// <summary>Draws the interface; <paramref name="models"/> draws its model elements (none are drawn without it).</summary>
    public static void Draw(Host host, SceneRenderer? models)
    {
        var ui = host.Ui;
        // Lay out again: what this frame's steps changed (texts, shown panels, slides) must show now.
        ui.Layout();
        var height = host.Input.ScreenHeight;
        var nodes = ui.Nodes;
        var frame = host.Time.FrameCount;
        foreach (var range in ui.Canvases) DrawCanvas(nodes, range, height, models, frame);
    }

    private static void DrawCanvas(ReadOnlySpan<UiNode> nodes, UiCanvasRange range, int height, SceneRenderer? models, long frame)
    {
        Span<int> turnEnds = stackalloc int[MaxTurns];
        var turns = 0;
        for (var i = range.Start; i < range.End; i++)
        {
            while (turns > 0 && i >= turnEnds[turns - 1])
            {
                Rlgl.PopMatrix();
                turns--;
            }
            ref readonly var n = ref nodes[i];
            if (n.Alpha <= 0.002f || n.Rect.width <= 0f || n.Rect.height <= 0f)
            {
                // Nothing of a faded-out or empty element shows, children included.
                if (n.Alpha <= 0.002f) i = n.End - 1;
                continue;
            }
            if (n.Angle != 0f && turns < MaxTurns)
            {
                var c = n.Center;
                var cy = height - c.Y;
                Rlgl.PushMatrix();
                Rlgl.Translatef(c.X, cy, 0f);
                // Counter-clockwise on a y-up screen is clockwise in raylib's y-down terms.
                Rlgl.Rotatef(-n.Angle, 0f, 0f, 1f);
                Rlgl.Translatef(-c.X, -cy, 0f);
                turnEnds[turns++] = n.End;
            }
            var box = ToScreen(n.Rect, height);
            if (n.Image is { Enabled: true } image) DrawImage(n, image, box);
            if (n.Text is { Enabled: true } text) DrawText(n, text, box);
            // A model is drawn upright into its box, over the element's own picture and text, under what follows.
            if (n.Model != null) models?.DrawModel(n, frame);
        }
        while (turns-- > 0) Rlgl.PopMatrix();
    }

    /// <summary>A y-up window rectangle as raylib's y-down one.</summary>
    private static Rectangle ToScreen(ScreenRect r, int height) => new(r.x, height - r.y - r.height, r.width, r.height);

    private static RColor ToRaylib(PColor c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a * alpha, 0f, 1f) * 255f + 0.5f));

    private static PColor Multiply(PColor a, PColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    // ---- images ------------------------------------------------------------------------------------------

    private static void DrawImage(in UiNode n, UiImage image, Rectangle box)
    {
        var colour = image.Color;
        // A button tints its own image by its state.
        if (n.Button is { } b && ReferenceEquals(b.Obj, image.Obj)) colour = Multiply(colour, b.StateColor);
        var alpha = n.Alpha;
        if (colour.a * alpha <= 0.002f) return;
        var scale = n.PixelScale;
        var fill = image.Fill == FillMethod.None ? 1f : image.ClampedFill;

        if (image.Sprite == null || image.Sprite == Sprites.Circle)
        {
            if (image.Sprite == Sprites.Circle || image.Fill == FillMethod.Radial360)
            {
                DrawDisc(image, box, colour, alpha, scale, fill);
                return;
            }
            DrawPanel(image, box, colour, alpha, scale, fill);
            return;
        }

        var square = MathF.Min(box.Width, box.Height);
        var centre = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
        var clip = fill < 1f && image.Fill is FillMethod.Horizontal or FillMethod.Vertical;
        if (clip)
        {
            if (fill <= 0f) return;
            if (image.Fill == FillMethod.Horizontal)
                Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width * fill), (int)MathF.Ceiling(box.Height));
            else
            {
                var h = box.Height * fill;
                Raylib.BeginScissorMode((int)box.X, (int)(box.Y + box.Height - h), (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(h));
            }
        }
        DrawIcon(image.Sprite, centre, square, colour, alpha);
        if (clip) Raylib.EndScissorMode();
    }

    private static void DrawPanel(UiImage image, Rectangle box, PColor colour, float alpha, float scale, float fill)
    {
        var radius = MathF.Max(0f, image.CornerRadius * scale);
        if (image.Shadow > 0f)
        {
            var drop = image.Shadow * scale;
            RoundedRect(new Rectangle(box.X, box.Y + drop, box.Width, box.Height), radius, ToRaylib(image.ShadowColor, alpha));
        }

        // Border first, then the face inset by its thickness: a crisp edge without line seams.
        var border = image.Border > 0f ? MathF.Max(1f, image.Border * scale) : 0f;
        var face = box;
        if (border > 0f)
        {
            RoundedRect(box, radius, ToRaylib(image.BorderColor, alpha * colour.a));
            face = Inset(box, border);
            radius = MathF.Max(0f, radius - border);
        }

        switch (image.Fill)
        {
            case FillMethod.Horizontal:
                face.Width *= fill;
                break;
            case FillMethod.Vertical:
                var h = face.Height * fill;
                face.Y += face.Height - h;
                face.Height = h;
                break;
        }
        if (face.Width > 0.5f && face.Height > 0.5f)
        {
            RoundedRect(face, MathF.Min(radius, MathF.Min(face.Width, face.Height) * 0.5f), ToRaylib(colour, alpha));
            if (image.Shine > 0f) Gloss(face, radius, image.Shine, alpha * colour.a);
        }
    }

    // A soft light band over the upper part of a panel, and a faint shade along its bottom.
    private static void Gloss(Rectangle face, float radius, float strength, float alpha)
    {
        var s = Math.Clamp(strength, 0f, 1f);
        var inset = MathF.Max(1f, MathF.Min(face.Width, face.Height) * 0.07f);
        var band = new Rectangle(face.X + inset, face.Y + inset * 0.7f, face.Width - inset * 2f, face.Height * 0.42f);
        if (band.Width > 1f && band.Height > 1f)
            RoundedRect(band, MathF.Max(0f, MathF.Min(radius - inset * 0.5f, band.Height * 0.5f)), new RColor(255, 255, 255, (int)(90 * s * alpha)));
        var shade = new Rectangle(face.X, face.Y + face.Height * 0.72f, face.Width, face.Height * 0.28f);
        Raylib.BeginScissorMode((int)shade.X, (int)shade.Y, (int)MathF.Ceiling(shade.Width), (int)MathF.Ceiling(shade.Height) + 1);
        RoundedRect(face, MathF.Min(radius, MathF.Min(face.Width, face.Height) * 0.5f), new RColor(0, 0, 0, (int)(38 * s * alpha)));
        Raylib.EndScissorMode();
    }

    // Clock faces and dots: a disc, or the sector of it that the fill shows, clockwise from twelve o'clock.
    private static void DrawDisc(UiImage image, Rectangle box, PColor colour, float alpha, float scale, float fill)
    {
        var centre = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
        var radius = MathF.Min(box.Width, box.Height) * 0.5f;
        if (image.Shadow > 0f)
            Gfx.DrawCircleV(centre + new Vector2(0, image.Shadow * scale), radius, ToRaylib(image.ShadowColor, alpha));
        var border = image.Border > 0f ? MathF.Max(1f, image.Border * scale) : 0f;
        if (border > 0f)
        {
            Gfx.DrawCircleV(centre, radius, ToRaylib(image.BorderColor, alpha * colour.a));
            radius -= border;
        }
        var rc = ToRaylib(colour, alpha);
        if (image.Fill == FillMethod.Radial360 && fill < 1f)
        {
            if (fill <= 0f) return;
            // raylib measures angles clockwise from three o'clock on screen; twelve o'clock is -90.
            var sweep = 360f * fill;
            var (from, to) = image.FillClockwise ? (-90f, -90f + sweep) : (-90f - sweep, -90f);
            Gfx.DrawCircleSector(centre, radius, from, to, Math.Max(8, (int)(sweep / 5f)), rc);
        }
        else if (image.Fill == FillMethod.Horizontal && fill < 1f)
        {
            if (fill <= 0f) return;
            Raylib.BeginScissorMode((int)(centre.X - radius), (int)(centre.Y - radius), (int)MathF.Ceiling(radius * 2f * fill), (int)MathF.Ceiling(radius * 2f));
            Gfx.DrawCircleV(centre, radius, rc);
            Raylib.EndScissorMode();
        }
        else if (image.Fill == FillMethod.Vertical && fill < 1f)
        {
            if (fill <= 0f) return;
            var h = radius * 2f * fill;
            Raylib.BeginScissorMode((int)(centre.X - radius), (int)(centre.Y + radius - h), (int)MathF.Ceiling(radius * 2f), (int)MathF.Ceiling(h));
            Gfx.DrawCircleV(centre, radius, rc);
            Raylib.EndScissorMode();
        }
        else Gfx.DrawCircleV(centre, radius, rc);
        if (image.Shine > 0f)
            Gfx.DrawCircleV(centre + new Vector2(-radius * 0.28f, -radius * 0.32f), radius * 0.32f,
                new RColor(255, 255, 255, (int)(70 * Math.Clamp(image.Shine, 0f, 1f) * alpha * colour.a)));
    }

    private static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - by * 2f), MathF.Max(0f, r.Height - by * 2f));

    private static void RoundedRect(Rectangle r, float radius, RColor c)
    {
        if (c.A == 0 || r.Width <= 0f || r.Height <= 0f) return;
        var shorter = MathF.Min(r.Width, r.Height);
        radius = MathF.Min(radius, shorter * 0.5f);
        if (radius < 0.75f)
        {
            Gfx.DrawRectangleRec(r, c);
            return;
        }
        // raylib takes the radius as a share of half the shorter side; 0 segments lets it pick a smooth count.
        Gfx.DrawRectangleRounded(r, radius * 2f / shorter, 0, c);
    }
}
