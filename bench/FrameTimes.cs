/*
 * Runs a frame function through an unmeasured warm-up, then times each further call and picks the
 * median and 99th percentile from the sorted times.
 */
using System.Diagnostics;
using System.Globalization;

namespace Rockfall.Bench;

/// <summary>Times a frame function over many frames after a warm-up: median and 99th percentile, bytes allocated, gen0 collections.</summary>
public readonly record struct FrameTimes(double MedianUs, double P99Us, long Bytes, int Gen0)
{
    /// <summary>
    /// The index passed to frame carries on from the warm-up; frames must be at least 1.
    /// </summary>
    public static FrameTimes Measure(Action<int> frame, int warmup, int frames)
    {
        for (var k = 0; k < warmup; k++) frame(k);
        var times = new double[frames];
        var gc = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var k = 0; k < frames; k++)
        {
            var t = Stopwatch.GetTimestamp();
            frame(warmup + k);
            times[k] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        // Read before sorting, and counts this thread's allocations only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        // For 3000 frames these are the sorted entries 1500 and 2970.
        return new FrameTimes(times[frames / 2], times[frames * 99 / 100], allocated, GC.CollectionCount(0) - gc);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"median {MedianUs:F1} us, p99 {P99Us:F1} us per 1/60 s frame, {Bytes} bytes allocated, {Gen0} gen0 collections");
}
