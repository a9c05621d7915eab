namespace Rockfall.Bench;

/// <summary>
/// The processor time the calling thread has used, in milliseconds (Linux): unlike the wall clock it does not
/// count the time the thread waited while another process had its core, so the two side by side tell the game's
/// own slow frames from a busy machine's. The window's clock, shared.
/// </summary>
public static class ThreadClock
{
    public static readonly bool Available = Rockfall.Desktop.Window.ThreadTime.Available;

    /// <summary>The thread's processor time in milliseconds, or 0 where it cannot be read.</summary>
    public static double NowMs() => Rockfall.Desktop.Window.ThreadTime.NowMs();
}
