/*
 * Feeds FrameStats 100 hand-made frames, each in the order BeginUpdate, EndUpdate, EndDraw, then
 * looks for fragments of the summary text.
 */
using Rockfall.Desktop.Window;
using Xunit;

namespace Rockfall.Tests.Window;

public class FrameStatsTests
{
    [Fact]
    public void TheSummaryGivesTheDrawCallsPerFrameBesideTheDrawingTime()
    {
        var stats = new FrameStats();
        // 99 ordinary frames of 100 calls (30 of them meshes) and one busy frame of 300 calls (60 meshes).
        for (var i = 0; i < 100; i++)
        {
            stats.BeginUpdate();
            stats.EndUpdate();
            stats.EndDraw(i == 50 ? 300 : 100, i == 50 ? 60 : 30);
        }
        var summary = stats.Summary();
        Assert.Contains("window: 100 frames", summary);
        Assert.Contains("drawing mean ", summary);
        // The mean is (99 * 100 + 300) / 100 = 102, and the meshes average 3030 / 100 = 30.3,
        // printed as 30.
        Assert.Contains("draw calls per frame mean 102, p99 300 (30 meshes)", summary);
    }
}
