using System.Runtime;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Keeps the garbage collector's pauses out of the game's steps: the window collects between frames, after a frame's
/// picture is up, at the moments it chooses (a scene loaded, the start's work done), and after each collection holds
/// collection off until <see cref="Budget"/> more bytes have been allocated.
/// </summary>
/// <remarks>
/// Play allocates little (under 1 MB in half a minute) and a level's build about 1 MB, but the collector's young
/// generation is only a few MB: left to itself it collected wherever that budget ran out, often in the frame that
/// builds the level (3-6 ms). Allocating past the hold ends it with an ordinary collection, as would have happened
/// without it.
/// </remarks>
internal static class QuietCollector
{
    /// <summary>Bytes the game may allocate between two chosen collections before the collector steps in anyway.</summary>
    public const long Budget = 32L << 20;

    /// <summary>
    /// Collects between frames, the young generations (and an older one that is due) or, once the start's work is
    /// done, everything it left; then holds collection off.
    /// </summary>
    public static void Collect(bool everything = false)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try { GC.EndNoGCRegion(); }
            catch (InvalidOperationException) { }
        }
        GC.Collect(everything ? GC.MaxGeneration : 1, GCCollectionMode.Forced, blocking: true);
        try { GC.TryStartNoGCRegion(Budget, disallowFullBlockingGC: true); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { }
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Count++;
        Longest = Math.Max(Longest, ms);
    }

    /// <summary>Collections made between frames so far.</summary>
    public static int Count { get; private set; }

    /// <summary>The longest of them, in milliseconds, hold included.</summary>
    public static double Longest { get; private set; }

    /// <summary>A line for the verbose summary.</summary>
    public static string Summary() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"collections between frames: {Count}, the longest {Longest:F1} ms");
}
