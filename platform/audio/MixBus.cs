namespace Rockfall.Platform.Audio;

/// <summary>Which of the mixer's two groups a sound is heard in, each with its own level and treatment.</summary>
public enum MixBus
{
    /// <summary>Sound effects, clicks and jingles: limited so that a pile-up stays clear.</summary>
    Effects,

    /// <summary>The background music: ducked under loud effects.</summary>
    Music,
}
