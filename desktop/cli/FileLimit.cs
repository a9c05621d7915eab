using System.Runtime.InteropServices;

namespace Rockfall.Desktop.Cli;

/// <summary>
/// The number of files the process may hold open. The runtime loads its libraries through open files and a window
/// holds a hundred or so (the display, the graphics driver, the sound device, fonts); short of them the game would
/// stop part-way, with its progress in memory. The soft limit is raised as far as the system allows, and a limit
/// still too low is said in one line before anything is loaded.
/// </summary>
public static class FileLimit
{
    /// <summary>Files a window run needs open at once, with room to spare; a headless run needs far fewer.</summary>
    public const int ForWindow = 160, ForHeadless = 64;

    private const int RLIMIT_NOFILE = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current, Maximum;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out RLimit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, in RLimit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, byte[] buffer, nint count);

    /// <summary>
    /// Writes a line to the standard error without the console's writer: short of files, the runtime cannot even
    /// load the library the console lives in.
    /// </summary>
    public static void Say(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        try { write(2, bytes, bytes.Length); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Raises the limit towards <paramref name="needed"/>; the message when it stays below, else null.</summary>
    public static string? Ensure(int needed)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (getrlimit(RLIMIT_NOFILE, out var limit) != 0 || limit.Current >= (ulong)needed) return null;
            var raised = limit with { Current = Math.Min(limit.Maximum, Math.Max((ulong)needed, 4096)) };
            if (raised.Current > limit.Current && setrlimit(RLIMIT_NOFILE, raised) == 0) limit = raised;
            if (limit.Current >= (ulong)needed) return null;
            return $"this process may open only {limit.Current} files at once (ulimit -n) and the game needs {needed}; " +
                   "nothing was started and the saved progress is as it was";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
