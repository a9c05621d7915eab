using System.Runtime.InteropServices;

namespace Rockfall.Desktop;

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

    private void OnSignal(PosixSignalContext context)
    {
        if (Volatile.Read(ref received) != 0) return; // the second one: let the system end the process
        Request(context.Signal);
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
