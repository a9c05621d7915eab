namespace Rockfall.Desktop;

/// <summary>The game in a Raylib window: update then draw, sound streamed from the mixer.</summary>
public static partial class WindowRunner
{
    /// <summary>
    /// Runs the game in a window. <paramref name="build"/> makes the game's session on a worker thread while the
    /// window opens on this one, the two largest parts of start-up side by side.
    /// </summary>
    public static int Run(Options options, Func<Session> build)
    {
        var building = Task.Run(build);
        try
        {
            return RunWindow(options, building);
        }
        finally
        {
            // A window that could not open still waits for the game it was building, to close its files.
            try { building.Wait(); }
            catch (AggregateException) { }
            if (building.IsCompletedSuccessfully) building.Result.Dispose();
        }
    }

    private static partial int RunWindow(Options options, Task<Session> building);
}

/// <summary>No display to open a window on; the program says so and exits 1.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
