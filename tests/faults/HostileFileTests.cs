using System.Runtime.InteropServices;
using System.Text.Json;
using Rockfall.Desktop.Cli;
using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Faults;

/// <summary>
/// The data folder's files as a hostile user or a broken machine leaves them: a key twice in the settings, pipes in
/// place of files, absurd stored values, a lock that cannot be taken, a torn event line. Each once stopped the game,
/// hung it or lost progress.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Launcher.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private static string[] WarningsIn(string errors) =>
        errors.Split('\n').Where(l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal)).ToArray();

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    internal static void Fifo(string path) => Assert.Equal(0, mkfifo(path, 0b110_000_000));

    [Theory]
    [InlineData("{\"window\":{\"width\":600,\"width\":700}}", "settings file")]
    [InlineData("{\"reduceMotion\":true,\"reduceMotion\":false}", "settings file")]
    [InlineData("big", "larger than")]
    [InlineData("[1,2]", "not a JSON object")]
    public void AnUnreadableSettingsFileGivesOneWarningAndTheDefaults(string content, string message)
    {
        var path = Path.Combine(dir, DeviceSettings.FileName);
        if (content == "big") File.WriteAllText(path, "{\"x\":\"" + new string('a', DeviceSettings.MaxFileBytes) + "\"}");
        else File.WriteAllText(path, content);
        // A save of the settings cut off by a kill.
        File.WriteAllText(path + ".4242.tmp", "{");
        var (code, _, errors) = Run("--headless", "--frames", "5", "--data-dir", dir);
        Assert.True(code == 0, errors);
        var warning = Assert.Single(WarningsIn(errors));
        Assert.Contains(message, warning);
        Assert.False(File.Exists(path + ".4242.tmp"));
    }

    // A pipe where a file of the data folder belongs held the start for ever, and SIGTERM could not end it. The
    // program runs as a process of its own, so that a hang fails the test (after a minute) instead of stopping it.
    [Theory]
    [InlineData(Prefs.FileName, "not a plain file")]
    [InlineData(DeviceSettings.FileName, "not a plain file")]
    [InlineData(UsageStats.FileName, "pipe that nobody reads")]
    [InlineData("log.txt", "pipe that nobody reads")]
    [InlineData(DataFolderLock.FileName, "runs without saving progress")]
    public void APipeInPlaceOfAFileIsRefusedAtOnceAndTheGamePlaysOn(string name, string message)
    {
        Fifo(Path.Combine(dir, name));
        var (code, _, errors) = ProgramRun.Run(["--headless", "--frames", "200", "--data-dir", dir, "--scene", "Game Scene"]);
        Assert.True(code == 0, errors);
        Assert.Contains(message, errors);
        Assert.False(ProgramRun.HasStackTrace(errors), errors);
    }

    [Fact]
    public void RecordingToAPipeNobodyReadsIsRefusedAtOnce()
    {
        var pipe = Path.Combine(dir, "replay.pipe");
        Fifo(pipe);
        var (code, _, errors) = ProgramRun.Run(["--headless", "--frames", "200", "--data-dir", Path.Combine(dir, "data"), "--record", pipe]);
        Assert.Equal(2, code);
        Assert.Contains("pipe that nobody reads", errors);
    }

    [Fact]
    public void RecordingToAFullDiskWarnsOnceAndTheGamePlaysOn()
    {
        var (code, _, errors) = Run("--headless", "--frames", "1300", "--data-dir", dir, "--record", "/dev/full");
        Assert.True(code == 0, errors);
        var warning = Assert.Single(WarningsIn(errors));
        Assert.Contains("cannot be written any further", warning);
        Assert.True(File.Exists(Path.Combine(dir, Prefs.FileName)));
    }

    // Values no play can write: each is brought into range with one warning, the file kept aside as it was, and
    // play goes on without a reset.
    [Theory]
    [InlineData("int", "currentLevel", "1073741824", ProgressLimits.MaxLevel)]
    [InlineData("int", "currentLevel", "2147483646", ProgressLimits.MaxLevel)]
    [InlineData("int", "currentLevel", "2147483647", ProgressLimits.MaxLevel)]
    [InlineData("float", "powerAdd", "-3.4e38", 0f)]
    [InlineData("float", "powerAdd", "-1e10", 0f)]
    [InlineData("float", "shootAdd", "3.4e38", ProgressLimits.MaxUpgrade)]
    [InlineData("int", "extraLives", "-5", 0)]
    [InlineData("int", "bossID", "-7", 0)]
    [InlineData("float", "bgmVolume", "40", 1f)]
    public void AnAbsurdStoredValueIsClampedWithOneWarningAndTheFileKeptAside(string kind, string key, string value, double expected)
    {
        var path = Path.Combine(dir, Prefs.FileName);
        var level = key == "currentLevel" ? "" : "\"currentLevel\": 5";
        var ints = kind == "int" ? $"\"{key}\": {value}" + (level.Length > 0 ? ", " + level : "") : level;
        var text = $"{{ \"int\": {{ {ints}, \"totalCoins\": 1234 }}, \"float\": {{ {(kind == "float" ? $"\"{key}\": {value}" : "")} }}, \"string\": {{ \"mine\": \"kept\" }} }}"
            .Replace("{ ,", "{");
        File.WriteAllText(path, text);

        // The store itself: exactly the bad value changes, nothing else.
        var log = new Log();
        var lines = log.Capture();
        var store = new Prefs(dir, log, () => 0, readOnly: true);
        store.Enforce(ProgressLimits.Table);
        Assert.Equal(expected, kind == "int" ? store.GetInt(key) : store.GetFloat(key), 3);
        Assert.Equal(1234, store.GetInt("totalCoins"));
        if (key != "currentLevel") Assert.Equal(5, store.GetInt("currentLevel"));
        // A key the limits do not know (another part of the game's, a newer version's) is kept as it is.
        Assert.Equal("kept", store.GetString("mine"));
        Assert.Single(lines);

        // The game: it plays on the corrected values (a level past the limit once stopped the physics), with one
        // warning, and the file as it was is kept aside.
        var (code, _, errors) = Run("--headless", "--frames", "900", "--autoplay", "--bot-shop", "off", "--data-dir", dir, "--scene", "Game Scene");
        Assert.True(code == 0, errors);
        var warning = Assert.Single(WarningsIn(errors));
        Assert.Contains("\"" + key + "\"", warning);
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"))));
        var saved = new Prefs(dir, new Log(), () => 0);
        Assert.True(saved.GetInt("currentLevel") >= (key == "currentLevel" ? ProgressLimits.MaxLevel : 5), "progress was reset");
    }

    [Fact]
    public void AStoreWithinTheLimitsIsLeftAloneAndAnyClampedStoreStaysInRange()
    {
        var log = new Log();
        var lines = log.Capture();
        var p = new Prefs(null, log, () => 0);
        p.SetInt("currentLevel", 17);
        p.SetFloat("powerAdd", 1600);
        p.SetInt("Cannon-zap", 1);
        p.SetInt("selectedCannon", 3);
        p.Enforce(ProgressLimits.Table);
        Assert.Empty(lines);
        Assert.Equal(3, p.GetInt("selectedCannon"));
    }

    // The lock could not be taken and the game wrote the folder anyway, beside a game that might hold it.
    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void ALockThatCannotBeTakenMakesARunThatSavesNothingAndSaysWhy(string what)
    {
        var lockPath = Path.Combine(dir, DataFolderLock.FileName);
        if (what == "folder") Directory.CreateDirectory(lockPath);
        else Fifo(lockPath);
        var (code, _, errors) = ProgramRun.Run(["--headless", "--frames", "300", "--data-dir", dir, "--scene", "Game Scene"]);
        Assert.True(code == 0, errors);
        var warning = Assert.Single(WarningsIn(errors));
        Assert.Contains(DataFolderLock.FileName, warning);
        Assert.Contains("runs without saving progress", warning);
        Assert.False(File.Exists(Path.Combine(dir, Prefs.FileName)));
        Assert.False(File.Exists(Path.Combine(dir, UsageStats.FileName)));
    }

    [Fact]
    public void AnEventLineTornByAFullDiskIsDroppedAndTheNextEventStartsALineOfItsOwn()
    {
        var events = Path.Combine(dir, UsageStats.FileName);
        File.WriteAllText(events, "{\"time\":\"2026-12-23T10:00:00\",\"name\":\"a\",\"params\":{}}\n{\"time\":\"2026-12-2");
        var (code, _, errors) = Run("--headless", "--frames", "300", "--data-dir", dir, "--scene", "Game Scene");
        Assert.True(code == 0, errors);
        var lines = File.ReadAllLines(events);
        Assert.True(lines.Length >= 2);
        foreach (var line in lines) JsonDocument.Parse(line).Dispose();
        Assert.Equal("a", JsonDocument.Parse(lines[0]).RootElement.GetProperty("name").GetString());
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int chown(string path, int owner, int group);

    /// <summary>
    /// Files left by a run under another user (a "sudo" run): the game, run as a second user (nobody), may not read the
    /// progress file or open the lock. Neither is damage: the file stays as it is, and nothing is saved over it.
    /// </summary>
    [Theory]
    [InlineData(Prefs.FileName, "may not be read")]
    [InlineData(DataFolderLock.FileName, "runs without saving progress")]
    public async Task AFileOfAnotherUserIsLeftAsItIsAndTheRunSavesNothingOverIt(string name, string message)
    {
        if (OperatingSystem.IsWindows() || !ProgramRun.SecondUserAvailable) return;
        const int nobody = 65534;
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_101);
        Assert.Equal(0, chown(dir, nobody, nobody));
        var prefs = Path.Combine(dir, Prefs.FileName);
        const string progress = "{\"int\":{\"currentLevel\":42,\"totalCoins\":5000}}";
        File.WriteAllText(prefs, progress);
        if (name == Prefs.FileName) File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        else
        {
            Assert.Equal(0, chown(prefs, nobody, nobody));
            var lockFile = Path.Combine(dir, DataFolderLock.FileName);
            File.WriteAllText(lockFile, "");
            File.SetUnixFileMode(lockFile, UnixFileMode.None);
        }
        using var p = System.Diagnostics.Process.Start(ProgramRun.StartAs("nobody",
            ["--headless", "--frames", "900", "--autoplay", "--data-dir", dir, "--scene", "Game Scene"], new Dictionary<string, string> { ["HOME"] = dir }))!;
        var errorsRead = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000));
        var errors = await errorsRead;
        Assert.True(p.ExitCode == 0, errors);
        Assert.Contains(message, errors);
        Assert.Single(WarningsIn(errors));
        Assert.Equal(progress, File.ReadAllText(prefs));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [Fact]
    public void AKilledRunsTemporaryFolderIsRemovedAndALiveRunsIsKept()
    {
        // A killed run's folder: its lock file is there, held by nobody.
        var dead = Path.Combine(Path.GetTempPath(), $"rockfall-botrun-1-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(dead, "inside"));
        File.WriteAllText(Path.Combine(dead, ".owner"), "");
        // A live run's, held by another process.
        var live = Path.Combine(Path.GetTempPath(), $"rockfall-botrun-2-{Guid.NewGuid():N}");
        Directory.CreateDirectory(live);
        using var holder = new FileStream(Path.Combine(live, ".owner"), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        try
        {
            ScratchFolder.SweepDead();
            Assert.False(Directory.Exists(dead));
            Assert.True(Directory.Exists(live));
            var made = ScratchFolder.Make("replay");
            Assert.Contains($"-{Environment.ProcessId}-", made);
            ScratchFolder.Remove(made);
            Assert.False(Directory.Exists(made));
        }
        finally
        {
            ScratchFolder.Remove(dead);
            ScratchFolder.Remove(live);
        }
    }

    [Theory]
    [InlineData(4020, "bytes long, and the system takes at most")]
    [InlineData(4060, "bytes long, and the system takes at most")]
    [InlineData(-300, "folder name in its path is 300 bytes long")]
    public void ADataFolderWhosePathTheSystemCannotHoldIsRefusedUpFront(int length, string message)
    {
        var path = length > 0
            ? "/tmp/" + string.Join("/", Enumerable.Repeat(new string('d', 200), length / 201)) + "/" + new string('e', Math.Max(1, length % 201))
            : "/tmp/" + new string('n', -length);
        var (code, _, errors) = Run("--headless", "--frames", "5", "--data-dir", path);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }

    // Short of open files, the runtime cannot load its libraries and the window cannot open its display: said in one
    // line before anything starts, instead of a stack trace part-way through with the progress in memory.
    [Theory]
    [InlineData(64, false, "needs 160")]
    [InlineData(48, true, "needs 64")]
    public async Task AProcessShortOfOpenFilesSaysSoInOneLineAndTouchesNoProgress(int files, bool headless, string message)
    {
        File.WriteAllText(Path.Combine(dir, Prefs.FileName), "{\"int\":{\"currentLevel\":7}}");
        var start = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"ulimit -n {files} && exec dotnet \"$0\" \"$@\"");
        start.ArgumentList.Add(ProgramRun.Program);
        foreach (var a in (headless ? new[] { "--headless" } : []).Concat(["--frames", "60", "--data-dir", dir])) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        using var p = System.Diagnostics.Process.Start(start)!;
        var errorsRead = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000));
        var errors = await errorsRead;
        Assert.Equal(1, p.ExitCode);
        Assert.Contains(message, errors);
        Assert.False(ProgramRun.HasStackTrace(errors), errors);
        Assert.Equal("{\"int\":{\"currentLevel\":7}}", File.ReadAllText(Path.Combine(dir, Prefs.FileName)));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/null")]
    [InlineData("Nowhere/Atlantis")]
    public void ATimeZoneThatCannotBeReadFallsBackToUtcWithOneWarning(string tz)
    {
        var (code, _, errors) = ProgramRun.Run(["--headless", "--frames", "120", "--data-dir", dir], new Dictionary<string, string?> { ["TZ"] = tz });
        Assert.True(code == 0, errors);
        var warning = Assert.Single(WarningsIn(errors));
        Assert.Contains("times are in UTC", warning);
    }

    [Fact]
    public void AReadableTimeZoneIsTakenAsItIs() =>
        Assert.Null(TimeZoneCheck.Problem(File.Exists("/usr/share/zoneinfo/Asia/Tokyo") ? "Asia/Tokyo" : "", null));
}

