using System.Numerics;

namespace Rockfall.Desktop.Window;

internal sealed partial class SceneRenderer
{
    /// <summary>What copies of a mesh must share to be drawn in one call: the mesh, the shader variant and its values, the winding.</summary>
    private readonly record struct BatchKey(int Mesh, bool Unlit, uint Texture, float Emission, Vector2 Offset, Vector2 Scale, bool Mirrored);

    /// <summary>The fewest copies drawn in one call; a mesh met once is drawn as ever.</summary>
    private const int BatchFrom = 2;

    private readonly MeshBatcher batcher = new();
    private readonly Dictionary<BatchKey, int> groupOf = new();
    // Per opaque item: its group and the next item of the group; per group: its first and last item, its size, and
    // whether it has been drawn.
    private int[] itemGroup = new int[256], nextInGroup = new int[256];
    private int[] groupFirst = new int[256], groupLast = new int[256], groupSize = new int[256];
    private bool[] groupDrawn = new bool[256];

    private BatchKey KeyOf(in DrawList.MeshItem item)
    {
        var r = item.Renderer;
        var texture = r.Texture != null ? textures.Get(r.Texture) : null;
        return new BatchKey(r.Mesh!.Id, r.Unlit, texture?.Id ?? 0, r.Emission, texture != null ? r.TextureOffset : default,
            texture != null ? r.TextureScale : default, item.World.GetDeterminant() < 0f);
    }

    /// <summary>
    /// The opaque meshes, every copy of a mesh in one material drawn in one call where the first of them stood in the
    /// near-to-far order. The depth test decides what is seen, so drawing the copies together leaves the picture as
    /// it was; the copies keep their order among themselves.
    /// </summary>
    private void DrawOpaqueBatched(ReadOnlySpan<DrawList.MeshItem> items, long frame, int variant)
    {
        batcher.BeginPass();
        var n = items.Length;
        if (itemGroup.Length < n)
        {
            var size = Math.Max(n, itemGroup.Length * 2);
            itemGroup = new int[size];
            nextInGroup = new int[size];
            groupFirst = new int[size];
            groupLast = new int[size];
            groupSize = new int[size];
            groupDrawn = new bool[size];
        }
        groupOf.Clear();
        var groups = 0;
        for (var i = 0; i < n; i++)
        {
            nextInGroup[i] = -1;
            if (!InPass(items[i], variant))
            {
                itemGroup[i] = -1;
                continue;
            }
            var key = KeyOf(items[i]);
            if (groupOf.TryGetValue(key, out var g))
            {
                nextInGroup[groupLast[g]] = i;
                groupLast[g] = i;
                groupSize[g]++;
            }
            else
            {
                g = groups++;
                groupOf.Add(key, g);
                groupFirst[g] = groupLast[g] = i;
                groupSize[g] = 1;
                groupDrawn[g] = false;
            }
            itemGroup[i] = g;
        }
        for (var i = 0; i < n; i++)
        {
            var g = itemGroup[i];
            if (g < 0 || groupDrawn[g]) continue;
            groupDrawn[g] = true;
            if (groupSize[g] >= BatchFrom) DrawBatch(items, groupFirst[g], opaque: true, frame);
            else
                for (var k = groupFirst[g]; k >= 0; k = nextInGroup[k]) DrawMesh(items[k], opaque: true, frame, variant);
        }
    }

    /// <summary>
    /// The transparent meshes back to front, a run of neighbours in that order that share mesh and material drawn in
    /// one call: blending depends on the order, and a run keeps it.
    /// </summary>
    private void DrawTransparentBatched(ReadOnlySpan<DrawList.MeshItem> items, long frame, int variant)
    {
        batcher.BeginPass();
        var n = items.Length;
        if (nextInGroup.Length < n) nextInGroup = new int[Math.Max(n, nextInGroup.Length * 2)];
        for (var i = 0; i < n;)
        {
            if (!InPass(items[i], variant))
            {
                i++;
                continue;
            }
            var key = KeyOf(items[i]);
            var end = i + 1;
            while (end < n && InPass(items[end], variant) && KeyOf(items[end]) == key) end++;
            if (end - i < BatchFrom)
                for (var k = i; k < end; k++) DrawMesh(items[k], opaque: false, frame, variant);
            else
            {
                for (var k = i; k < end; k++) nextInGroup[k] = k + 1 < end ? k + 1 : -1;
                DrawBatch(items, i, opaque: false, frame);
            }
            i = end;
        }
    }

    /// <summary>True when the item is drawn in this pass: every pass of play, or a rehearsal's pass of its variant.</summary>
    private bool InPass(in DrawList.MeshItem item, int variant)
    {
        if (variant == AllVariants) return true;
        var r = item.Renderer;
        return variant == LitShader.VariantOf(r.Unlit, r.Texture != null && textures.Get(r.Texture) != null);
    }

    /// <summary>Draws the items linked from <paramref name="first"/> in one call.</summary>
    private void DrawBatch(ReadOnlySpan<DrawList.MeshItem> items, int first, bool opaque, long frame)
    {
        ref readonly var head = ref items[first];
        var r = head.Renderer;
        var texture = r.Texture != null ? textures.Get(r.Texture) : null;
        var variant = lit!.SelectInstanced(r.Unlit, texture != null, r.Emission, r.TextureOffset, r.TextureScale);
        // The view's mirror makes front faces clockwise; an object mirrored by a negative scale flips them back.
        SetCullFace(head.World.GetDeterminant() < 0f ? CullBack : CullFront);
        for (var i = first; i >= 0; i = nextInGroup[i])
        {
            ref readonly var item = ref items[i];
            var color = item.Renderer.Color;
            if (opaque) color = color.WithAlpha(1f);
            batcher.Add(Matrix4x4.Transpose(item.World), ToRaylib(color));
        }
        Gfx.DrawMeshInstanced(batcher, meshes.Get(r.Mesh!, frame), variant, (texture ?? white).Id);
    }
}
