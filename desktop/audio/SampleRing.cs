namespace Rockfall.Desktop.Audio;

/// <summary>
/// A fixed ring of interleaved stereo frames between one writer (the game's thread, each frame's mix) and one reader
/// (the sound device's thread), with no lock: each side moves only its own counter.
/// </summary>
/// <remarks>
/// A full ring takes no more frames (they are counted as dropped), so the writer never waits; the reader keeps the
/// delay short by skipping the oldest frames when it falls behind (<see cref="Skip"/>).
/// </remarks>
internal sealed class SampleRing
{
    private readonly float[] data;
    private readonly int channels;
    // Frames ever written and ever read: the writer alone moves `written`, the reader alone moves `read`.
    private long written;
    private long read;
    private long dropped;

    public SampleRing(int frames, int channels)
    {
        this.channels = channels;
        Capacity = frames;
        data = new float[frames * channels];
    }

    /// <summary>Frames it can hold.</summary>
    public int Capacity { get; }

    /// <summary>Frames waiting to be read.</summary>
    public int Count => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Frames thrown away so far: refused when full, or skipped by the reader.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Takes as many of the frames as there is room for, oldest first; the writer's side.</summary>
    public void Write(ReadOnlySpan<float> frames)
    {
        var n = frames.Length / channels;
        var w = written;
        var room = Capacity - (int)(w - Volatile.Read(ref read));
        if (n > room)
        {
            Interlocked.Add(ref dropped, n - room);
            n = room;
        }
        if (n <= 0) return;
        var tail = (int)(w % Capacity);
        var first = Math.Min(n, Capacity - tail);
        frames[..(first * channels)].CopyTo(data.AsSpan(tail * channels));
        frames[(first * channels)..(n * channels)].CopyTo(data);
        // The frames are in place before the reader can see them.
        Volatile.Write(ref written, w + n);
    }

    /// <summary>Throws away the oldest <paramref name="frames"/> frames; the reader's side.</summary>
    public void Skip(int frames)
    {
        var r = read;
        var n = Math.Clamp(frames, 0, (int)(Volatile.Read(ref written) - r));
        Interlocked.Add(ref dropped, n);
        Volatile.Write(ref read, r + n);
    }

    /// <summary>Moves up to <paramref name="into"/>'s length of frames out, oldest first; returns the frames moved. The reader's side.</summary>
    public int Read(Span<float> into)
    {
        var r = read;
        var n = Math.Min((int)(Volatile.Read(ref written) - r), into.Length / channels);
        var head = (int)(r % Capacity);
        var first = Math.Min(n, Capacity - head);
        data.AsSpan(head * channels, first * channels).CopyTo(into);
        data.AsSpan(0, (n - first) * channels).CopyTo(into[(first * channels)..]);
        // The frames are copied out before the writer may reuse their room.
        Volatile.Write(ref read, r + n);
        return n;
    }
}
