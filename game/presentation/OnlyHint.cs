using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>A hint that stands in for another: at creation it hides itself when the scene shows the other one.</summary>
public sealed class OnlyHint : Component
{
    /// <summary>The name of the object whose hint this one stands in for.</summary>
    public string other = "";

    protected override void Create()
    {
        if (other.Length > 0 && Scene.Find(other) != null) Obj.SetActive(false);
    }
}
