using Rockfall.Desktop.Cli;

namespace Rockfall.Desktop.Window;

/// <summary>The game in a Raylib window: update then draw, sound streamed from the mixer.</summary>
public static partial class WindowRunner
{
    /// <summary>
    /// Runs the game in a window. The game's session is being built on a worker (<paramref name="building"/>) while
    /// the window opens here, the two largest parts of start-up side by side; the caller disposes the session.
    /// </summary>
    public static int Run(Options options, Task<Session> building) => RunWindow(options, building);

    private static partial int RunWindow(Options options, Task<Session> building);
}

/// <summary>No display to open a window on; the program says so and exits 1.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
