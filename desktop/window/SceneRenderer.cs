using System.Numerics;
using Raylib_cs;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Draws the loaded scene through its camera: clear to the camera's background, the opaque meshes, the transparent
/// ones back to front, the particles, then the text labels upright over their objects. 2D drawing is in render pixels.
/// The interface's model elements are drawn here too, each into its own rectangle, when the painter reaches them.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private static readonly Raylib_cs.Color NoCameraBackground = new(24, 26, 34, 255);

    private readonly LitShader? lit;
    private readonly MeshCache meshes = new();
    private readonly TextureLibrary textures;
    private readonly DrawList list = new();
    private readonly Texture2D white;
    private Material material;
    private int cullFace = -1;

    public SceneRenderer(Host host)
    {
        textures = new TextureLibrary(host.Log);
        lit = LitShader.Load();
        if (lit == null) host.Log.Warn("the lighting shader does not compile on this graphics driver; shapes are drawn unlit");
        material = Raylib.LoadMaterialDefault();
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>How many meshes are on the GPU (for benchmarks and checks).</summary>
    public int UploadedMeshes => meshes.Count;

    /// <summary>Starts a frame: the whole window as viewport and a 2D projection in render pixels, y down.</summary>
    public static void BeginFrame(int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Use2D(width, height);
    }

    public void Draw(Host host, int width, int height) => Draw(host, width, height, host.Time.FrameCount, AllVariants);

    /// <summary>The shader variants there are, each met by <see cref="Rehearse"/> in a pass of its own.</summary>
    public const int Variants = 4;

    private const int AllVariants = -1;

    /// <summary>
    /// Draws another host's scene (one played unseen) with only the meshes of shader variant <paramref name="variant"/>,
    /// and its particles, under the picture the frame then draws over it: the graphics driver prepares its code for
    /// each variant and state the first time they are drawn, and a level's first picture met them all at once (15-20 ms
    /// in Mesa's software renderer). The particles' painting code runs here for the first times too, rather than at
    /// the first burst of play, where the runtime swapped in its optimised form in a frame (1-3 ms when its compiler
    /// thread, idle for a few seconds, had to be started again). The meshes uploaded on the way count as drawn in
    /// <paramref name="frame"/> of this window.
    /// </summary>
    public void Rehearse(Host host, int width, int height, long frame, int variant) => Draw(host, width, height, frame, variant);

    private void Draw(Host host, int width, int height, long frame, int variant)
    {
        frameWidth = width;
        frameHeight = height;
        var scene = host.Scene;
        var camera = scene != null ? DrawList.FindCamera(scene) : null;
        if (scene == null || camera == null)
        {
            GlDirect.ClearBackground(NoCameraBackground);
            return;
        }
        GlDirect.ClearBackground(ToRaylib(camera.Background));
        list.Collect(scene, camera, height);

        Begin3D(CameraMatrices.View(camera), CameraMatrices.Projection(camera, (float)width / Math.Max(1, height)));
        var light = host.Lighting;
        lit?.SetLight(light.Direction, Rgb(light.LightColor), Rgb(light.Ambient), camera.Forward);
        // Copies of a mesh go in one call each where the instanced programs compiled (a rehearsal's pass of one
        // variant too, so that the driver has prepared the instanced programs as well before play).
        var batched = lit is { CanInstance: true };
        if (batched) DrawOpaqueBatched(list.Opaque, frame, variant);
        else
            foreach (ref readonly var item in list.Opaque) DrawMesh(item, opaque: true, frame, variant);
        Rlgl.DisableDepthMask();
        if (batched) DrawTransparentBatched(list.Transparent, frame, variant);
        else
            foreach (ref readonly var item in list.Transparent) DrawMesh(item, opaque: false, frame, variant);
        Rlgl.EnableDepthMask();

        // Particles are drawn with raylib's own shapes, whose winding knows nothing of the mirrored z: no culling for them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        ParticlePainter.Draw3D(host);
        End3D(width, height);
        if (variant != AllVariants) return;

        foreach (ref readonly var l in list.Labels)
        {
            var label = l.Label;
            var box = Fonts.Measure(label.Text, l.PixelHeight);
            Fonts.DrawOutlined(label.Text, l.Centre - box * 0.5f, l.PixelHeight, ToRaylib(label.Color),
                ToRaylib(label.OutlineColor), label.Outline * l.PixelHeight);
        }
        meshes.Sweep(frame);
    }

    private void DrawMesh(in DrawList.MeshItem item, bool opaque, long frame, int variant)
    {
        var r = item.Renderer;
        if (variant != AllVariants && variant != LitShader.VariantOf(r.Unlit, r.Texture != null && textures.Get(r.Texture) != null)) return;
        var gpu = meshes.Get(r.Mesh!, frame);
        var color = r.Color;
        if (opaque) color = color.WithAlpha(1f);
        SetMaterial(r, color);
        // The view's mirror makes front faces clockwise; an object mirrored by a negative scale flips them back.
        SetCullFace(item.World.GetDeterminant() < 0f ? CullBack : CullFront);
        Gfx.DrawMesh(gpu, material, Matrix4x4.Transpose(item.World));
    }

    // The renderer's colour and texture, and the shader variant for its material (unlit, textured or not).
    private unsafe void SetMaterial(MeshRenderer r, Rockfall.Platform.Core.Color color)
    {
        var texture = r.Texture != null ? textures.Get(r.Texture) : null;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? white;
        if (lit != null) material.Shader = lit.Select(r.Unlit, texture != null, r.Emission, r.TextureOffset, r.TextureScale);
    }

    private void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        cullFace = -1;
    }

    private void End3D(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        SetCullFace(CullBack);
        Use2D(width, height);
    }

    private static void Use2D(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void SetCullFace(int face)
    {
        if (face == cullFace) return;
        cullFace = face;
        Rlgl.SetCullFace(face);
    }

    internal static Raylib_cs.Color ToRaylib(Rockfall.Platform.Core.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static Vector3 Rgb(Rockfall.Platform.Core.Color c) => new(c.r, c.g, c.b);

    public unsafe void Dispose()
    {
        batcher.Dispose();
        meshes.Dispose();
        textures.Dispose();
        // The material's texture slot may hold one of the library's textures; raylib would unload it again.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        if (lit != null)
        {
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            lit.Dispose();
        }
        Raylib.UnloadMaterial(material);
    }
}
