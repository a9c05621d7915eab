namespace Rockfall.Desktop;

/// <summary>A fixed ring of interleaved stereo frames: the mix goes in each frame, the device takes whole buffers out.</summary>
/// <remarks>When it is full the oldest frames make room for the new ones, so a device that stops taking sound never holds anything up.</remarks>
internal sealed class SampleRing
{
    private readonly float[] data;
    private readonly int channels;
    private int head;

    public SampleRing(int frames, int channels)
    {
        this.channels = channels;
        Capacity = frames;
        data = new float[frames * channels];
    }

    /// <summary>Frames it can hold.</summary>
    public int Capacity { get; }

    /// <summary>Frames waiting to be read.</summary>
    public int Count { get; private set; }

    /// <summary>Frames thrown away so far to make room.</summary>
    public long Dropped { get; private set; }

    public void Write(ReadOnlySpan<float> frames)
    {
        var n = frames.Length / channels;
        if (n > Capacity)
        {
            Dropped += n - Capacity;
            frames = frames[((n - Capacity) * channels)..];
            n = Capacity;
        }
        var over = Count + n - Capacity;
        if (over > 0)
        {
            head = (head + over) % Capacity;
            Count -= over;
            Dropped += over;
        }
        var tail = (head + Count) % Capacity;
        var first = Math.Min(n, Capacity - tail);
        frames[..(first * channels)].CopyTo(data.AsSpan(tail * channels));
        frames[(first * channels)..(n * channels)].CopyTo(data);
        Count += n;
    }

    /// <summary>Throws away the oldest <paramref name="frames"/> frames.</summary>
    public void Skip(int frames)
    {
        var n = Math.Clamp(frames, 0, Count);
        head = (head + n) % Capacity;
        Count -= n;
        Dropped += n;
    }

    /// <summary>Moves up to <paramref name="into"/>'s length of frames out, oldest first; returns the frames moved.</summary>
    public int Read(Span<float> into)
    {
        var n = Math.Min(Count, into.Length / channels);
        var first = Math.Min(n, Capacity - head);
        data.AsSpan(head * channels, first * channels).CopyTo(into);
        data.AsSpan(0, (n - first) * channels).CopyTo(into[(first * channels)..]);
        head = (head + n) % Capacity;
        Count -= n;
        return n;
    }
}
