using System.Diagnostics;

namespace Rockfall.Tests.Support;

/// <summary>
/// The game program running headless with no frame limit, its log on standard output, for tests that signal it.
/// Disposing kills it if it is still running, so a failed test never leaves it behind.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;

    private RunningGame(Process process, Task<string> stdout, Task<string> stderr)
    {
        Process = process;
        this.stdout = stdout;
        this.stderr = stderr;
    }

    public Process Process { get; }

    /// <summary>Starts the game on <paramref name="dataDir"/> and returns once its game scene has opened, so it is listening for signals.</summary>
    public static async Task<RunningGame> Start(string dataDir)
    {
        var start = ProgramRun.Start(["--headless", "--data-dir", dataDir, "--log", "/dev/stdout"]);
        // Run as from a terminal, where Ctrl+C reaches the game. A suite started in the background (a script's "&",
        // nohup, a runner's job) hands its children SIGINT ignored, and a program that finds it ignored rightly keeps
        // it so: the interrupt would never arrive. env (coreutils) puts the default back and execs the program, so
        // the process signalled is still the game's own.
        start.ArgumentList.Insert(0, start.FileName);
        start.ArgumentList.Insert(0, "--default-signal=INT");
        start.FileName = "env";
        var p = Process.Start(start)!;
        try
        {
            // The game opens on its title card; it has started once the game scene has opened and said so.
            string? line;
            do line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            while (line != null && line != "GameStart!");
            if (line == null) throw new InvalidOperationException("the game ended before its game scene opened: " + await p.StandardError.ReadToEndAsync());
            return new RunningGame(p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
        }
        catch
        {
            p.Kill();
            p.Dispose();
            throw;
        }
    }

    /// <summary>Signals the game and waits (a minute at most) for it to end: its exit code, the rest of its log and its stderr.</summary>
    public async Task<(int code, string log, string stderr)> StopWith(int signal)
    {
        ProgramRun.Signal(Process, signal);
        await Process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return (Process.ExitCode, await stdout, await stderr);
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill();
        Process.Dispose();
    }
}
