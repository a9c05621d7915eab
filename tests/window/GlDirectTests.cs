using Rockfall.Desktop.Window;
using Xunit;

namespace Rockfall.Tests.Window;

public class GlDirectTests
{
    /// <summary>
    /// The window clears depth and stencil together through raylib's own glClear pointer; a raylib build that stopped
    /// exporting it would quietly fall back to the depth-only clear, which Mesa's software renderer pays for per pixel.
    /// </summary>
    [Fact]
    public void TheShippedRaylibExportsItsGlClearEntryPoint() => Assert.True(GlDirect.HasClear);
}
