using System.Runtime.CompilerServices;

namespace Rockfall.Platform.Audio;

/// <summary>Plays one note of an <see cref="Instrument"/> into samples: oscillators, filter and envelopes.</summary>
internal static class InstrumentVoice
{
    public const int Rate = Mixer.Rate;

    // Pitch and filter corner change slowly, so they are worked out once a block instead of every sample.
    private const int Block = 16;

    // A fade is over when it has fallen by e^-4.6 (-40 dB); the end fade takes the rest away.
    private const float Tails = 4.6f;

    // The last few milliseconds of every note fade to silence, so a cut tail never clicks.
    private const int EndFade = 132;

    /// <summary>Frames a note held for <paramref name="gateFrames"/> sounds, release included.</summary>
    public static int Length(Instrument inst, int gateFrames)
    {
        var gate = Math.Max(1, gateFrames);
        var release = (int)Math.Ceiling(Math.Max(0.001f, inst.Release) * Tails * Rate);
        var total = gate + release;
        if (inst.Sustain <= 0f)
        {
            // Nothing is held: the note is over once its decay has died away, however long it was held.
            var decayed = (int)Math.Ceiling((Math.Max(0f, inst.Attack) + Math.Max(0.001f, inst.Decay) * Tails) * Rate);
            total = Math.Min(total, Math.Max(decayed, EndFade * 2));
        }
        return total;
    }

    /// <summary>The note <paramref name="midi"/> held for <paramref name="gateFrames"/>, at full velocity and the instrument's gain of 1.</summary>
    public static float[] Render(Instrument inst, int midi, int gateFrames)
    {
        var output = new float[Length(inst, gateFrames)];
        RenderInto(output, inst, midi, gateFrames);
        return output;
    }

    /// <summary>As <see cref="Render"/>, into the first <see cref="Length"/> samples of <paramref name="output"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RenderInto(float[] output, Instrument inst, int midi, int gateFrames)
    {
        var n = Length(inst, gateFrames);
        if (output.Length < n) throw new ArgumentException("the note needs " + n + " samples of room");
        var hz = 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);
        var noise = new Synth.Noise(inst.Seed * 7919 + midi);

        var wave = inst.Wave;
        var mode = inst.Filter;
        var body = inst.Body;
        var useFilter = mode != FilterMode.LowPass || inst.Cutoff < 20000f || inst.FilterEnv > 0f;
        var k = 2f - 2f * Math.Clamp(inst.Resonance, 0f, 0.97f);
        float ic1 = 0f, ic2 = 0f, a1 = 0f, a2 = 0f, a3 = 0f;
        var filterEnv = 1f;
        var filterMul = MathF.Exp(-Block / (Math.Max(0.001f, inst.FilterDecay) * Rate));

        var detune = inst.Detune != 0f ? (float)Math.Pow(2.0, inst.Detune / 1200.0) : 0f;
        var pw = Math.Clamp(inst.PulseWidth, 0.05f, 0.95f);
        float p1 = 0f, p2 = 0.37f, ps = 0f; // phases; the second oscillator starts apart so the pair does not cancel
        var bend = inst.PitchDrop != 0f || inst.Vibrato != 0f;
        var dropMul = MathF.Exp(-Block / (Math.Max(0.001f, inst.PitchDropTime) * Rate));
        var drop = inst.PitchDrop;
        Span<float> second = stackalloc float[Block];

