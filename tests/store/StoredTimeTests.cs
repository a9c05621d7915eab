/*
 * Checks that a time survives being written as text and read back, and that missing or unreadable
 * text counts as a very old time.
 */
using System.Globalization;
using Rockfall.Platform.Store;
using Xunit;

namespace Rockfall.Tests.Store;

public class StoredTimeTests
{
    [Fact]
    public void WrittenAndReadBackAtOnceGivesAnElapsedTimeOfZero()
    {
        var now = DateTime.Now;
        var text = StoredTime.Write(now);
        // ToBinary sets the top bit for a local time, so the number comes out negative.
        Assert.StartsWith("-", text);
        Assert.Equal(now.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.InRange(StoredTime.SecondsSince(text, now), -0.001, 0.001);
        Assert.Equal(now, DateTime.FromBinary(long.Parse(text, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void ElapsedSecondsFollowTheClock()
    {
        var then = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
        var text = StoredTime.Write(then);
        Assert.Equal(361.0, StoredTime.SecondsSince(text, then.AddSeconds(361)), 3);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    public void AnAbsentOrUnreadableTimeCountsAsLongAgo(string text)
    {
        Assert.Null(StoredTime.Read(text));
        // 1e6 seconds is about 11.6 days; Read gives null for such text, yet SecondsSince still
        // returns a number.
        Assert.True(StoredTime.SecondsSince(text, DateTime.Now) > 1e6);
    }
}
