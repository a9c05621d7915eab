using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Shop;

/// <summary>Keeps a displayed object turning about its own y axis, on real time, so it turns on while the game is frozen.</summary>
public sealed class _shopSpin : Component
{
    /// <summary>Degrees per second; the default makes one turn in 36 seconds.</summary>
    public float rSpeed = 10f;

    protected override void Frame() => Obj.RotateLocal(0f, -rSpeed * Time.UnscaledDelta, 0f);
}
