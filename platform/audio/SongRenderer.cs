using System.Runtime.CompilerServices;

namespace Rockfall.Platform.Audio;

/// <summary>
/// Plays a <see cref="Song"/> into stereo samples a stretch at a time, on and on: each note is made when it starts
/// and added while it sounds, the echo runs along, and at the end of the last bar the song starts again with its
/// tails and echoes still ringing. Only the notes sounding now are held, so a long song needs little memory.
/// </summary>
internal sealed class SongRenderer
{
    // The notes played most often a time round are kept for their next use, up to this many samples in all; the rest
    // are made each time they play.
    private const int CacheSamples = 1 << 19;

    private readonly Song song;
    private readonly NoteEvent[] notes;
    private readonly int total;
    private readonly List<Sounding> sounding = new();
    private readonly Dictionary<(Instrument, int, int), float[]> made = new();
    private readonly HashSet<(Instrument, int, int)> keep = new();
    private int cached;
    private readonly float[] lineL, lineR;
    private readonly float feedback, cross, tone, echoLevel;
    private float[] sendL = new float[1024], sendR = new float[1024];
    // Notes that are made each time they play are made into buffers kept from earlier notes, by power-of-two size, so
    // a song that plays on and on stops allocating once every size it needs has been made once: a held chord's note is
    // a few hundred KB, and left to the collector those buffers grew the process by a hundred MB between collections.
    private readonly Stack<float[]>[] spare = new Stack<float[]>[31];
    private readonly Stack<Sounding> idle = new();
    private int next;
    private long passStart;
    private int linePos;
    private float dullL, dullR;

