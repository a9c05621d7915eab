using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>The controller's short jingles and clicks, synthesized once: bright plucked tones with soft ends.</summary>
public static class FlowSounds
{
    private const int Rate = 44100;

    /// <summary>A rising major arpeggio.</summary>
    public static readonly AudioClip Win = Notes("win", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.12f, 0.5f);
    /// <summary>A falling minor line.</summary>
    public static readonly AudioClip Lose = Notes("lose", new[] { 392f, 311.13f, 261.63f, 196f }, 0.16f, 0.55f);
    /// <summary>Two quick notes up: play begins.</summary>
    public static readonly AudioClip Start = Notes("start", new[] { 587.33f, 880f }, 0.09f, 0.3f);
    public static readonly AudioClip Click = Notes("click", new[] { 1400f }, 0.03f, 0.04f);
    /// <summary>A sparkle when a loot box appears.</summary>
    public static readonly AudioClip BoxAppear = Notes("box-appear", new[] { 1318.5f, 1568f, 2093f }, 0.06f, 0.25f);
    /// <summary>A low pop and a chime when it opens.</summary>
    public static readonly AudioClip BoxOpen = Notes("box-open", new[] { 220f, 880f, 1318.5f }, 0.05f, 0.35f);
    public static readonly AudioClip CoinShower = Notes("coin-shower", new[] { 1975.5f, 2349.3f, 1975.5f, 2637f, 2349.3f, 2793f }, 0.05f, 0.2f);
    public static readonly AudioClip LifeShower = Notes("life-shower", new[] { 659.25f, 830.6f, 987.77f, 1318.5f }, 0.08f, 0.35f);

    /// <summary>Notes one after another, <paramref name="step"/> seconds apart, each ringing out for <paramref name="ring"/> seconds.</summary>
    private static AudioClip Notes(string name, float[] freqs, float step, float ring)
    {
        var total = (int)((step * (freqs.Length - 1) + ring) * Rate) + 1;
        var samples = new float[total];
        for (var n = 0; n < freqs.Length; n++)
        {
            var start = (int)(n * step * Rate);
            var length = (int)(ring * Rate);
            for (var i = 0; i < length && start + i < total; i++)
            {
                var t = i / (float)Rate;
                var attack = Math.Min(1f, t / 0.004f);
                var decay = MathF.Exp(-t * 6f / ring);
                var phase = 2f * MathF.PI * freqs[n] * t;
                // A sine with a little of its octave for a bell-like edge.
                samples[start + i] += 0.28f * attack * decay * (MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase));
            }
        }
        return new AudioClip(name, samples);
    }
}
