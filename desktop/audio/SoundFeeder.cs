using System.Diagnostics;
using Rockfall.Platform.Audio;

namespace Rockfall.Desktop.Audio;

/// <summary>
/// A thread of its own that moves the mix from the ring into a sink, paced by the wall clock: a device with no clock
/// (a null sink) that would take sound without pause gets no more than a quarter of a second ahead of real time, and
/// one that takes nothing leaves the thread waiting on nothing the game holds. Stopping it never waits on the device.
/// </summary>
internal sealed class SoundFeeder : IDisposable
{
    /// <summary>The most sound handed to the device ahead of real time, in seconds.</summary>
    public const double MostAhead = 0.25;

    /// <summary>Frames moved in one go at most.</summary>
    public const int Chunk = 1024;

    // How long the thread rests when the device has no room or is far enough ahead.
    private const double Rest = 0.005;

    // The fewest frames worth handing to a device that has no clock.
    private const int Least = 256;

    private readonly ISoundSink sink;
    private readonly SpanAction fill;
    private readonly float[] mix = new float[Chunk * Mixer.Channels];
    private readonly short[] pcm = new short[Chunk * Mixer.Channels];
    private readonly ManualResetEventSlim stopping = new(false);
    private Thread? thread;
    private double since = double.NaN;
    private long handed;
    private volatile bool lost;

    public delegate void SpanAction(Span<float> into);

    /// <param name="fill">Fills a span with the next frames of the mix (silence when there are none).</param>
    public SoundFeeder(ISoundSink sink, SpanAction fill)
    {
        this.sink = sink;
        this.fill = fill;
    }

    /// <summary>True once the device has gone (unplugged, failed): the game plays on in silence.</summary>
    public bool Lost => lost;

    /// <summary>Frames the device has taken.</summary>
    public long Handed => Interlocked.Read(ref handed);

    public void Start()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "sound out", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    private void Loop()
    {
        var clock = Stopwatch.StartNew();
        while (!stopping.IsSet)
        {
            var wait = Pump(clock.Elapsed.TotalSeconds);
            if (wait < 0) return;
            if (wait > 0) stopping.Wait(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>
    /// One turn of the feeding thread at <paramref name="now"/> seconds: hands the device what it has room for and real
    /// time allows, and says how long to rest before the next turn (0 for at once, below 0 when the device has gone).
    /// </summary>
    internal double Pump(double now)
    {
        if (lost) return -1;
        if (double.IsNaN(since)) since = now;
        var ahead = (double)handed / Mixer.Rate - (now - since);
        // Far behind (the device stalled, or the machine did): count from now, with no burst of catching up.
        if (ahead < -0.5)
        {
            since = now;
            Interlocked.Exchange(ref handed, 0);
            ahead = 0;
        }
        // Far enough ahead: rest until a worthwhile stretch may go, rather than handing over a few frames at a time.
        var allowed = (int)((MostAhead - ahead) * Mixer.Rate);
        if (allowed < Least) return Math.Min(Rest, (Least - allowed) / (double)Mixer.Rate + 0.001);
        var room = sink.Room();
        if (room < 0) return Gone();
        var frames = Math.Min(Math.Min(room, allowed), Chunk);
        if (frames <= 0) return Rest;

        var span = mix.AsSpan(0, frames * Mixer.Channels);
        fill(span);
        for (var i = 0; i < span.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(span[i], -1f, 1f) * short.MaxValue);
        var taken = sink.Write(pcm.AsSpan(0, span.Length));
        if (taken < 0) return Gone();
        Interlocked.Add(ref handed, taken);
        return taken < frames ? Rest : 0;
    }

    private double Gone()
    {
        lost = true;
        return -1;
    }

    /// <summary>Stops the thread and closes the device; a thread stuck inside the device is left behind, never waited for long.</summary>
    public void Dispose()
    {
        stopping.Set();
        var stopped = thread == null || thread.Join(TimeSpan.FromMilliseconds(100));
        // A thread still inside a call to the device owns it: closing it under that call could crash, and the
        // process is ending anyway.
        if (stopped) sink.Close();
    }
}
