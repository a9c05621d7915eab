using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>The camera rig: fits the view to the aspect, follows the cannon's height, turns with it, and jolts.</summary>
public sealed class CameraFollow : Component
{
    public float ShakeForce = 0.1f;

    public void Jump() { }

    public void JumpBoss() { }
}
