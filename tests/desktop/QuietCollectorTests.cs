using System.Runtime;
using Rockfall.Desktop;
using Xunit;

namespace Rockfall.Tests.Desktop;

public class QuietCollectorTests
{
    [Fact]
    public void CollectsWhetherItsHoldIsStillOnOrWasEndedByAllocation()
    {
        // The window asks when the start's work is done and at every scene load: the hold from the last time may still
        // be on, or may have been ended by the game allocating past it (or by anything else in the process
        // collecting); none of it may throw.
        try
        {
            QuietCollector.Collect(everything: true);
            AllocatePast(QuietCollector.Budget);
            QuietCollector.Collect(everything: true);
            QuietCollector.Collect();
            QuietCollector.Collect();
            AllocatePast(QuietCollector.Budget);
            QuietCollector.Collect();
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }

    private static void AllocatePast(long bytes)
    {
        var junk = new List<byte[]>();
        for (long made = 0; made < 2 * bytes; made += 64 << 10) junk.Add(new byte[64 << 10]);
        junk.Clear();
    }
}
