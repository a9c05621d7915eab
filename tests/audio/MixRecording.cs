using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;

namespace Rockfall.Tests.Audio;

/// <summary>Keeps everything a host's mixer makes, as separate left and right channels.</summary>
public sealed class MixRecording : IMixerOutput
{
    public readonly List<float> Left = new();
    public readonly List<float> Right = new();

    public MixRecording(Host host) => host.Mixer.Attach(this);

    public int Frames => Left.Count;

    public void Write(ReadOnlySpan<float> frames)
    {
        for (var i = 0; i + 1 < frames.Length; i += 2)
        {
            Left.Add(frames[i]);
            Right.Add(frames[i + 1]);
        }
    }

    /// <summary>Frames from the first to the last one that is not silent on either side (0 when all silent).</summary>
    public int SoundingFrames()
    {
        var first = FirstSound();
        if (first < 0) return 0;
        var last = Frames - 1;
        while (Left[last] == 0f && Right[last] == 0f) last--;
        return last - first + 1;
    }

    /// <summary>Index of the first frame that is not silent, or -1.</summary>
    public int FirstSound()
    {
        for (var i = 0; i < Frames; i++)
            if (Left[i] != 0f || Right[i] != 0f) return i;
        return -1;
    }
}
