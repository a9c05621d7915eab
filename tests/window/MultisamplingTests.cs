using Rockfall.Desktop.Window;
using Xunit;

namespace Rockfall.Tests.Window;

public class MultisamplingTests
{
    [Theory]
    [InlineData(false, null, false, true)]   // not Mesa's world (Windows, macOS): the driver is a card's
    [InlineData(true, null, true, true)]     // Linux with a graphics device
    [InlineData(true, null, false, false)]   // Linux without one: Mesa renders in software
    [InlineData(true, "1", true, false)]     // software rendering forced
    [InlineData(true, "true", true, false)]
    [InlineData(true, "0", true, true)]      // the variable set but off
    [InlineData(true, "false", true, true)]
    [InlineData(true, "", true, true)]
    public void TheWindowAsksForSamplesOnlyWhereAGraphicsCardDrawsIt(bool mesa, string? alwaysSoftware, bool device, bool wanted) =>
        Assert.Equal(wanted, Multisampling.Wanted(mesa, alwaysSoftware, device));
}
