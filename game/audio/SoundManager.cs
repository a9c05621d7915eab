using System.Numerics;
using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>Fire-and-forget sounds: each call makes its own short-lived sound object, so sounds overlap.</summary>
public sealed class SoundManager : Component
{
    public float volume = 1f;
    public float spatialBlend;
    public float pitch = 1f;
    public float pan;

    public void OneShotSound(AudioClip audioClip, Vector3 position) { }
}
