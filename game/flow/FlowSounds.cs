using Rockfall.Platform.Audio;

namespace Rockfall.Game.Flow;

/// <summary>The controller's jingles and clicks, synthesized once: short bell-like arpeggios and a soft tick.</summary>
public static class FlowSounds
{
    /// <summary>A rising major arpeggio.</summary>
    public static readonly AudioClip Win = Arpeggio("win", 0.11f, 0.5f, 523.25f, 659.25f, 783.99f, 1046.5f);
    /// <summary>A falling minor line on a duller tone.</summary>
    public static readonly AudioClip Lose = Synth.LowPass(Arpeggio("lose", 0.17f, 0.55f, 392f, 311.13f, 261.63f, 196f), 1800f);
    /// <summary>Two quick notes up: play begins.</summary>
    public static readonly AudioClip Start = Arpeggio("start", 0.09f, 0.35f, 587.33f, 880f);
    public static readonly AudioClip Click = Synth.Tone("click", Wave.Triangle, 1500f, 0.045f, endHz: 900f, attack: 0.001f, decay: 0.012f, volume: 0.5f);
    /// <summary>A sparkle when a loot box appears.</summary>
    public static readonly AudioClip BoxAppear = Arpeggio("box-appear", 0.06f, 0.3f, 1318.5f, 1568f, 2093f);
    /// <summary>A soft thud and a chime when it opens.</summary>
    public static readonly AudioClip BoxOpen = Synth.Mix("box-open", Synth.Thud("box-open", 140f, 0.25f, 0.7f), Arpeggio("box-open", 0.07f, 0.4f, 880f, 1318.5f));
    public static readonly AudioClip CoinShower = Arpeggio("coin-shower", 0.055f, 0.25f, 1975.5f, 2349.3f, 1975.5f, 2637f, 2349.3f, 2793f);
    public static readonly AudioClip LifeShower = Arpeggio("life-shower", 0.08f, 0.4f, 659.25f, 830.6f, 987.77f, 1318.5f);

    /// <summary>Bell notes <paramref name="step"/> seconds apart, each ringing for <paramref name="ring"/> seconds.</summary>
    private static AudioClip Arpeggio(string name, float step, float ring, params float[] hz)
    {
        var notes = new AudioClip[hz.Length];
        for (var i = 0; i < hz.Length; i++)
        {
            var note = Synth.Ting(name, hz[i], ring, 0.45f);
            notes[i] = i == 0 ? note : Synth.Concat(name, Synth.Silence(name, step * i), note);
        }
        return Synth.Mix(name, notes);
    }
}
