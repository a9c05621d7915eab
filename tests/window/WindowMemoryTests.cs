using Raylib_cs;
using Rockfall.Desktop.Window;
using Rockfall.Platform.Store;
using Xunit;

namespace Rockfall.Tests.Window;

public class WindowMemoryTests
{
    // Two monitors side by side, the second one taller and lower: 1920x1080 at (0, 0) and 1280x1440 at (1920, -200).
    private static readonly Rectangle[] Desk = [new(0, 0, 1920, 1080), new(1920, -200, 1280, 1440)];

    [Theory]
    [InlineData(100, 50, true)]          // on the first monitor
    [InlineData(2400, -150, true)]       // on the second, above the first one's top edge
    [InlineData(1900, 500, true)]        // across the seam
    [InlineData(-500, 100, true)]        // partly off the left edge, most of the window still showing
    [InlineData(-536, 100, true)]        // exactly the visible edge left on screen
    [InlineData(-537, 100, false)]       // less than that
    [InlineData(5000, 40, false)]        // where a monitor unplugged since used to be
    [InlineData(100, 1070, false)]       // a sliver at the bottom
    [InlineData(100, -2000, false)]      // far above
    public void ASavedPlaceCountsAsOnScreenWhenASquareOfTheWindowLiesOnAMonitor(int x, int y, bool onScreen) =>
        Assert.Equal(onScreen, WindowMemory.OnSomeMonitor(new WindowPlacement(x, y, 600, 900, false), Desk));

    [Fact]
    public void NoMonitorsMeansOffScreen() =>
        Assert.False(WindowMemory.OnSomeMonitor(new WindowPlacement(0, 0, 600, 900, false), []));
}
