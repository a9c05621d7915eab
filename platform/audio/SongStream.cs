namespace Rockfall.Platform.Audio;

/// <summary>
/// A song made as it plays, for a clip far too long to hold whole: a worker renders a few seconds ahead into a ring,
/// and the mixer reads from it on the game's thread without waiting. A mix that is not heard as it is made (a
/// headless recording) renders on the spot instead, so it holds every sample.
/// </summary>
/// <remarks>
/// One voice reads a stream at a time. A read that does not follow on from the last one (a new play, a jump) tells
/// the worker to start again from there; until it has, a heard mix gets silence.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "A song streamed to the mixer as it plays, a clip's Stream, not a System.IO.Stream.")]
public sealed class SongStream
{
    /// <summary>Seconds rendered ahead of the reader.</summary>
    public const float AheadSeconds = 3f;

    private const int Chunk = 2048;

    private readonly Song song;
    private readonly object gate = new();
    private readonly object prepareGate = new();
    private readonly float[] ring;
    private readonly int capacity;
    private SongRenderer? worker;
    // Mixes that are not heard as they are made (headless hosts, a rehearsal) each render for themselves.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, SongRenderer> inline = new();
    private volatile bool prepared;
    private float scale = 1f;

    // Under `gate`: what the reader asked for, and what the worker has put in the ring.
    private int wantedEpoch;
    private long wantedFrom;
    private long readerAt;
    private int ringEpoch = -1;
    private long ringFrom;
    private long written;
    private long lastEnd;

    public SongStream(Song song)
    {
        this.song = song;
        Frames = song.Frames;
        capacity = (int)(AheadSeconds * Mixer.Rate);
        ring = new float[capacity * 2];
    }

    public Song Song => song;

    /// <summary>Frames of one time through the song.</summary>
    public int Frames { get; }

    /// <summary>True once the song's level has been measured and its first seconds are ready.</summary>
    public bool Prepared => prepared;

    /// <summary>Frames a heard mix asked for and got as silence because the worker was behind.</summary>
    public long Missed { get; private set; }

    /// <summary>Bytes of samples this stream holds now: its ring and the notes its worker keeps for their next use.</summary>
    public long HeldBytes => ring.Length * sizeof(float) + (worker?.CachedBytes ?? 0);

    /// <summary>Measures the song's level (once, by whichever thread comes first) and readies the start.</summary>
    public void Prepare()
    {
        if (prepared) return;
        lock (prepareGate)
        {
            if (prepared) return;
            var r = new SongRenderer(song);
            r.Prepare();
            scale = r.Scale;
            worker = r;
            prepared = true;
        }
    }

    /// <summary>
    /// The worker's turn: renders ahead of the reader into the ring, starting again where a reader jumped to.
    /// True when it did some work, false when the ring was full (or the stream not prepared).
    /// </summary>
    public bool Pump()
    {
        if (!prepared) return false;
        var r = worker!;
        int epoch;
        long from, at, have;
        lock (gate)
        {
            epoch = wantedEpoch;
            if (ringEpoch != epoch)
            {
                from = wantedFrom;
                at = -1;
                have = from;
            }
            else
            {
                from = ringFrom;
                at = readerAt;
                have = written;
            }
        }
        if (at < 0 || r.Position != have)
        {
            // A new start: play up to it unheard, then fill from there.
            if (r.Position > from) r.Reset();
            r.Skip(from - r.Position);
            lock (gate)
            {
                if (wantedEpoch != epoch) return true;
                ringEpoch = epoch;
                ringFrom = from;
                written = from;
                have = from;
                at = Math.Max(readerAt, from);
            }
        }
        // The reader ran past what was rendered (the worker was starved): skip to where it is now.
        if (have < at)
        {
            r.Skip(at - have);
            lock (gate)
            {
                if (wantedEpoch != epoch) return true;
                ringFrom = written = have = at;
            }
        }
        var room = at + capacity - have;
        if (room < Chunk) return false;
        var n = (int)Math.Min(room, Chunk * 4);
        var slot = (int)(have % capacity);
        var first = Math.Min(n, capacity - slot);
        r.Render(ring.AsSpan(slot * 2, first * 2));
        if (first < n) r.Render(ring.AsSpan(0, (n - first) * 2));
        lock (gate)
        {
            if (wantedEpoch == epoch && written == have) written = have + n;
        }
        return true;
    }

    /// <summary>
    /// A mixer's read: frames from <paramref name="played"/> frames into the voice's play, into interleaved stereo
    /// <paramref name="into"/>. <paramref name="heard"/> says the mix is heard as it is made: the frames then come from
    /// the ring or are silence (one heard mix at a time); otherwise they are rendered here and now, by a renderer of
    /// <paramref name="reader"/>'s own, so mixes on several threads never share one.
    /// </summary>
    public void Read(object reader, long played, Span<float> into, bool heard)
    {
        var frames = into.Length / 2;
        if (!heard)
        {
            ReadInline(reader, played, into);
            return;
        }

        int copied;
        long from, upTo;
        lock (gate)
        {
            if (played != lastEnd && !(played == 0 && wantedEpoch == 0 && lastEnd == 0))
            {
                // Not where the last read ended: the worker starts again from here.
                wantedEpoch++;
                wantedFrom = played;
            }
            lastEnd = played + frames;
            from = ringEpoch == wantedEpoch ? Math.Max(played, ringFrom) : long.MaxValue;
            upTo = Math.Min(played + frames, ringEpoch == wantedEpoch ? written : 0);
            copied = from < upTo ? (int)(upTo - from) : 0;
        }
        into.Clear();
        if (copied > 0)
        {
            var offset = (int)(from - played);
            var slot = (int)(from % capacity);
            var first = Math.Min(copied, capacity - slot);
            ring.AsSpan(slot * 2, first * 2).CopyTo(into.Slice(offset * 2));
            if (first < copied) ring.AsSpan(0, (copied - first) * 2).CopyTo(into.Slice((offset + first) * 2));
        }
        Missed += frames - copied;
        // Only now is the room of what was read free for the worker.
        lock (gate) readerAt = played + frames;
    }

    /// <summary>The same for a caller that reads alone (a test, a measurement).</summary>
    public void Read(long played, Span<float> into, bool heard) => Read(this, played, into, heard);

    private void ReadInline(object reader, long played, Span<float> into)
    {
        Prepare();
        SongRenderer? r;
        lock (inline)
            if (!inline.TryGetValue(reader, out r))
                inline.Add(reader, r = new SongRenderer(song));
        r.SetScale(scale);
        if (r.Position > played) r.Reset();
        if (r.Position < played) r.Skip(played - r.Position);
        r.Render(into);
    }
}
