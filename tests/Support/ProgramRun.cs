using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rockfall.Tests.Support;

/// <summary>The real game program (rockfall.dll beside the tests) run as a child process, for what only a process shows: exit codes, signals, pipes.</summary>
public static class ProgramRun
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "rockfall.dll");

    /// <summary>A start of the program with its output redirected; <paramref name="env"/> sets (or, with null, removes) variables.</summary>
    public static ProcessStartInfo Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, string? workingDir = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDir != null) start.WorkingDirectory = workingDir;
        start.ArgumentList.Add(Program);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        return start;
    }

    /// <summary>
    /// The program started in a window under a virtual X server (xvfb-run), its output redirected; the process is
    /// xvfb-run's, and the first line on standard output is the game's own process id, for signalling it.
    /// </summary>
    public static ProcessStartInfo StartWindow(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        var start = Start(args, env);
        var inner = new List<string>(start.ArgumentList);
        start.FileName = "xvfb-run";
        start.ArgumentList.Clear();
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24 -noreset", "sh", "-c", "echo $$; exec \"$@\"", "sh", "dotnet" })
            start.ArgumentList.Add(a);
        foreach (var a in inner) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>True where a virtual X server can be started for a window run (xvfb-run is on the path).</summary>
    public static bool HaveXvfb =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(d => File.Exists(Path.Combine(d, "xvfb-run")));

    /// <summary>True where a second user can be tried: the tests run as root on a machine with runuser.</summary>
    public static bool SecondUserAvailable => Environment.UserName == "root" && File.Exists("/usr/sbin/runuser");

    /// <summary>The program started as <paramref name="user"/> (through runuser), with <paramref name="env"/> set.</summary>
    public static ProcessStartInfo StartAs(string user, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null)
    {
        var start = new ProcessStartInfo("/usr/sbin/runuser") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-u", user, "--", "env" }) start.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) start.ArgumentList.Add(k + "=" + v);
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Program);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>Runs the program to its end (a minute at most, then it is killed and the run fails).</summary>
    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? env = null, string? workingDir = null)
    {
        using var p = Process.Start(Start(args, env, workingDir))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish: " + string.Join(" ", args));
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Runs a command (the program, or anything that starts it) in a virtual X server of its own, to its end: two
    /// minutes at most, then it is killed and the run fails. The server is not reset between its clients.
    /// </summary>
    public static (int code, string stdout, string stderr) RunInXvfb(string file, IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? env = null, string screen = "1280x1024x24") =>
        RunCommand("xvfb-run", ["-a", "-s", $"-screen 0 {screen} -noreset", file, .. args], env, TimeSpan.FromMinutes(2));

    /// <summary>Runs any command to its end, its output read; past <paramref name="limit"/> it is killed and the run fails.</summary>
    public static (int code, string stdout, string stderr) RunCommand(string file, IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? env, TimeSpan limit)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish: " + string.Join(" ", args));
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Sends a signal to a process (SIGTERM is 15, SIGINT 2), through the C library: a bare machine may have no kill program.</summary>
    public static void Signal(Process p, int signal)
    {
        if (kill(p.Id, signal) != 0) throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeError());
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>True when stderr holds a .NET stack trace.</summary>
    public static bool HasStackTrace(string stderr) => stderr.Contains("   at ", StringComparison.Ordinal) || stderr.Contains("Unhandled exception", StringComparison.Ordinal);
}
