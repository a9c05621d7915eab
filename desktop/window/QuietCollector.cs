using System.Runtime;

namespace Rockfall.Desktop;

/// <summary>
/// Keeps the garbage collector's pauses out of the game's steps: garbage is collected by the game's thread between
/// frames, after a frame's picture is up, at the moments the window chooses (the start's warm-ups done, a scene
/// loaded), and in between collection is held off while the game allocates little.
/// </summary>
/// <remarks>
/// Play allocates little (under 1 MB in half a minute) and a level's build about 1 MB, but the collector's young
/// generation is only a few MB here: a collection came wherever that budget ran out, in half the runs in the frame
/// that builds the level (3-6 ms of pause), otherwise in some frame of play. After each collection the process runs
/// in a no-collection region of <see cref="Budget"/> bytes; allocating past it ends the region with an ordinary
/// collection, as would have happened without it.
/// </remarks>
internal static class QuietCollector
{
    /// <summary>Bytes the game may allocate between two chosen collections before the collector steps in anyway.</summary>
    public const long Budget = 32L << 20;

    /// <summary>Collects the young generations (and an older one that is due), then holds collection off.</summary>
    public static void Collect()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try { GC.EndNoGCRegion(); }
            catch (InvalidOperationException) { }
        }
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        try { GC.TryStartNoGCRegion(Budget, disallowFullBlockingGC: true); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { }
    }
}
