using System.Numerics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Presentation;

/// <summary>
/// Sends something across the sky now and then: a clone of <see cref="flier"/> (which carries a
/// <see cref="jumpInOut"/>) after <see cref="firstFlight"/> seconds of play and then every <see cref="interval"/>
/// seconds, on game time, so nothing flies while the game is frozen. The last flight's clone is removed before the
/// next one starts. Fixed times, so the level's random draws stay the rocks' own.
/// </summary>
public sealed class FlierLauncher : Component
{
    public SceneObject? flier;
    public float firstFlight = 8f;
    public float interval = 34f;
    private SceneObject? current;

    protected override void Create() => InvokeRepeating(nameof(Launch), firstFlight, interval);

    private void Launch()
    {
        if (flier == null) return;
        if (current is { IsDestroyed: false }) Destroy(current);
        var start = flier.LocalPosition;
        if (flier.Get<jumpInOut>() is { } path) start = new Vector3(path.startX, path.slideYoffs, start.Z);
        current = Clone(flier, Vector3.Zero, Quaternion.Identity, Obj);
        current.LocalPosition = start;
    }
}
