namespace Rockfall.Platform;

/// <summary>A particle effect on an object: bursts and continuous emission, pooled particles.</summary>
public sealed partial class ParticleEffect : Component
{
    public Color StartColor = Color.White;
    public bool PlayOnCreate;
    public bool IsPlaying { get; private set; }

    /// <summary>Starts (or restarts) the effect.</summary>
    public void Play() => IsPlaying = true;

    /// <summary>Ends emission; living particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;
}
