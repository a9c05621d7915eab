namespace Rockfall.Desktop;

/// <summary>The game in a Raylib window: update then draw, sound streamed from the mixer.</summary>
public static partial class WindowRunner
{
    public static int Run(Session session) => RunWindow(session);

    private static partial int RunWindow(Session session);
}

/// <summary>No display to open a window on; the program says so and exits 1.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
