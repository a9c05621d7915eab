using System.Runtime.InteropServices;

namespace Rockfall.Desktop.Cli;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a request to stop after the current frame, so the run ends the ordinary
/// way: the progress is saved and the files closed. A second signal while that is under way ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received; // 0 while none has come, else the signal's number as .NET names it; set from the signal thread

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The first stop signal received, or null.</summary>
    public PosixSignal? Received => Volatile.Read(ref received) is var r && r != 0 ? (PosixSignal)r : null;

    /// <summary>The exit status of a run stopped by a signal: 130 for an interrupt (Ctrl+C), 0 for a polite request.</summary>
    public int ExitCode => Received == PosixSignal.SIGINT ? 130 : 0;

    /// <summary>Asks for a stop as a signal would (tests, and the handler itself).</summary>
    public void Request(PosixSignal signal) => Interlocked.CompareExchange(ref received, (int)signal, 0);

    /// <summary>How long the run may take to stop after a signal before the process ends without it.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(5);

    private Timer? deadline;

    private void OnSignal(PosixSignalContext context)
    {
        if (Volatile.Read(ref received) != 0) return; // the second one: let the system end the process
        Request(context.Signal);
        context.Cancel = true;
        // The run stops between frames; one stuck in a call that never returns (a device, a file system gone away)
        // would make a polite stop no stop at all.
        var number = context.Signal switch { PosixSignal.SIGINT => 2, PosixSignal.SIGHUP => 1, _ => 15 };
        deadline = new Timer(_ => GiveUp(context.Signal, number), null, Deadline, Timeout.InfiniteTimeSpan);
    }

    private static void GiveUp(PosixSignal signal, int number)
    {
        try { Console.Error.WriteLine($"rockfall: the game did not stop within {Deadline.TotalSeconds:0} s of {signal}; ending it now"); }
        catch (IOException) { }
        _exit(128 + number);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void _exit(int status);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
