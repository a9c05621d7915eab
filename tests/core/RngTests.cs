/*
 * Checks the random source through its draws: half-open and inclusive ranges, equal results for
 * equal seeds, and values queued ahead of the generator. Each test makes and seeds its own Rng, so
 * no state passes between them.
 */
using Rockfall.Platform.Core;
using Xunit;

namespace Rockfall.Tests.Core;

public class RngTests
{
    [Fact]
    public void DrawsStayInTheirRangesAndReachBothEndsWhereIncluded()
    {
        var r = new Rng();
        r.Seed(42);
        var seen = new HashSet<int>();
        var inclusive = new HashSet<int>();
        // Three values per range against 2000 draws: a missing end could hardly be chance.
        for (var i = 0; i < 2000; i++)
        {
            var a = r.Range(0, 3);
            Assert.InRange(a, 0, 2);
            seen.Add(a);
            inclusive.Add(r.RangeInclusive(6, 8));
            var f = r.Range(0.6f, 1.2f);
            Assert.InRange(f, 0.6f, 1.2f);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x));
        Assert.Equal(new[] { 6, 7, 8 }, inclusive.OrderBy(x => x));
    }

    [Fact]
    public void TheSameSeedGivesTheSameDrawsAndForcedDrawsComeFirst()
    {
        var a = new Rng();
        var b = new Rng();
        a.Seed(36000);
        b.Seed(36000);
        for (var i = 0; i < 20; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        // The queue serves both overloads in order.
        a.Force(3, 0.5);
        Assert.Equal(3, a.Range(0, 12));
        Assert.Equal(0.5f, a.Range(0f, 1f));
        Assert.Equal(0, a.ForcedLeft);
    }
}
