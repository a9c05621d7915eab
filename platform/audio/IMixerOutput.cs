namespace Rockfall.Platform.Audio;

/// <summary>Something that takes the mix as it is made: the sound device, a recording.</summary>
public interface IMixerOutput
{
    /// <summary>The frames mixed in this host frame, interleaved left/right, 44.1 kHz. Valid during the call only.</summary>
    void Write(ReadOnlySpan<float> frames);
}
