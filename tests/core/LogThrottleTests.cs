/*
 * Drives the throttle with a hand-moved clock to check when a repeated failure is logged, how the
 * silent ones are counted, and that recovery is announced once.
 */
using Rockfall.Platform.Core;
using Xunit;

namespace Rockfall.Tests.Core;

public class LogThrottleTests
{
    [Fact]
    public void ARepeatingFailureIsWarnedOncePerIntervalWithACountThenItsEndIsSaid()
    {
        var log = new Log();
        var lines = log.Capture();
        var now = 0.0;
        var throttle = new LogThrottle(log, () => now, interval: 60);
        // Failures come at 0, 2, up to 148, which makes 75. Warnings fall at 0, 60 and 120, with
        // 29 held back in between.
        for (; now < 150; now += 2) throttle.Fail("saving failed");
        Assert.Equal(["WARNING: saving failed", "WARNING: saving failed (29 more like it since the last warning)",
            "WARNING: saving failed (29 more like it since the last warning)"], lines);
        Assert.Equal(75, throttle.Failures);

        throttle.Succeed("saving works");
        // The second success adds nothing: three warnings and one recovery make four lines.
        throttle.Succeed("saving works");
        Assert.Equal("saving works (after 75 failed attempts)", lines[^1]);
        Assert.Equal(4, lines.Count);

        throttle.Fail("saving failed"); // a new run of failures is warned about at once
        Assert.Equal("WARNING: saving failed", lines[^1]);
    }
}
