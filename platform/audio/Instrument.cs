namespace Rockfall.Platform.Audio;

/// <summary>What a filter lets through.</summary>
public enum FilterMode
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>
/// The sound of one instrument of a <see cref="Song"/>: oscillators, an attack-decay-sustain-release envelope, a
/// resonant filter that can open with the envelope, a pitch drop for thumps and a vibrato for leads.
/// </summary>
/// <remarks>Settings are read when a song is rendered; an instrument is not changed by playing it.</remarks>
public sealed class Instrument
{
    public string Name { get; init; } = "instrument";

    public Wave Wave { get; init; } = Wave.Saw;

    /// <summary>A second oscillator this many cents above the first; 0 plays one oscillator.</summary>
    public float Detune { get; init; }

    /// <summary>Level of a pure sine at the note's pitch under the oscillators: weight for a bass whose filter thins it.</summary>
    public float Body { get; init; }

    /// <summary>Share of the period a square wave stays high (0.5 is a plain square, smaller is thinner).</summary>
    public float PulseWidth { get; init; } = 0.5f;

    /// <summary>Seconds to rise to full level.</summary>
    public float Attack { get; init; } = 0.005f;

    /// <summary>Time constant in seconds of the fall from full level toward <see cref="Sustain"/>.</summary>
    public float Decay { get; init; } = 0.2f;

    /// <summary>Level held while the note is held, 0 to 1.</summary>
    public float Sustain { get; init; } = 0.7f;

    /// <summary>Time constant in seconds of the fade after the note is let go.</summary>
    public float Release { get; init; } = 0.05f;

    public FilterMode Filter { get; init; } = FilterMode.LowPass;

    /// <summary>Filter corner in Hz; at or above 20 kHz a low-pass is left out.</summary>
    public float Cutoff { get; init; } = 20000f;

    /// <summary>0 is a smooth corner; toward 1 the corner rings.</summary>
    public float Resonance { get; init; }

    /// <summary>How far the envelope opens the filter: the corner at full level is <see cref="Cutoff"/> x (1 + this).</summary>
    public float FilterEnv { get; init; }

    /// <summary>Time constant in seconds of the filter's own envelope, which closes faster than the level falls.</summary>
    public float FilterDecay { get; init; } = 0.15f;

    /// <summary>Semitones above the note the sound starts at, falling to the note (a drum's thump).</summary>
    public float PitchDrop { get; init; }

    /// <summary>Time constant in seconds of that fall.</summary>
    public float PitchDropTime { get; init; } = 0.03f;

    /// <summary>Vibrato depth in cents, fading in over the first quarter second of a note.</summary>
    public float Vibrato { get; init; }

    public float VibratoRate { get; init; } = 5.5f;

    /// <summary>Output level of a full-velocity note.</summary>
    public float Gain { get; init; } = 0.5f;

    /// <summary>Where the instrument stands: -1 full left, 0 the middle, 1 full right.</summary>
    public float Pan { get; init; }

    /// <summary>Share of the instrument sent to the song's echo.</summary>
    public float Echo { get; init; }

    /// <summary>The note a drum hit ("x") plays, as a MIDI number (69 is A 440 Hz).</summary>
    public int HitNote { get; init; } = 36;

    /// <summary>False keeps the written pitch when the song is moved to another key (drums).</summary>
    public bool FollowsKey { get; init; } = true;

    /// <summary>Seed of the noise wave, so a hit sounds the same on every run.</summary>
    public int Seed { get; init; } = 1;
}