/// <summary>The stop deadline, on a process of its own beside the others: it waits out the deadline itself.</summary>
public sealed class StopDeadlineTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-stop-" + Guid.NewGuid().ToString("N"));

    public StopDeadlineTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc")]
    private static extern int close(int fd);

    // A run stuck in a call that never returns (here a script read from a pipe whose writer never writes nor closes):
    // SIGTERM still ends it within the stop deadline, with one line, instead of waiting for a frame that never comes.
    [Fact]
    public async Task AStopSignalEndsARunStuckOutsideItsFramesWithinTheDeadline()
    {
        var pipe = Path.Combine(dir, "script.pipe");
        HostileFileTests.Fifo(pipe);
        var writer = open(pipe, 2 | 0x80000); // read-write (a writer that is there and never writes), not inherited
        Assert.True(writer >= 0);
        try
        {
            using var p = System.Diagnostics.Process.Start(ProgramRun.Start(["--headless", "--frames", "100", "--data-dir", Path.Combine(dir, "data"), "--script", pipe]))!;
            var errors = p.StandardError.ReadToEndAsync();
            // Stuck once it has the pipe open.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!Directory.EnumerateFiles($"/proc/{p.Id}/fd").Any(fd => new FileInfo(fd).LinkTarget == pipe) && watch.Elapsed < TimeSpan.FromSeconds(30))
                Thread.Yield();
            ProgramRun.Signal(p, 15);
            var stopped = System.Diagnostics.Stopwatch.StartNew();
            Assert.True(p.WaitForExit(30_000), "SIGTERM did not end the run");
            Assert.InRange(stopped.Elapsed, TimeSpan.Zero, StopSignals.Deadline + TimeSpan.FromSeconds(5));
            Assert.Equal(128 + 15, p.ExitCode);
            Assert.Contains("did not stop within", await errors);
        }
        finally
        {
            _ = close(writer);
        }
    }

}
