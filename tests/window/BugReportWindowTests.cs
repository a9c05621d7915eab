using System.Diagnostics;
using System.Globalization;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Window;

/// <summary>
/// A bug report as a player files one: the game recorded in its window, killed with SIGKILL in the middle of a level,
/// and the recording replayed headless on a machine in another time zone.
/// </summary>
public sealed class BugReportWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-report-" + Guid.NewGuid().ToString("N"));

    public BugReportWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [XvfbFact]
    public async Task AWindowRecordingKilledMidLevelReplaysHeadlessInAnotherZoneUpToTheKill()
    {
        var file = Path.Combine(dir, "bug.replay");
        using var p = Process.Start(ProgramRun.StartWindow(["--data-dir", Path.Combine(dir, "data"), "--autoplay", "--scene", "Game Scene", "--record", file],
            new Dictionary<string, string?> { ["TZ"] = "America/New_York" }))!;
        try
        {
            var pid = int.Parse((await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)))!, CultureInfo.InvariantCulture);
            // Mid-level: once the recording holds its first state check, ten seconds into play (10-25 s after the
            // start at a load of 75 on 15 cores). The recorder writes about once a second, so the file is looked at
            // ten times a second, not in a spin that takes a core from the window it waits for; the wait ends at once
            // when the window does. Its bound only guards against a hang, and says so if it is ever reached.
            var watch = Stopwatch.StartNew();
            while (!(File.Exists(file) && File.ReadAllText(file).Contains("\n600 hash ")))
            {
                if (p.WaitForExit(TimeSpan.FromMilliseconds(100)))
                    Assert.Fail("the window ended before it was killed: " + await p.StandardError.ReadToEndAsync());
                if (watch.Elapsed > TimeSpan.FromMinutes(3))
                    Assert.Fail("the recording held no state check after 3 minutes: " + (File.Exists(file) ? File.ReadLines(file).LastOrDefault() : "no file"));
            }
            ProgramRun.Signal(Process.GetProcessById(pid), 9);
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        Assert.DoesNotContain(" end ", File.ReadAllText(file));
        var (code, output, errors) = ProgramRun.Run(["--headless", "--replay", file], new Dictionary<string, string?> { ["TZ"] = "Asia/Tokyo" });
        Assert.True(code == 0, errors);
        Assert.Matches(@"the recording ends at frame \d+ without its end mark: the game stopped there; [1-9]\d* state checks agreed", output);
    }
}
