using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>Draws every canvas of the scene in 2D, lowest sorting order first.</summary>
internal static class UiPainter
{
    public static void Draw(Host host) { }
}
