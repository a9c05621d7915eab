using System.Numerics;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Presentation;

/// <summary>
/// Scrolls its renderer's texture sideways: steadily at <see cref="scrollSpeed"/> per real second, or with the
/// object's own sideways movement (a sixteenth of the texture per world unit), as a tyre tread turns.
/// </summary>
public sealed class ScrollTexture : Component
{
    private MeshRenderer? rend;
    private float offset;
    private float myX;
    public bool scrollConstant;
    public float scrollSpeed = 10f;

    /// <summary>The horizontal texture offset, kept within one repeat of the texture.</summary>
    public float Offset => offset;

    protected override void Create() => rend = Get<MeshRenderer>();

    protected override void Frame()
    {
        var x = Obj.Position.X;
        if (scrollConstant) offset += Time.UnscaledDelta * scrollSpeed;
        else offset += (x - myX) * 0.0625f;
        // The texture repeats every whole unit, so only the fraction shows; keeping only that keeps the
        // offset precise however long the game runs.
        offset -= MathF.Floor(offset);
        if (rend != null) rend.TextureOffset = new Vector2(offset, 0f);
        myX = x;
    }
}
