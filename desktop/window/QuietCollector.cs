using System.Runtime;

namespace Rockfall.Desktop;

/// <summary>
/// Keeps the garbage collector's pauses out of the game's steps: garbage is collected by the game's thread between
/// frames, after a frame's picture is up, at the moments the window chooses (while the start's warm-ups run, once they
/// are done, a scene loaded), and in between collection is held off.
/// </summary>
/// <remarks>
/// Play allocates little (under 1 MB in half a minute) and a level's build about 1 MB, but the collector's young
/// generation is only a few MB here: a collection came wherever that budget ran out, in half the runs in the frame
/// that builds the level (3-6 ms of pause), otherwise in some frame of play. After each collection the process runs
/// in a no-collection region; allocating past it ends the region with an ordinary collection, as would have happened
/// without it.
/// <para>
/// The warm-ups behind the title card allocate about 130 MB on workers in half a second (the game's sounds, the code
/// readying's reflection). Left alone, the workers' collections (4-7 ms each, most of it copying what survives) fell
/// wherever the collector's budget ran out, and a title frame's step that met one stood still for it. While they run,
/// the window collects the young generation between frames once <see cref="WarmupStep"/> has been allocated, holding
/// collection off up to <see cref="WarmupHold"/> in between, so that the heap never grows far past a step's worth:
/// holding it off for all 130 MB at once left the level's build frames touching pages the collector had handed back
/// to the system (150 page faults, 0.5 ms).
/// </para>
/// </remarks>
internal static class QuietCollector
{
    /// <summary>Bytes the game may allocate between two chosen collections before the collector steps in anyway.</summary>
    public const long Budget = 32L << 20;

    /// <summary>Bytes allocated, on any thread, after which a collection between frames is due while the warm-ups run.</summary>
    public const long WarmupStep = 16L << 20;

    /// <summary>
    /// Bytes the warm-ups may allocate between two collections between frames before the collector steps in anyway: a
    /// step and the most a frame's workers allocate (the music's clips, about 22 MB at once), with room to spare.
    /// </summary>
    public const long WarmupHold = 64L << 20;

    private static long collectedAt;

    /// <summary>Collects the young generations (and an older one that is due), then holds collection off.</summary>
    public static void Collect() => Collect(1, Budget);

    /// <summary>
    /// Collects everything, the large objects the warm-ups left among it, once they are done; then holds collection off.
    /// </summary>
    public static void CollectAll() => Collect(GC.MaxGeneration, Budget);

    /// <summary>Called as the warm-ups start: collects the young generation and holds collection off for their first step.</summary>
    public static void BeginWarmups() => Collect(0, WarmupHold);

    /// <summary>
    /// Called between frames while the warm-ups run: collects the young generation once they have allocated a step's
    /// worth since the last collection, then holds collection off for the next.
    /// </summary>
    public static void CollectIfDue()
    {
        if (GC.GetTotalAllocatedBytes(precise: false) - collectedAt >= WarmupStep) Collect(0, WarmupHold);
    }

    private static void Collect(int generation, long hold)
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try { GC.EndNoGCRegion(); }
            catch (InvalidOperationException) { }
        }
        GC.Collect(generation, GCCollectionMode.Forced, blocking: true);
        collectedAt = GC.GetTotalAllocatedBytes(precise: false);
        try { GC.TryStartNoGCRegion(hold, disallowFullBlockingGC: true); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { }
    }
}
