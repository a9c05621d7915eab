using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rockfall.Platform;

/// <summary>
/// A piece of music written as patterns for instruments, bar by bar, rendered to one mono loop: a tempo, a key
/// that moves every pitched note, a swing, and an echo that the instruments send to.
/// </summary>
/// <remarks>
/// The loop has no seam: whatever rings past the last bar (note tails, echoes) sounds again over the first bars,
/// as it would when the piece plays round. The length is a whole number of steps of a whole number of samples, so
/// a looping source lands back on the first beat exactly.
/// </remarks>
public sealed class Song
{
    /// <summary>Steps in a bar: sixteenth notes of a 4/4 bar.</summary>
    public const int StepsPerBar = 16;

    private readonly List<Line> lines = new();

    public Song(string name, float bpm, int bars, int key = 0)
    {
        if (!(bpm > 0f)) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "a tempo must be above 0");
        if (bars < 1) throw new ArgumentOutOfRangeException(nameof(bars), bars, "a song needs at least one bar");
        Name = name;
        Bpm = bpm;
        Bars = bars;
        Key = key;
    }

    public string Name { get; }

    /// <summary>Beats (quarter notes) a minute.</summary>
    public float Bpm { get; }

    public int Bars { get; }

    /// <summary>Semitones every pitched note moves, so a piece written in one key plays in another.</summary>
    public int Key { get; }

    /// <summary>Share of a step every second sixteenth comes late: 0 is straight, 0.33 a strong shuffle.</summary>
    public float Swing { get; init; }

    /// <summary>Steps between an echo and the sound it repeats (3 is a dotted eighth).</summary>
    public float EchoSteps { get; init; } = 3f;

    /// <summary>Share of each echo fed back into the next.</summary>
    public float EchoFeedback { get; init; } = 0.35f;

    /// <summary>Level of the echoes in the mix.</summary>
    public float EchoLevel { get; init; } = 0.5f;

    /// <summary>Echoes lose their highs above this corner in Hz, each repeat a little duller.</summary>
    public float EchoTone { get; init; } = 3500f;

    /// <summary>The loudest sample of the finished loop; with <see cref="Loudness"/> set, the most it may reach.</summary>
    public float Peak { get; init; } = 0.9f;

    /// <summary>
    /// The level (root mean square) the finished loop is brought to, so that pieces of different make-up sound
    /// equally loud; 0 leaves the loudest sample at <see cref="Peak"/> instead.
    /// </summary>
    public float Loudness { get; init; }

    /// <summary>Samples one step lasts.</summary>
    public int StepFrames => Math.Max(1, (int)Math.Round(Mixer.Rate * 15.0 / Bpm));

    /// <summary>Samples the whole loop lasts.</summary>
    public int Frames => Bars * StepsPerBar * StepFrames;

    public float Seconds => (float)Frames / Mixer.Rate;

    /// <summary>
    /// Plays <paramref name="pattern"/> on <paramref name="instrument"/> from bar <paramref name="fromBar"/> up to
    /// (not including) bar <paramref name="toBar"/> (the end when -1), repeated to fill the stretch and moved by
    /// <paramref name="transpose"/> semitones. Notes held past the stretch are cut at its end.
    /// </summary>
    public Song Add(Instrument instrument, string pattern, int fromBar = 0, int toBar = -1, int transpose = 0)
    {
        var to = toBar < 0 ? Bars : Math.Min(toBar, Bars);
        if (fromBar < 0 || fromBar >= to)
            throw new ArgumentOutOfRangeException(nameof(fromBar), $"bars {fromBar} to {toBar} lie outside the song's {Bars} bars");
        lines.Add(new Line(instrument, Pattern.Parse(pattern), fromBar * StepsPerBar, to * StepsPerBar, transpose));
        return this;
    }

    /// <summary>The loop as a new clip.</summary>
    public AudioClip Render()
    {
        var mix = new float[Frames];
        RenderInto(mix, new float[Frames]);
        return new AudioClip(Name, mix);
    }

    /// <summary>
    /// Renders the loop into the first <see cref="Frames"/> samples of <paramref name="mix"/>, with
    /// <paramref name="send"/> (as long) as the echo's working room. Both are overwritten.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RenderInto(float[] mix, float[] send)
    {
        var total = Frames;
        if (mix.Length < total || send.Length < total) throw new ArgumentException($"\"{Name}\" needs {total} samples of room");
        Array.Clear(mix, 0, total);
        Array.Clear(send, 0, total);

        // Patterns repeat, so most notes are the same instrument at the same pitch and length: those are made once
        // and kept until their last use; a note heard only once is made in a working buffer and not kept.
        var uses = new Dictionary<(Instrument, int, int), int>();
        ForEachNote((inst, pitch, gate, _, _) => uses[(inst, pitch, gate)] = uses.GetValueOrDefault((inst, pitch, gate)) + 1);
        var made = new Dictionary<(Instrument, int, int), float[]>();
        var once = Array.Empty<float>();
        ForEachNote((inst, pitch, gate, frame, velocity) =>
        {
            var key = (inst, pitch, gate);
            var left = uses[key] -= 1;
            ReadOnlySpan<float> sound;
            if (made.TryGetValue(key, out var kept))
            {
                sound = kept;
                if (left == 0) made.Remove(key);
            }
            else if (left > 0) sound = made[key] = InstrumentVoice.Render(inst, pitch, gate);
            else
            {
                var length = InstrumentVoice.Length(inst, gate);
                if (once.Length < length) once = new float[length];
                InstrumentVoice.RenderInto(once, inst, pitch, gate);
                sound = once.AsSpan(0, length);
            }
            var gain = inst.Gain * velocity;
            AddRound(mix, send, total, frame, sound, gain, gain * inst.Echo);
        });

        EchoInto(mix, send, total);

        var peak = Synth.Peak(mix.AsSpan(0, total));
        if (peak <= 0f) return;
        var scale = Peak / peak;
        if (Loudness > 0f)
        {
            double sum = 0;
            for (var i = 0; i < total; i++) sum += mix[i] * mix[i];
            scale = Math.Min(scale, Loudness / (float)Math.Sqrt(sum / total));
        }
        for (var i = 0; i < total; i++) mix[i] *= scale;
    }

    /// <summary>Calls <paramref name="play"/> with every note the lines play: instrument, pitch, samples held, first sample, velocity.</summary>
    private void ForEachNote(Action<Instrument, int, int, int, float> play)
    {
        var step = StepFrames;
        var late = (int)Math.Round(Math.Clamp(Swing, 0f, 0.5f) * step);
        foreach (var line in lines)
        {
            var inst = line.Instrument;
            var length = line.Pattern.Steps;
            for (var start = line.From; start < line.To; start += length)
            {
                foreach (var note in line.Pattern.Notes)
                {
                    var at = start + note.Step;
                    if (at >= line.To) continue;
                    var steps = Math.Min(note.Steps, line.To - at);
                    var pitch = note.Note == PatternNote.Hit
                        ? inst.HitNote
                        : note.Note + line.Transpose + (inst.FollowsKey ? Key : 0);
                    // A swung note starts late and ends on time.
                    var delay = at % 2 == 1 ? late : 0;
                    play(inst, pitch, steps * step - delay, at * step + delay, note.Velocity);
                }
            }
        }
    }

    /// <summary>
    /// Adds a sound into the loop at <paramref name="frame"/>, and into the echo's send when it has a share there;
    /// what runs past the end comes round to the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddRound(float[] mix, float[] send, int total, int frame, ReadOnlySpan<float> sound, float gain, float sendGain)
    {
        var at = frame % total;
        var i = 0;
        while (i < sound.Length)
        {
            var run = Math.Min(sound.Length - i, total - at);
            var part = sound.Slice(i, run);
            if (sendGain > 0f) AddScaled(mix.AsSpan(at, run), send.AsSpan(at, run), part, gain, sendGain);
            else AddScaled(mix.AsSpan(at, run), part, gain);
            i += run;
            at = 0;
        }
    }

    private static void AddScaled(Span<float> into, ReadOnlySpan<float> from, float gain)
    {
        var j = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var into4 = MemoryMarshal.Cast<float, Vector<float>>(into);
            var from4 = MemoryMarshal.Cast<float, Vector<float>>(from);
            var g = new Vector<float>(gain);
            for (var k = 0; k < into4.Length; k++) into4[k] += from4[k] * g;
            j = into4.Length * Vector<float>.Count;
        }
        for (; j < into.Length; j++) into[j] += from[j] * gain;
    }

    // The same for two destinations at once, reading the sound once.
    private static void AddScaled(Span<float> into, Span<float> also, ReadOnlySpan<float> from, float gain, float alsoGain)
    {
        var j = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var into4 = MemoryMarshal.Cast<float, Vector<float>>(into);
            var also4 = MemoryMarshal.Cast<float, Vector<float>>(also);
            var from4 = MemoryMarshal.Cast<float, Vector<float>>(from);
            var g = new Vector<float>(gain);
            var h = new Vector<float>(alsoGain);
            for (var k = 0; k < into4.Length; k++)
            {
                into4[k] += from4[k] * g;
                also4[k] += from4[k] * h;
            }
            j = into4.Length * Vector<float>.Count;
        }
        for (; j < into.Length; j++)
        {
            into[j] += from[j] * gain;
            also[j] += from[j] * alsoGain;
        }
    }

    /// <summary>
    /// A feedback echo over the send, added to the mix. The echo line first hears the last seconds of the loop, so
    /// the echoes at the start carry on from the end as they do when the loop plays round.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EchoInto(float[] mix, float[] send, int total)
    {
        if (EchoLevel <= 0f) return;
        var delay = Math.Max(1, (int)Math.Round(EchoSteps * StepFrames));
        var line = new float[delay];
        var feedback = Math.Clamp(EchoFeedback, 0f, 0.95f);
        var a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(EchoTone, 20f, Mixer.Rate * 0.45f) / Mixer.Rate);
        var echo = new EchoLine(new float[delay], feedback, a);
        // Enough repeats for an echo to die away below -100 dB.
        var repeats = feedback <= 0f ? 1 : (int)Math.Ceiling(Math.Log(1e-5) / Math.Log(Math.Max(feedback, 1e-3f)));
        var warm = (int)Math.Min(total, (long)delay * Math.Max(1, repeats));
        echo.Run(send.AsSpan(total - warm, warm), Span<float>.Empty, 0f);
        echo.Run(send.AsSpan(0, total), mix.AsSpan(0, total), EchoLevel);
    }

    /// <summary>The echo's delay line: each repeat fed back a little quieter and duller.</summary>
    private struct EchoLine(float[] line, float feedback, float tone)
    {
        private float dull;
        private int pos;

        /// <summary>Feeds <paramref name="input"/> through the line, adding the echoes at <paramref name="level"/> into <paramref name="output"/> when given.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run(ReadOnlySpan<float> input, Span<float> output, float level)
        {
            var i = 0;
            while (i < input.Length)
            {
                // A stretch that stays within the ring, so the inner loop has no wrap to test.
                var run = Math.Min(input.Length - i, line.Length - pos);
                var ring = line.AsSpan(pos, run);
                var from = input.Slice(i, run);
                var d = dull;
                if (output.IsEmpty)
                {
                    for (var j = 0; j < run; j++)
                    {
                        d += tone * (ring[j] - d);
                        ring[j] = from[j] + feedback * d;
                    }
                }
                else
                {
                    var to = output.Slice(i, run);
                    for (var j = 0; j < run; j++)
                    {
                        d += tone * (ring[j] - d);
                        ring[j] = from[j] + feedback * d;
                        to[j] += level * d;
                    }
                }
                dull = d;
                pos += run;
                if (pos == line.Length) pos = 0;
                i += run;
            }
        }
    }

    private sealed record Line(Instrument Instrument, Pattern Pattern, int From, int To, int Transpose);
}
