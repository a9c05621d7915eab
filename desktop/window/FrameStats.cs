using System.Diagnostics;
using System.Globalization;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Times each window frame's game work (input, update) and drawing, and counts its draw calls, into fixed buffers,
/// and summarises them when the window closes: frames per second, mean and 99th-percentile milliseconds (drawing up
/// to the buffer swap, so the frame limiter's wait is not counted), draw calls per frame (mean and 99th percentile,
/// and the meshes among them), bytes allocated per frame on the main thread, the worst single frame after the first
/// and when the first frame was drawn. Printed with --verbose.
/// </summary>
internal sealed class FrameStats
{
    private const int Capacity = 1 << 16;
    private readonly float[] update = new float[Capacity];
    private readonly float[] draw = new float[Capacity];
    private readonly float[] calls = new float[Capacity];
    private readonly float[] meshes = new float[Capacity];
    private readonly long started = Stopwatch.GetTimestamp();
    private long mark;
    private int count;
    private long bytesAtWarm = -1;
    private int countAtWarm;
    private long firstDrawn;
    private Worst worstUpdate, worstUpdateThread, worstDraw;

    // The slowest frame after the first (which carries the start's loading), and which frame it was.
    // For game work, also the thread's own processor time in it and the collections that fell in it.
    private struct Worst
    {
        public float Ms;
        public int Frame;
        public float ThreadMs;
        public int Collections;

        public void Note(float ms, int frame, float threadMs = 0, int collections = 0)
        {
            if (frame > 0 && ms > Ms) (Ms, Frame, ThreadMs, Collections) = (ms, frame, threadMs, collections);
        }
    }

    private double threadMark;
    private int collectedFrames;
    private int collectionsMark;

    public void BeginUpdate()
    {
        // Allocation is counted from the second second on, after loading and the first frames' caches.
        if (count == 120) (bytesAtWarm, countAtWarm) = (GC.GetAllocatedBytesForCurrentThread(), count);
        threadMark = ThreadTime.NowMs();
        collectionsMark = GC.CollectionCount(0);
        mark = Stopwatch.GetTimestamp();
    }

    public void EndUpdate()
    {
        var ms = (float)Stopwatch.GetElapsedTime(mark).TotalMilliseconds;
        update[count % Capacity] = ms;
        var threadMs = (float)(ThreadTime.NowMs() - threadMark);
        var collections = GC.CollectionCount(0) - collectionsMark;
        worstUpdate.Note(ms, count, threadMs, collections);
        if (collections > 0 && count > 0) collectedFrames++;
        // On a busy machine the wall time's worst is often a frame the thread spent waiting for its core.
        worstUpdateThread.Note(threadMs, count, threadMs, collections);
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame's drawing, which issued <paramref name="drawCalls"/> calls, <paramref name="meshCalls"/> of them meshes.</summary>
    public void EndDraw(int drawCalls, int meshCalls)
    {
        var i = count % Capacity;
        var ms = (float)Stopwatch.GetElapsedTime(mark).TotalMilliseconds;
        draw[i] = ms;
        calls[i] = drawCalls;
        meshes[i] = meshCalls;
        worstDraw.Note(ms, count);
        if (count == 0) firstDrawn = Stopwatch.GetTimestamp();
        count++;
    }

    public string Summary()
    {
        var n = Math.Min(count, Capacity);
        if (n == 0) return "window: no frames drawn";
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"window: {count} frames, {count / seconds:0.0} fps; game work mean {Mean(update, n):0.00} ms, p99 {P99(update, n):0.00} ms; " +
            $"drawing mean {Mean(draw, n):0.00} ms, p99 {P99(draw, n):0.00} ms; " +
            $"draw calls per frame mean {Mean(calls, n):0}, p99 {P99(calls, n):0} ({Mean(meshes, n):0} meshes){Allocation()}; " +
            $"worst after the first frame: game work {worstUpdate.Ms:0.0} ms (frame {worstUpdate.Frame + 1}, {worstUpdate.ThreadMs:0.0} ms of its thread's processor time, {worstUpdate.Collections} collections; by processor time {worstUpdateThread.Ms:0.0} ms, frame {worstUpdateThread.Frame + 1}; {collectedFrames} frames' game work met a collection), drawing {worstDraw.Ms:0.0} ms (frame {worstDraw.Frame + 1}); " +
            $"first frame drawn {FirstDrawnSeconds():0.000} s after the program started");
    }

    private string Allocation() => bytesAtWarm < 0 || count <= countAtWarm
        ? ""
        : string.Create(CultureInfo.InvariantCulture,
            $"; {(GC.GetAllocatedBytesForCurrentThread() - bytesAtWarm) / (double)(count - countAtWarm):0} bytes allocated per frame");

    // The process's start as the system counts it, against the moment the first frame had been drawn.
    private double FirstDrawnSeconds()
    {
        var startedAt = Process.GetCurrentProcess().StartTime;
        var drawnAt = DateTime.Now - Stopwatch.GetElapsedTime(firstDrawn);
        return (drawnAt - startedAt).TotalSeconds;
    }

    private static double Mean(float[] values, int n)
    {
        double sum = 0;
        for (var i = 0; i < n; i++) sum += values[i];
        return sum / n;
    }

    private static float P99(float[] values, int n)
    {
        var sorted = values.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(n - 1, (int)(n * 0.99))];
    }
}
