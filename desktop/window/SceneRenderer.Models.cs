using System.Numerics;
using Raylib_cs;
using Rockfall.Platform.Ui;

namespace Rockfall.Desktop.Window;

internal sealed partial class SceneRenderer
{
    private readonly List<UiModel.Part> modelParts = new();
    // The size of the frame being drawn: the viewport to go back to after a model.
    private int frameWidth = 1, frameHeight = 1;

    /// <summary>
    /// Draws a model element's meshes into its rectangle (window pixels, y up), over what is painted there already
    /// and clipped to it, with the element's own camera and light; the 2D drawing state is restored afterwards.
    /// </summary>
    public void DrawModel(in UiNode node, long frame)
    {
        var (width, height) = (frameWidth, frameHeight);
        var model = node.Model;
        if (model == null || node.Alpha <= 0.002f) return;
        var radius = model.Gather(modelParts);
        var r = node.Rect;
        var vx = (int)MathF.Round(r.x);
        var vy = (int)MathF.Round(r.y);
        var vw = (int)MathF.Round(r.x + r.width) - vx;
        var vh = (int)MathF.Round(r.y + r.height) - vy;
        // The part of the rectangle inside the window: all that is drawn, and all whose depth is cleared.
        var cx0 = Math.Max(vx, 0);
        var cy0 = Math.Max(vy, 0);
        var cx1 = Math.Min(vx + vw, width);
        var cy1 = Math.Min(vy + vh, height);
        if (modelParts.Count == 0 || cx1 <= cx0 || cy1 <= cy0 ||
            !UiModelCamera.Frame(model, radius, vw, vh, out var view, out var projection)) return;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(cx0, cy0, cx1 - cx0, cy1 - cy0);
        // The world left its depths behind; clear them in this rectangle only, leaving the painted card as it is.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.Viewport(vx, vy, vw, vh);

        Begin3D(view, projection);
        // A light with no direction would leave the model black: it then comes from the upper left, in front.
        var light = model.LightDirection;
        if (!(light.LengthSquared() > 1e-8f) || !float.IsFinite(light.LengthSquared())) light = new Vector3(0.45f, -0.7f, 0.55f);
        lit?.SetLight(light, Rgb(model.LightColor), Rgb(model.Ambient), Vector3.UnitZ);
        foreach (var part in modelParts) DrawModelPart(part, node.Alpha, frame);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        SetCullFace(CullBack);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableScissorTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(savedModelView);
        modelParts.Clear();
    }

    private void DrawModelPart(in UiModel.Part part, float alpha, long frame)
    {
        var r = part.Renderer;
        var color = r.Color;
        // Opaque parts fade with their element (a sliding, fading panel); transparent ones keep their own alpha too.
        color = color.WithAlpha((r.Transparent ? color.a : 1f) * alpha);
        SetMaterial(r, color);
        SetCullFace(part.Matrix.GetDeterminant() < 0f ? CullBack : CullFront);
        Gfx.DrawMesh(meshes.Get(r.Mesh!, frame), material, Matrix4x4.Transpose(part.Matrix));
    }
}
