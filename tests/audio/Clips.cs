using Rockfall.Platform.Audio;

namespace Rockfall.Tests.Audio;

/// <summary>Clips whose output is easy to predict.</summary>
public static class Clips
{
    /// <summary>A steady level: resampling and looping leave it unchanged, so every mixed sample is level x gain.</summary>
    public static AudioClip Level(float seconds, float level = 0.5f, int channels = 1)
    {
        var frames = (int)Math.Round(seconds * Mixer.Rate);
        var samples = new float[frames * channels];
        Array.Fill(samples, level);
        return new AudioClip("level", samples, channels);
    }

    /// <summary>A stereo clip with different steady levels left and right.</summary>
    public static AudioClip Stereo(float seconds, float left, float right)
    {
        var frames = (int)Math.Round(seconds * Mixer.Rate);
        var samples = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            samples[2 * i] = left;
            samples[2 * i + 1] = right;
        }
        return new AudioClip("stereo", samples, 2);
    }
}