    public SongRenderer(Song song)
    {
        this.song = song;
        notes = song.Notes();
        total = song.Frames;
        ChooseKept();
        var delay = Math.Max(1, (int)Math.Round(song.EchoSteps * song.StepFrames));
        lineL = new float[delay];
        lineR = new float[delay];
        feedback = Math.Clamp(song.EchoFeedback, 0f, 0.95f);
        cross = Math.Clamp(song.EchoCross, 0f, 1f);
        tone = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(song.EchoTone, 20f, Mixer.Rate * 0.45f) / Mixer.Rate);
        echoLevel = Math.Max(0f, song.EchoLevel);
    }

    /// <summary>The gain that brings the song to its loudness (or its peak); 1 until <see cref="Prepare"/> has measured it.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Uses a gain measured before (by another renderer of the same song).</summary>
    public void SetScale(float gain) => Scale = gain;

    /// <summary>Frames played since the start.</summary>
    public long Position { get; private set; }

    /// <summary>Bytes of notes kept for their next use.</summary>
    public long CachedBytes => (long)cached * sizeof(float);

    /// <summary>
    /// Plays the song once round, measuring it, to set <see cref="Scale"/>; then starts again from the top, or, with
    /// <paramref name="goOn"/>, carries on into the second time round.
    /// </summary>
    public void Prepare(bool goOn = false)
    {
        Reset();
        Scale = 1f;
        var buffer = new float[4096 * 2];
        double sum = 0;
        var peak = 0f;
        for (long done = 0; done < total;)
        {
            var n = (int)Math.Min(4096, total - done);
            var part = buffer.AsSpan(0, n * 2);
            Render(part);
            foreach (var x in part)
            {
                sum += x * x;
                peak = Math.Max(peak, Math.Abs(x));
            }
            done += n;
        }
        var scale = peak > 0f ? song.Peak / peak : 1f;
        if (song.Loudness > 0f && sum > 0) scale = Math.Min(scale, song.Loudness / (float)Math.Sqrt(sum / (2.0 * total)));
        if (!goOn) Reset();
        Scale = scale;
    }

    /// <summary>Back to the top of the song, nothing sounding.</summary>
    public void Reset()
    {
        for (var k = sounding.Count - 1; k >= 0; k--) Finish(sounding[k]);
        sounding.Clear();
        Array.Clear(lineL);
        Array.Clear(lineR);
        next = 0;
        passStart = 0;
        linePos = 0;
        dullL = dullR = 0f;
        Position = 0;
    }

    /// <summary>Plays <paramref name="frames"/> frames without keeping them.</summary>
    public void Skip(long frames)
    {
        var buffer = new float[4096 * 2];
        while (frames > 0)
        {
            var n = (int)Math.Min(4096, frames);
            Render(buffer.AsSpan(0, n * 2));
            frames -= n;
        }
    }

    /// <summary>The next frames of the song into interleaved stereo <paramref name="into"/>, overwriting it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> into)
    {
        var frames = into.Length / 2;
        into.Clear();
        if (frames == 0) return;
        if (sendL.Length < frames)
        {
            sendL = new float[frames];
            sendR = new float[frames];
        }
        var sl = sendL.AsSpan(0, frames);
        var sr = sendR.AsSpan(0, frames);
        sl.Clear();
        sr.Clear();

        // The notes that start within this stretch join those sounding; the song comes round at its end.
        var end = Position + frames;
        while (true)
        {
            if (next >= notes.Length)
            {
                // Every note of this time round has started; the next time round begins at the end of the last bar.
                if (passStart + total >= end) break;
                next = 0;
                passStart += total;
                continue;
            }
            var at = passStart + notes[next].Frame;
            if (at >= end) break;
            Begin(notes[next], (int)(at - Position));
            next++;
        }

        for (var k = sounding.Count - 1; k >= 0; k--)
        {
            var n = sounding[k];
            var from = Math.Max(0, n.Wait);
            var count = Math.Min(frames - from, n.Length - n.At);
            if (count > 0)
            {
                var src = n.Samples.AsSpan(n.At, count);
                for (var i = 0; i < count; i++)
                {
                    var x = src[i];
                    var o = (from + i) * 2;
                    into[o] += x * n.Left;
                    into[o + 1] += x * n.Right;
                    sl[from + i] += x * n.SendLeft;
                    sr[from + i] += x * n.SendRight;
                }
                n.At += count;
            }
            n.Wait = Math.Max(0, n.Wait - frames);
            if (n.At >= n.Length)
            {
                sounding.RemoveAt(k);
                Finish(n);
            }
        }

        if (echoLevel > 0f) Echo(into, sl, sr);
        if (Scale != 1f)
            for (var i = 0; i < into.Length; i++) into[i] *= Scale;
        Position = end;
    }

    // The notes that save the most making when kept (plays a time round), first, until the room is taken; in the order
    // they first play among equals, so the choice is the same on every run.
    private void ChooseKept()
    {
        var uses = new Dictionary<(Instrument, int, int), (int Count, int First)>();
        for (var i = 0; i < notes.Length; i++)
        {
            var n = notes[i];
            var key = (n.Instrument, n.Pitch, n.Gate);
            uses[key] = uses.TryGetValue(key, out var u) ? (u.Count + 1, u.First) : (1, i);
        }
        var order = new List<((Instrument, int, int) Key, int Count, int First)>();
        foreach (var (key, u) in uses)
            if (u.Count > 1) order.Add((key, u.Count, u.First));
        order.Sort((a, b) => a.Count != b.Count ? b.Count.CompareTo(a.Count) : a.First.CompareTo(b.First));
        var room = CacheSamples;
        foreach (var (key, _, _) in order)
        {
            var length = InstrumentVoice.Length(key.Item1, key.Item3);
            if (length > room) continue;
            room -= length;
            keep.Add(key);
        }
    }

    private void Begin(NoteEvent e, int wait)
    {
        var inst = e.Instrument;
        var key = (inst, e.Pitch, e.Gate);
        var pooled = false;
        int length;
        if (made.TryGetValue(key, out var samples)) length = samples.Length;
        else if (keep.Contains(key) && cached + (length = InstrumentVoice.Length(inst, e.Gate)) <= CacheSamples)
        {
            samples = InstrumentVoice.Render(inst, e.Pitch, e.Gate);
            made[key] = samples;
            cached += samples.Length;
        }
        else
        {
            length = InstrumentVoice.Length(inst, e.Gate);
            samples = Rent(length);
            InstrumentVoice.RenderInto(samples, inst, e.Pitch, e.Gate);
            pooled = true;
        }
        // Equal power across the field, so a note keeps its loudness wherever it is placed; the middle is 1 on both sides.
        var p = Math.Clamp(inst.Pan, -1f, 1f);
        var left = MathF.Sqrt(1f - p);
        var right = MathF.Sqrt(1f + p);
        var gain = inst.Gain * e.Velocity;
        var send = gain * inst.Echo;
        var n = idle.Count > 0 ? idle.Pop() : new Sounding();
        n.Samples = samples;
        n.Length = length;
        n.Pooled = pooled;
        n.At = 0;
        n.Wait = wait;
        (n.Left, n.Right, n.SendLeft, n.SendRight) = (gain * left, gain * right, send * left, send * right);
        sounding.Add(n);
    }

    // A buffer of at least the length, from those kept, else a new one of the next power of two.
    private float[] Rent(int length)
    {
        var bucket = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)Math.Max(1, length - 1));
        var kept = spare[bucket] ??= new Stack<float[]>();
        return kept.Count > 0 ? kept.Pop() : new float[1 << bucket];
    }

    // A note that has sounded gives its buffer back (unless it is a kept note) and its record for the next note.
    private void Finish(Sounding n)
    {
        if (n.Pooled)
            spare[System.Numerics.BitOperations.Log2((uint)n.Samples.Length)].Push(n.Samples);
        n.Samples = [];
        idle.Push(n);
    }

    /// <summary>
    /// A feedback echo for each side, each repeat a little duller; part of each side's repeat crosses to the other,
    /// so what is placed to one side answers from the other.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Echo(Span<float> into, ReadOnlySpan<float> sl, ReadOnlySpan<float> sr)
    {
        var dl = dullL;
        var dr = dullR;
        var pos = linePos;
        var keep = feedback * (1f - cross);
        var swap = feedback * cross;
        for (var i = 0; i < sl.Length; i++)
        {
            dl += tone * (lineL[pos] - dl);
            dr += tone * (lineR[pos] - dr);
            lineL[pos] = sl[i] + keep * dl + swap * dr;
            lineR[pos] = sr[i] + keep * dr + swap * dl;
            into[i * 2] += echoLevel * dl;
            into[i * 2 + 1] += echoLevel * dr;
            if (++pos == lineL.Length) pos = 0;
        }
        dullL = dl;
        dullR = dr;
        linePos = pos;
    }

    private sealed class Sounding
    {
        public float[] Samples = [];
        public int Length;
        public bool Pooled;
        public int At;
        public int Wait;
        public float Left, Right, SendLeft, SendRight;
    }
}
