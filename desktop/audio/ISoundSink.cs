namespace Rockfall.Desktop.Audio;

/// <summary>Where the feeder's sound goes: a sound card's stream, or a stand-in in the tests.</summary>
/// <remarks>Every call returns at once: a sink never waits for its device.</remarks>
internal interface ISoundSink
{
    /// <summary>Frames it would take now without waiting; below 0 when the device has gone.</summary>
    int Room();

    /// <summary>Hands over interleaved 16-bit stereo frames; returns the frames taken, below 0 when the device has gone.</summary>
    int Write(ReadOnlySpan<short> frames);

    void Close();
}
