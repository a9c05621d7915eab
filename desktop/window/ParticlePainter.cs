using System.Numerics;
using Raylib_cs;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using RColor = Raylib_cs.Color;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Draws the living particles of every effect; called inside the 3D pass after the opaque objects. Soft particles
/// and balls are camera-facing quads with a small generated texture, cubes are shaded by the scene's light.
/// They test depth against the scene but do not write it, so they never cut holes in one another.
/// </summary>
internal static class ParticlePainter
{
    private const int TextureSize = 64;
    private const int Quads = 0x0007; // rlgl's RL_QUADS

    private static Texture2D soft;
    private static Texture2D ball;
    private static bool loaded;

    public static void Draw3D(Host host)
    {
        var effects = ParticleEffect.LiveIn(host);
        var any = false;
        for (var i = 0; i < effects.Count && !any; i++) any = effects[i].ParticleCount > 0;
        if (!any) return;
        if (!loaded) Load();

        // The camera's right and up in world terms, read from the view the window set up (rows of its rotation; the
        // view's z mirror leaves them alone).
        var view = Rlgl.GetMatrixModelview();
        var right = new Vector3(view.M11, view.M12, view.M13);
        var up = new Vector3(view.M21, view.M22, view.M23);
        var light = -host.Lighting.Direction;
        light = light.LengthSquared() > 1e-8f ? Vector3.Normalize(light) : Vector3.UnitY;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // raylib gathers quads into one draw of its batch until the texture or the blending changes. Effects are drawn
        // in their order, each in its own blending, but neighbours that blend alike share the blending's switch (a
        // switch empties the batch): the sparks of a stream of bullet strikes are one draw, not one each.
        var additive = false;
        var texture = uint.MaxValue;
        for (var k = 0; k < effects.Count; k++)
        {
            var e = effects[k];
            if (e.ParticleCount == 0 || !e.Obj.ActiveInHierarchy) continue;
            if (e.Additive != additive)
            {
                Rlgl.DrawRenderBatchActive();
                if (e.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
                else Raylib.EndBlendMode();
                additive = e.Additive;
                texture = uint.MaxValue;
            }
            var look = e.Look switch { ParticleLook.Cube => texture == uint.MaxValue ? 0u : texture, ParticleLook.Ball => ball.Id, _ => soft.Id };
            if (look != texture)
            {
                Gfx.Batch();
                texture = look;
            }
            var particles = e.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var size = e.SizeOf(p);
                if (size <= 0.001f) continue;
                var colour = ToRaylib(e.ColorOf(p));
                if (colour.A == 0) continue;
                var at = p.Position;
                switch (e.Look)
                {
                    case ParticleLook.Cube: Cube(at, size, p.SpinAxis, p.Angle, colour, light); break;
                    case ParticleLook.Ball: Quad(ball, at, size, right, up, colour); break;
                    default: Quad(soft, at, size, right, up, colour); break;
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (additive) Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Frees the textures (with the window).</summary>
    public static void Unload()
    {
        if (!loaded) return;
        Raylib.UnloadTexture(soft);
        Raylib.UnloadTexture(ball);
        loaded = false;
    }

    private static RColor ToRaylib(Rockfall.Platform.Core.Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    private static void Quad(Texture2D texture, Vector3 at, float size, Vector3 right, Vector3 up, RColor c)
    {
        var r = right * (size * 0.5f);
        var u = up * (size * 0.5f);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0f, 0f);
        Vertex(at - r + u);
        Rlgl.TexCoord2f(0f, 1f);
        Vertex(at - r - u);
        Rlgl.TexCoord2f(1f, 1f);
        Vertex(at + r - u);
        Rlgl.TexCoord2f(1f, 0f);
        Vertex(at + r + u);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static readonly Vector3[] CubeNormals =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    // A tumbling chunk: each face shaded by how squarely it meets the light.
    private static void Cube(Vector3 at, float size, Vector3 axis, float angle, RColor c, Vector3 light)
    {
        var q = Quaternion.CreateFromAxisAngle(axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitY, angle * Rot.Deg2Rad);
        var h = size * 0.5f;
        Rlgl.CheckRenderBatchLimit(24);
        Rlgl.Begin(Quads);
        foreach (var n in CubeNormals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var nn = Vector3.Transform(n, q);
            var shade = 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(nn, light));
            Rlgl.Color4ub((byte)(c.R * shade), (byte)(c.G * shade), (byte)(c.B * shade), c.A);
            var centre = n * h;
            Vertex(at + Vector3.Transform(centre - u * h - w * h, q));
            Vertex(at + Vector3.Transform(centre + u * h - w * h, q));
            Vertex(at + Vector3.Transform(centre + u * h + w * h, q));
            Vertex(at + Vector3.Transform(centre - u * h + w * h, q));
        }
        Rlgl.End();
    }

    private static void Load()
    {
        soft = MakeTexture(static (dx, dy) =>
        {
            // A bright core falling off smoothly to nothing at the rim.
            var k = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            return (1f, k * k * (3f - 2f * k));
        });
        ball = MakeTexture(static (dx, dy) =>
        {
            // A disc with a smooth edge, lit from the upper left.
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var hx = dx + 0.35f;
            var hy = dy + 0.35f;
            var light = 0.6f + 0.4f * Math.Clamp(1f - (hx * hx + hy * hy) / 1.3f, 0f, 1f);
            return (light, Math.Clamp((1f - d) * TextureSize * 0.5f, 0f, 1f));
        });
        loaded = true;
    }

    private static unsafe Texture2D MakeTexture(Func<float, float, (float light, float alpha)> shape)
    {
        var image = Raylib.GenImageColor(TextureSize, TextureSize, new RColor(0, 0, 0, 0));
        var pixels = (RColor*)image.Data;
        var centre = (TextureSize - 1) * 0.5f;
        for (var y = 0; y < TextureSize; y++)
        {
            for (var x = 0; x < TextureSize; x++)
            {
                var (light, alpha) = shape((x - centre) / centre, (y - centre) / centre);
                var v = (byte)(255f * Math.Clamp(light, 0f, 1f));
                pixels[y * TextureSize + x] = new RColor(v, v, v, (byte)(255f * Math.Clamp(alpha, 0f, 1f)));
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