        // The sound, a block at a time: oscillators, filter, body.
        for (var b = 0; b < n; b += Block)
        {
            var t = (float)b / Rate;
            var f = hz;
            if (bend)
            {
                var semis = drop;
                if (inst.Vibrato != 0f)
                    semis += inst.Vibrato / 100f * MathF.Sin(2f * MathF.PI * inst.VibratoRate * t) * Math.Min(1f, t / 0.25f);
                f = hz * Math.Pow(2.0, semis / 12.0);
                drop *= dropMul;
            }
            var dt = (float)(f / Rate);
            var block = output.AsSpan(b, Math.Min(Block, n - b));

            Oscillate(wave, block, ref p1, dt, pw, ref noise);
            if (detune != 0f)
            {
                var more = second[..block.Length];
                Oscillate(wave, more, ref p2, dt * detune, pw, ref noise);
                for (var i = 0; i < block.Length; i++) block[i] = (block[i] + more[i]) * 0.6f;
            }

            if (useFilter)
            {
                // Trapezoidal state-variable filter: stable at any corner and resonance. A corner that does not
                // move is worked out once.
                if (b == 0 || inst.FilterEnv > 0f)
                {
                    var corner = inst.Cutoff * (1f + inst.FilterEnv * filterEnv);
                    filterEnv *= filterMul;
                    var g = MathF.Tan(MathF.PI * Math.Clamp(corner, 20f, Rate * 0.45f) / Rate);
                    a1 = 1f / (1f + g * (g + k));
                    a2 = g * a1;
                    a3 = g * a2;
                }
                for (var i = 0; i < block.Length; i++)
                {
                    var x = block[i];
                    var v3 = x - ic2;
                    var v1 = a1 * ic1 + a2 * v3;
                    var v2 = ic2 + a2 * ic1 + a3 * v3;
                    ic1 = 2f * v1 - ic1;
                    ic2 = 2f * v2 - ic2;
                    block[i] = mode switch
                    {
                        FilterMode.LowPass => v2,
                        FilterMode.BandPass => v1,
                        _ => x - k * v1 - v2,
                    };
                }
            }

            if (body > 0f)
            {
                for (var i = 0; i < block.Length; i++)
                {
                    block[i] += body * Sine(ps);
                    ps = Wrap(ps + dt);
                }
            }
        }

        // The level: a linear attack, an exponential fall toward the sustain while held, an exponential release.
        var attackFrames = Math.Min(n, Math.Max(1, (int)(Math.Max(0f, inst.Attack) * Rate)));
        var gate = Math.Min(n, Math.Max(1, gateFrames));
        var sustain = Math.Clamp(inst.Sustain, 0f, 1f);
        var decayMul = MathF.Exp(-1f / (Math.Max(0.001f, inst.Decay) * Rate));
        var releaseMul = MathF.Exp(-1f / (Math.Max(0.001f, inst.Release) * Rate));
        var env = 0f;
        var rise = Math.Min(attackFrames, gate);
        for (var i = 0; i < rise; i++)
        {
            env = (float)(i + 1) / attackFrames;
            output[i] *= env;
        }
        var above = env - sustain;
        for (var i = rise; i < gate; i++)
        {
            above *= decayMul;
            output[i] *= sustain + above;
        }
        env = gate > rise ? sustain + above : env;
        for (var i = gate; i < n; i++)
        {
            env *= releaseMul;
            output[i] *= env;
        }
        var fadeFrom = Math.Max(0, n - EndFade);
        for (var i = fadeFrom; i < n; i++) output[i] *= (float)(n - 1 - i) / EndFade;
    }

    /// <summary>Fills <paramref name="into"/> with the wave, moving the phase on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Oscillate(Wave wave, Span<float> into, ref float phase, float dt, float pw, ref Synth.Noise noise)
    {
        var ph = phase;
        switch (wave)
        {
            case Wave.Sine:
                for (var i = 0; i < into.Length; i++, ph = Wrap(ph + dt)) into[i] = Sine(ph);
                break;
            case Wave.Triangle:
                for (var i = 0; i < into.Length; i++, ph = Wrap(ph + dt)) into[i] = 1f - 4f * MathF.Abs(ph - 0.5f);
                break;
            case Wave.Saw:
                for (var i = 0; i < into.Length; i++, ph = Wrap(ph + dt)) into[i] = 2f * ph - 1f - Synth.Blep(ph, dt);
                break;
            case Wave.Square:
                // A narrow pulse sits off centre; taking its mean away keeps the mix free of a steady offset.
                var offset = 2f * pw - 1f;
                for (var i = 0; i < into.Length; i++, ph = Wrap(ph + dt))
                {
                    var fall = ph - pw;
                    if (fall < 0f) fall += 1f;
                    into[i] = (ph < pw ? 1f : -1f) + Synth.Blep(ph, dt) - Synth.Blep(fall, dt) - offset;
                }
                break;
            default:
                for (var i = 0; i < into.Length; i++) into[i] = noise.Next();
                break;
        }
        phase = ph;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Wrap(float ph) => ph >= 1f ? ph - 1f : ph;

    /// <summary>A sine of a phase in [0, 1) from two parabolas: within 0.1 % of the true curve, far cheaper.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Sine(float ph)
    {
        var x = ph < 0.5f ? ph * 2f : ph * 2f - 2f; // -1 to 1, a half turn each side
        var y = 4f * x - 4f * x * MathF.Abs(x);
        return 0.225f * (y * MathF.Abs(y) - y) + y;
    }
}
