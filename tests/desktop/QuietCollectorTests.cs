using System.Runtime;
using Rockfall.Desktop;
using Xunit;

namespace Rockfall.Tests.Desktop;

public class QuietCollectorTests
{
    [Fact]
    public void CollectsWhetherItsHoldIsStillOnOrWasEndedByAllocation()
    {
        // The window asks at every scene load: the hold from the last time may still be on, or may have been ended by
        // the game allocating past it (or by anything else in the process collecting); neither may throw.
        try
        {
            QuietCollector.Collect();
            QuietCollector.Collect();
            var junk = new List<byte[]>();
            for (long made = 0; made < 2 * QuietCollector.Budget; made += 64 << 10) junk.Add(new byte[64 << 10]);
            junk.Clear();
            QuietCollector.Collect();
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}
