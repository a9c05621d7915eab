using System.Runtime;
using Rockfall.Desktop.Window;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Desktop;

/// <summary>
/// The collector's hold is process-wide, so these run alone: a neighbour allocating in parallel would end it.
/// </summary>
[Collection(HeavyTests.Name)]
public class QuietCollectorTests
{
    [Fact]
    public void ACollectionAtAChosenMomentThenHoldsTheCollectorOffWhileTheGameAllocatesLittle()
    {
        try
        {
            var young = GC.CollectionCount(1);
            var old = GC.CollectionCount(2);
            QuietCollector.Collect();
            Assert.True(GC.CollectionCount(1) > young, "the young generations were not collected");
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

            // A level's worth of allocation goes by without a collection.
            var before = GC.CollectionCount(0);
            Allocate(4L << 20);
            Assert.Equal(before, GC.CollectionCount(0));
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

            // Once the start's work is done, everything is collected, the oldest generation too.
            QuietCollector.Collect(everything: true);
            Assert.True(GC.CollectionCount(2) > old, "the oldest generation was not collected");
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            EndHold();
        }
    }

    [Fact]
    public void AllocatingPastTheBudgetEndsTheHoldAndTheNextChosenMomentTakesItUpAgain()
    {
        try
        {
            QuietCollector.Collect();
            Allocate(2 * QuietCollector.Budget);
            // The collector stepped in as it would have without the hold.
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

            // Asked with the hold ended, or twice in a row with it still on, it collects and holds again.
            QuietCollector.Collect();
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            var young = GC.CollectionCount(1);
            QuietCollector.Collect();
            Assert.True(GC.CollectionCount(1) > young);
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            EndHold();
        }
    }

    private static void EndHold()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
    }

    private static void Allocate(long bytes)
    {
        var junk = new List<byte[]>();
        for (long made = 0; made < bytes; made += 64 << 10) junk.Add(new byte[64 << 10]);
        GC.KeepAlive(junk);
    }
}
