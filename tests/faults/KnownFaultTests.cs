/*
 * Runs the game and its Prefs store against damaged files, full devices, bad options and stop
 * signals, and checks exit codes, messages and what was saved. xUnit builds a new instance for
 * each test case, so each gets its own folder, log and captured output. Store tests break files by
 * hand and reopen them through Open; the others start the game in this process through
 * Launcher.Run or Session, or as a child process where a signal, pipe, environment or second
 * process matters. Several cases need Unix devices such as /dev/full.
 */
using System.Diagnostics;
using System.Text;
using Rockfall.Desktop.Cli;
using Rockfall.Platform.Core;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Faults;

/// <summary>
/// Faults found by trying the game as a hostile user and a broken machine would; each once crashed the game or
/// lost progress silently.
/// </summary>
[Collection(HeavyTests.Name)]
public sealed class KnownFaultTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-faults-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    /// <summary>
    /// Grows as the log is written, so one list covers the loads and saves of all the stores a test
    /// gets from Open.
    /// </summary>
    private readonly List<string> lines;
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public KnownFaultTests()
    {
        Directory.CreateDirectory(dir);
        lines = log.Capture();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string PrefsPath => Path.Combine(dir, Prefs.FileName);
    private string BackupPath => PrefsPath + ".bak";
    private Prefs Open() => new(dir, log, () => 0);
    /// <summary>
    /// Evaluated anew at each use, so an assertion counts the warnings logged up to that moment.
    /// </summary>
    private IEnumerable<string> Warnings => lines.Where(l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal));

    /// <summary>A main file and a backup: level 6 in the main file, level 5 in the backup.</summary>
    private void SaveTwice()
    {
        // The second Flush turns the file of the first into the backup, so both saves are needed
        // before a test can damage the main file and expect level 5.
        var p = Open();
        p.SetInt("currentLevel", 5);
        p.Flush();
        p.SetInt("currentLevel", 6);
        p.Flush();
    }

    private int Run(params string[] args) => Launcher.Run(args, stdout, stderr);

    private static string Text(byte[] b) => Encoding.UTF8.GetString(b);

    [Fact]
    public void AKeyGivenTwiceMakesTheFileUnreadableAndTheBackupTakesOver()
    {
        SaveTwice();
        // Neither 9 nor 10 is a saved level, so reading 5 proves that the backup was used and not
        // one of the two values.
        var twice = "{\"int\": {\"currentLevel\": 9, \"currentLevel\": 10}}"u8.ToArray();
        File.WriteAllBytes(PrefsPath, twice);

        var p = Open();
        Assert.Equal(5, p.GetInt("currentLevel"));
        Assert.Single(Warnings);
        Assert.Equal(twice, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"))));
    }

    [Fact]
    public void AFileReplacedDuringPlayByOneWithAKeyTwiceDoesNotStopTheNextSave()
    {
        SaveTwice();
        var p = Open();
        // The damage happens behind an open store, so it is met by Flush and not by a load; the
        // last Open must then find 7 on disk.
        File.WriteAllText(PrefsPath, "{\"int\": {\"a\": 1, \"a\": 2}}");
        p.SetInt("currentLevel", 7);
        p.Flush();
        Assert.Equal(7, Open().GetInt("currentLevel"));
    }

    [Fact]
    public void ABitFlipThatMakesAKeyInvalidUtf8IsRejected()
    {
        SaveTwice();
        var bytes = File.ReadAllBytes(PrefsPath);
        // The character index can serve as a byte index as long as what precedes the key is ASCII.
        // Setting the top bit of 0x72 gives 0xF2, a lead byte that needs continuation bytes, and
        // the plain letter after it is none.
        var at = Text(bytes).IndexOf("currentLevel", StringComparison.Ordinal);
        bytes[at + 2] |= 0x80; // 'r' becomes a lone continuation byte
        File.WriteAllBytes(PrefsPath, bytes);

        var p = Open();
        Assert.Equal(5, p.GetInt("currentLevel"));
        Assert.Contains("unreadable", Assert.Single(Warnings));
    }

    [Fact]
    public void AnUnreadableBackupBesideAMissingFileStartsAfreshWithAWarning()
    {
        // A folder where the backup should be cannot be read, by root either.
        Directory.CreateDirectory(BackupPath);
        var p = Open();
        Assert.Equal(0, p.GetInt("currentLevel"));
        Assert.Contains("afresh", Assert.Single(Warnings));
    }

    [Fact]
    public void AnEmptyBackupBesideAMissingFileStartsAfreshWithAWarning()
    {
        // Zero bytes are not an empty store: the file exists but holds no JSON, so it must be
        // reported and not pass as a first start.
        File.WriteAllBytes(BackupPath, []);
        Open();
        Assert.Contains("afresh", Assert.Single(Warnings));
    }

    [Fact]
    public void ABackupThatCannotBeReplacedNeverStopsTheSaves()
    {
        SaveTwice();
        File.Delete(BackupPath);
        // A folder with something inside resists both an overwriting move and a plain delete, so
        // each of the thirty saves, levels 7 to 36, fails to make its backup.
        Directory.CreateDirectory(Path.Combine(BackupPath, "in the way"));
        var p = Open();
        for (var level = 7; level < 37; level++)
        {
            p.SetInt("currentLevel", level);
            p.Flush();
        }
        Assert.Equal(36, Open().GetInt("currentLevel"));
        Assert.Single(Warnings); // thirty failed backups, one warning
    }

    [Fact]
    public void StrayTemporaryFilesOfCutOffSavesAreRemovedAtStart()
    {
        SaveTwice();
        var strays = new[] { Prefs.FileName + ".4242.0123abcd.tmp", Prefs.FileName + ".bak.4242.0123abcd.tmp" };
        foreach (var s in strays) File.WriteAllText(Path.Combine(dir, s), "{\"int\": {\"curr");
        Assert.Equal(6, Open().GetInt("currentLevel"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("--start-time", "9999-12-31T23:59:59")]
    [InlineData("--start-time", "0001-01-01T00:00:00")]
    [InlineData("--data-dir", "a\0b")]
    [InlineData("--log", "")]
    public void ValuesThatWouldFailLaterAreRefusedAtOnce(string option, string value)
    {
        // The option under test comes last, so the data-dir case gives that option twice and the
        // bad value must still be noticed.
        Assert.Equal(2, Run("--headless", "--frames", "3", "--scene", "empty", "--data-dir", dir, option, value));
        Assert.Single(stderr.ToString().Split('\n'), l => l.StartsWith("rockfall: ", StringComparison.Ordinal));
        Assert.False(ProgramRun.HasStackTrace(stderr.ToString()));
    }

    [Theory]
    [InlineData("1 dump-ui ui\0.json\n")]
    public void AScriptFileNameWithANulCharacterIsAScriptError(string script)
    {
        var file = Path.Combine(dir, "nul.txt");
        File.WriteAllText(file, script);
        Assert.Equal(2, Run("--headless", "--frames", "3", "--scene", "empty", "--data-dir", dir, "--script", file));
        Assert.Contains("nul.txt:1:", stderr.ToString());
    }

    [Fact]
    public void AScriptThatNeverEndsIsRefusedWithoutReadingItAll()
    {
        // The device yields zeros without end, so the run can only finish if the reader gives up
        // at a size limit.
        Assert.Equal(2, Run("--headless", "--frames", "3", "--scene", "empty", "--data-dir", dir, "--script", "/dev/zero"));
        Assert.Contains("longer than", stderr.ToString());
    }

    [Fact]
    public void ARecordingToAFullDiskStopsWithOneWarning()
    {
        // Writes to this device fail as if no space were left, and 300 frames give the failure
        // room to repeat; exit 0 shows that the game itself went on.
        Assert.Equal(0, Run("--headless", "--frames", "300", "--data-dir", dir, "--audio-out", "/dev/full"));
        Assert.Single(stderr.ToString().Split('\n'), l => l.Contains("sound recording"));
    }

    [Fact]
    public void ALogOnAFullDiskStopsWithOneWarning()
    {
        Assert.Equal(0, Run("--headless", "--frames", "300", "--data-dir", dir, "--log", "/dev/full"));
        Assert.Single(stderr.ToString().Split('\n'), l => l.Contains("/dev/full"));
    }

    [Fact]
    public void ADataFolderWhoseFilesCannotBeWrittenOnlyWarns()
    {
        // The folder's log and events lead to a device that is always full; the game plays on.
        File.CreateSymbolicLink(Path.Combine(dir, "log.txt"), "/dev/full");
        File.CreateSymbolicLink(Path.Combine(dir, UsageStats.FileName), "/dev/full");
        Assert.Equal(0, Run("--headless", "--frames", "300", "--data-dir", dir));
        var err = stderr.ToString();
        Assert.Contains("usage events", err);
        Assert.Contains("log.txt", err);
        // A store without the key returns 0, so 1 shows that progress was still saved while the
        // log and the events failed.
        Assert.Equal(1, Open().GetInt("currentLevel"));
    }

    [Fact]
    public void ALogToAClosedPipeEndsTheRunNormally()
    {
        using var p = Process.Start(ProgramRun.Start(["--headless", "--frames", "600", "--data-dir", dir, "--log", "/dev/stdout"]))!;
        // Closing the read end makes later writes of the log fail with a broken pipe. Error output
        // is then read to its end before waiting, since a child blocked on a full error pipe would
        // never exit.
        p.StandardOutput.Close(); // as `| head -0` does
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err}");
        Assert.False(ProgramRun.HasStackTrace(err), err);
        Assert.Equal(1, Open().GetInt("currentLevel"));
    }

    [Theory]
    [InlineData("nowhere", null)]
    [InlineData("", null)]
    [InlineData("/no/such/home", null)]
    [InlineData("nowhere", "relative/data")]
    public void TheDataFolderNeverLandsInTheCurrentFolder(string? home, string? xdg)
    {
        var cwd = Path.Combine(dir, "cwd");
        Directory.CreateDirectory(cwd);
        // A child process is needed because the environment and the current folder belong to a
        // whole process. No data-dir is passed, so the game has to work out the folder itself.
        var (code, _, err) = ProgramRun.Run(["--headless", "--frames", "3", "--scene", "empty"],
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg }, cwd);
        if (home == "")
        {
            // An empty HOME is as good as none: the system's record of the account gives the home folder.
            Assert.Equal(0, code);
        }
        else
        {
            Assert.Equal(2, code);
            Assert.Contains("rockfall: cannot tell where to keep saved progress", err);
        }
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
    }

    /// <summary>
    /// An interrupt exits with 128 plus the signal number, 128 + 2 = 130, as is usual in shells,
    /// while a termination request counts as a normal end with 0.
    /// </summary>
    [Theory]
    [InlineData(15, 0, "SIGTERM")]
    [InlineData(2, 130, "SIGINT")]
    public async Task AStopSignalSavesClosesAndExits(int signal, int exit, string name)
    {
        using var game = await RunningGame.Start(dir);
        var (code, log, err) = await game.StopWith(signal);
        Assert.True(code == exit, $"exit {code}: {err}");
        Assert.Contains("Stopped by " + name + "; progress saved", log);
        Assert.Equal(1, Open().GetInt("currentLevel"));
    }

    [Fact]
    public void ASecondInstanceOnTheSameFolderSaysSoAndSavesNothing()
    {
        var options = Options.Parse(["--headless", "--scene", "empty", "--data-dir", dir]);
        // Not in a using statement, because the test disposes it midway to check that this saves
        // and frees the folder.
        var first = new Session(options, window: false, stderr);
        first.Host.Prefs.SetInt("currentLevel", 4);
        first.Host.Prefs.Flush();

        var secondErrors = new StringWriter();
        using (var second = new Session(options, window: false, secondErrors))
        {
            second.Host.Prefs.SetInt("currentLevel", 99);
            second.Host.Prefs.Flush();
        }
        var warning = Assert.Single(secondErrors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("another Rockfall", warning);
        // Level 4 proves that neither the second session's Flush nor its Dispose wrote 99.
        Assert.Equal(4, Open().GetInt("currentLevel"));

        // No Flush follows, so the 5 can reach the disk only through Dispose.
        first.Host.Prefs.SetInt("currentLevel", 5);
        first.Dispose();
        Assert.Equal(5, Open().GetInt("currentLevel"));
        // Once the first has gone, the folder is free again.
        using var third = new Session(options, window: false, secondErrors);
        Assert.False(third.ReadOnly);
    }

    [Fact]
    public async Task ASecondProcessOnTheSameFolderWarnsOnceAndLeavesTheFilesAlone()
    {
        using var first = await RunningGame.Start(dir);
        var (code, _, err) = ProgramRun.Run(["--headless", "--frames", "300", "--data-dir", dir]);
        Assert.Equal(0, code);
        Assert.Contains("another Rockfall is running", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));

        var (firstCode, _, firstErr) = await first.StopWith(15);
        Assert.True(firstCode == 0, firstErr);
        // Only the first instance wrote: the second one's log would have gone to log.txt.
        Assert.DoesNotContain("another Rockfall", File.ReadAllText(Path.Combine(dir, "log.txt")));
        Assert.Equal(1, Open().GetInt("currentLevel"));
    }
}
