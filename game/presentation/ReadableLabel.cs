using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Presentation;

/// <summary>
/// Keeps its object's text label at least <see cref="minHeight"/> world units tall: the label follows its object's
/// scale as usual and stops shrinking there, so the number on a small rock stays readable.
/// </summary>
public sealed class ReadableLabel : Component
{
    public float minHeight = 0.5f;
    private TextLabel? label;
    private float baseSize;

    protected override void Create()
    {
        label = Get<TextLabel>();
        if (label == null) return;
        baseSize = label.Size;
        label.ScaleWithObject = false;
        Fit();
    }

    protected override void LateFrame() => Fit();

    private void Fit()
    {
        if (label == null) return;
        var scale = MathF.Abs(Obj.LossyScale.Y);
        label.Size = MathF.Max(baseSize * scale, minHeight);
    }
}
