namespace Rockfall.Platform.Audio;

/// <summary>
/// Makes sound clips from scratch: tones with an attack-decay envelope and a pitch glide, filtered noise, and the
/// joining and layering of clips. Every clip is mono 44.1 kHz and comes out the same on every run.
/// </summary>
public static class Synth
{
    public const int Rate = Mixer.Rate;

    // Every clip fades out over its last few milliseconds so it never ends on a click.
    private const float Tail = 0.005f;

    /// <summary>
    /// One tone: <paramref name="wave"/> gliding from <paramref name="startHz"/> to <paramref name="endHz"/> (0 keeps
    /// the pitch), rising over <paramref name="attack"/> seconds, then falling away with the time constant
    /// <paramref name="decay"/> (infinity holds the level until the end).
    /// </summary>
    public static AudioClip Tone(string name, Wave wave, float startHz, float seconds, float endHz = 0f,
        float attack = 0.005f, float decay = float.PositiveInfinity, float volume = 0.8f, int seed = 1)
    {
        var n = FramesOf(seconds);
        var samples = new float[n];
        var f0 = Math.Max(1f, startHz);
        var f1 = endHz > 0f ? endHz : f0;
        var noise = new Noise(seed);
        var held = noise.Next();
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var hz = f0 * MathF.Pow(f1 / f0, n > 1 ? (float)i / (n - 1) : 0f);
            var ph = (float)phase;
            var dt = hz / Rate;
            var x = wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * ph),
                Wave.Square => (ph < 0.5f ? 1f : -1f) + Blep(ph, dt) - Blep((ph + 0.5f) % 1f, dt),
                Wave.Triangle => 1f - 4f * MathF.Abs(ph - 0.5f),
                Wave.Saw => 2f * ph - 1f - Blep(ph, dt),
                _ => held,
            };
            samples[i] = x * volume * Envelope(t, n, attack, decay);
            phase += hz / Rate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                held = noise.Next();
            }
        }
        return new AudioClip(name, samples);
    }

    /// <summary>
    /// White noise through a band-pass whose centre sweeps from <paramref name="lowHz"/> to <paramref name="highHz"/>
    /// as the sound swells and back as it dies away: the rush of something flying past.
    /// </summary>
    public static AudioClip Whoosh(string name = "whoosh", float seconds = 0.45f, float lowHz = 300f, float highHz = 2500f,
        float volume = 0.7f, int seed = 7)
    {
        var n = FramesOf(seconds);
        var samples = new float[n];
        var noise = new Noise(seed);
        float low = 0f, band = 0f;
        const float damping = 0.6f;
        for (var i = 0; i < n; i++)
        {
            var x = (float)i / Math.Max(1, n - 1);
            // A swell that peaks a little before the middle.
            var swell = x < 0.4f ? x / 0.4f : (1f - x) / 0.6f;
            swell *= swell;
            var hz = Math.Min(lowHz + (highHz - lowHz) * swell, Rate / 7f);
            var f = 2f * MathF.Sin(MathF.PI * hz / Rate);
            var high = noise.Next() - low - damping * band;
            band += f * high;
            low += f * band;
            samples[i] = band * volume * swell * Envelope((float)i / Rate, n, 0f, float.PositiveInfinity);
        }
        var clip = LowPass(new AudioClip(name, samples), highHz * 2f);
        Normalize(clip.Samples, volume);
        return clip;
    }

    /// <summary>A punchy firing blip: a square wave diving two octaves, with a burst of noise on its front.</summary>
    public static AudioClip Shot(string name = "shot", float hz = 880f, float seconds = 0.12f, float volume = 0.6f, int seed = 3)
    {
        var body = LowPass(Tone(name, Wave.Square, hz, seconds, endHz: hz / 4f, attack: 0.001f, decay: seconds / 3f, volume: 0.5f), hz * 6f);
        // The snap is a few milliseconds of dulled noise: enough to give the blip its edge, too little to hiss at rapid fire.
        var snap = Tone(name, Wave.Noise, Rate, Math.Min(0.02f, seconds), attack: 0.0005f, decay: 0.004f, volume: 0.5f, seed: seed);
        return Scale(Mix(name, body, LowPass(LowPass(snap, 5000f), 5000f)), volume);
    }

    /// <summary>A soft, low thud: a sine falling in pitch with a dull knock of muffled noise at its start.</summary>
    public static AudioClip Thud(string name = "thud", float hz = 110f, float seconds = 0.3f, float volume = 0.8f, int seed = 5)
    {
        var body = Tone(name, Wave.Sine, hz, seconds, endHz: hz * 0.4f, attack: 0.002f, decay: seconds / 4f, volume: 1f);
        var knock = Tone(name, Wave.Noise, Rate, Math.Min(0.04f, seconds), attack: 0.001f, decay: 0.01f, volume: 1f, seed: seed);
        return Scale(Mix(name, body, Scale(LowPass(LowPass(knock, hz * 6f), hz * 6f), 0.6f)), volume);
    }

    /// <summary>A bright bell-like "ting": two sine partials, the upper one at <paramref name="ratio"/> times the pitch and dying sooner.</summary>
    public static AudioClip Ting(string name = "ting", float hz = 1320f, float seconds = 0.45f, float volume = 0.6f, float ratio = 2.76f)
    {
        var fundamental = Tone(name, Wave.Sine, hz, seconds, attack: 0.002f, decay: seconds / 2.5f, volume: 1f);
        var partial = Tone(name, Wave.Sine, hz * ratio, seconds, attack: 0.001f, decay: seconds / 7f, volume: 0.45f);
        return Scale(Mix(name, fundamental, partial), volume);
    }

    /// <summary>The clip through a gentle low-pass filter: everything above <paramref name="hz"/> rolls off.</summary>
    public static AudioClip LowPass(AudioClip clip, float hz)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * Math.Max(1f, hz) / clip.SampleRate);
        var samples = new float[clip.Samples.Length];
        var ch = clip.Channels;
        for (var c = 0; c < ch; c++)
        {
            var y = 0f;
            for (var i = c; i < samples.Length; i += ch)
            {
                y += a * (clip.Samples[i] - y);
                samples[i] = y;
            }
        }
        return new AudioClip(clip.Name, samples, ch, clip.SampleRate);
    }

    /// <summary>Silence, to space the parts of a <see cref="Concat"/>.</summary>
    public static AudioClip Silence(string name, float seconds) => new(name, new float[FramesOf(seconds)]);

    /// <summary>The clips one after another.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        var channels = ChannelsOf(clips);
        var total = 0;
        foreach (var c in clips) total += c.Frames;
        var samples = new float[total * channels];
        var at = 0;
        foreach (var c in clips)
        {
            Add(samples, at, channels, c, 1f);
            at += c.Frames;
        }
        return new AudioClip(name, samples, channels);
    }

    /// <summary>The clips layered from the same start, as long as the longest; scaled down only if the sum would pass full scale.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        var channels = ChannelsOf(clips);
        var longest = 0;
        foreach (var c in clips) longest = Math.Max(longest, c.Frames);
        var samples = new float[longest * channels];
        foreach (var c in clips) Add(samples, 0, channels, c, 1f);
        var peak = Peak(samples);
        if (peak > 1f) Normalize(samples, 1f);
        return new AudioClip(name, samples, channels);
    }

    /// <summary>The clip at <paramref name="gain"/> times its level.</summary>
    public static AudioClip Scale(AudioClip clip, float gain)
    {
        var samples = new float[clip.Samples.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = clip.Samples[i] * gain;
        return new AudioClip(clip.Name, samples, clip.Channels, clip.SampleRate);
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>The level at time <paramref name="t"/> of a clip of <paramref name="frames"/> frames; 0 on its last frame.</summary>
    private static float Envelope(float t, int frames, float attack, float decay)
    {
        var e = attack > 0f && t < attack ? t / attack : 1f;
        if (t > attack && decay > 0f && !float.IsPositiveInfinity(decay)) e *= MathF.Exp(-(t - attack) / decay);
        var end = (float)(frames - 1) / Rate;
        var tail = Math.Min(Tail, end / 4f);
        var left = end - t;
        if (tail > 0f && left < tail) e *= Math.Max(0f, left / tail);
        return e;
    }

    // Rounds off the jump of a square or saw wave over one sample on either side, which keeps the upper
    // harmonics from folding back down as a metallic whine.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            var x = t / dt;
            return x + x - x * x - 1f;
        }
        if (t > 1f - dt)
        {
            var x = (t - 1f) / dt;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    private static void Add(float[] into, int atFrame, int channels, AudioClip clip, float gain)
    {
        if (clip.SampleRate != Rate)
            throw new ArgumentException($"clip \"{clip.Name}\" is at {clip.SampleRate} Hz; only {Rate} Hz clips can be joined");
        var s = clip.Samples;
        for (var i = 0; i < clip.Frames; i++)
        {
            var o = (atFrame + i) * channels;
            if (clip.Channels == 1)
                for (var c = 0; c < channels; c++) into[o + c] += s[i] * gain;
            else
                for (var c = 0; c < channels; c++) into[o + c] += s[i * clip.Channels + Math.Min(c, clip.Channels - 1)] * gain;
        }
    }

    private static int ChannelsOf(AudioClip[] clips)
    {
        var channels = 1;
        foreach (var c in clips) channels = Math.Max(channels, Math.Min(2, c.Channels));
        return channels;
    }

    private static void Normalize(float[] samples, float to)
    {
        var peak = Peak(samples);
        if (peak <= 0f) return;
        var g = to / peak;
        for (var i = 0; i < samples.Length; i++) samples[i] *= g;
    }

    private static int FramesOf(float seconds) => (int)Math.Round(Math.Clamp(float.IsNaN(seconds) ? 0f : seconds, 0f, 600f) * Rate);

    /// <summary>A small repeatable noise source (xorshift), so a clip sounds the same on every run.</summary>
    internal struct Noise(int seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : (uint)seed * 2654435761u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
