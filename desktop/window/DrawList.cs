using System.Numerics;
using System.Runtime.InteropServices;
using Rockfall.Game.Flow;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Desktop.Window;

/// <summary>
/// What one frame draws, gathered from the scene: opaque meshes sorted front to back, transparent meshes sorted back
/// to front, and text labels sorted back to front. The lists are kept and refilled every frame.
/// </summary>
internal sealed class DrawList
{
    internal struct MeshItem
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
        public float Depth;
        // Place in the scene's order: equal depths keep it, so the picture never depends on how the sort went.
        public int Order;
    }

    internal struct LabelItem
    {
        public TextLabel Label;
        public Vector2 Centre;
        public float PixelHeight;
        public float Depth;
    }

    private static readonly Comparison<MeshItem> FarMeshFirst = static (a, b) =>
        b.Depth != a.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);
    // Opaque meshes nearest first: what lies behind them then fails the depth test before it is shaded, which saves
    // most of the sky's and the far hills' pixels (a software renderer shades every pixel that passes on the CPU).
    private static readonly Comparison<MeshItem> NearMeshFirst = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);
    private static readonly Comparison<LabelItem> FarLabelFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly List<MeshItem> opaque = new();
    private readonly List<MeshItem> transparent = new();
    private readonly List<LabelItem> labels = new();

    public ReadOnlySpan<MeshItem> Opaque => CollectionsMarshal.AsSpan(opaque);
    public ReadOnlySpan<MeshItem> Transparent => CollectionsMarshal.AsSpan(transparent);
    public ReadOnlySpan<LabelItem> Labels => CollectionsMarshal.AsSpan(labels);

    /// <summary>Refills the lists with every visible renderer and label of the scene's active objects, except those of interface models.</summary>
    public void Collect(Scene scene, Camera camera, int renderHeight)
    {
        opaque.Clear();
        transparent.Clear();
        labels.Clear();
        var eye = camera.Obj.Position;
        var forward = camera.Forward;
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            var components = obj.Components;
            for (var k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case MeshRenderer { Enabled: true, Visible: true, Mesh: not null } r:
                        // A model shown inside the interface is drawn there, by its element.
                        if (UiModel.IsInside(obj)) break;
                        var world = obj.WorldMatrix;
                        var item = new MeshItem { Renderer = r, World = world, Depth = Vector3.Dot(world.Translation - eye, forward), Order = opaque.Count + transparent.Count };
                        (r.Transparent ? transparent : opaque).Add(item);
                        break;
                    case TextLabel { Enabled: true, Visible: true, Text.Length: > 0 } label:
                        if (UiModel.IsInside(obj)) break;
                        if (LabelLayout.Place(camera, label, renderHeight, out var centre, out var px, out var depth))
                            labels.Add(new LabelItem { Label = label, Centre = centre, PixelHeight = px, Depth = depth });
                        break;
                }
            }
        }
        opaque.Sort(NearMeshFirst);
        transparent.Sort(FarMeshFirst);
        labels.Sort(FarLabelFirst);
    }

    /// <summary>The camera the scene is seen through: the one on the object tagged "MainCamera" (or below it), else the first in the scene.</summary>
    public static Camera? FindCamera(Scene scene)
    {
        foreach (var o in scene.Tagged(Tags.MainCamera))
            if (o.GetInChildren<Camera>() is { Enabled: true } tagged && tagged.Obj.ActiveInHierarchy) return tagged;
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            if (obj.Get<Camera>() is { Enabled: true } cam) return cam;
        }
        return null;
    }
}
