/*
 * Checks the command line from option parsing to complete headless runs: exit statuses, messages,
 * file locations, and what is left on disk. Most tests call Launcher.Run through Run and read the
 * captured error text or the files in the data folder; others call Options or Script directly, and
 * the stop test drives a Session frame by frame. The temporary folder has a fresh name for each
 * test but is not created up front, so a test that puts a file there first creates it itself.
 */
using Rockfall.Desktop;
using Rockfall.Desktop.Cli;
using Rockfall.Desktop.Window;
using Rockfall.Platform.Core;
using Rockfall.Platform.Store;
using Xunit;

namespace Rockfall.Tests.Cli;

public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-cli-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// xUnit builds a new instance for each test case, so these writers hold the text of that case
    /// alone.
    /// </summary>
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public void Dispose()
    {
        // A test that never created the folder ends up here too: DirectoryNotFoundException is an
        // IOException, so it is ignored.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private int Run(params string[] args) => Launcher.Run(args, stdout, stderr);

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--start-time", "yesterday")]
    [InlineData("--window", "540by960")]
    [InlineData("--ads", "sometimes")]
    public void BadOptionsPrintTheUsageAndExit2(params string[] args)
    {
        // Zero frames is refused like a word, so the smallest count that can be accepted is 1. The
        // text "   at " is how a .NET stack trace line begins.
        Assert.Equal(2, Run(args));
        Assert.Contains("usage: rockfall", stderr.ToString());
        Assert.DoesNotContain("   at ", stderr.ToString());
    }

    [Fact]
    public void AHeadlessRunOfAnEmptySceneOnANewDataFolderExits0()
    {
        var log = Path.Combine(dir, "run.log");
        // The folder does not exist yet, so the run has to create it. It must also leave log.txt
        // there, even though --log names another file.
        Assert.Equal(0, Run("--headless", "--frames", "600", "--data-dir", dir, "--scene", "empty",
            "--start-time", "2026-12-23T10:00:00", "--log", log));
        Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
    }

    [Theory]
    [InlineData("10 pointer down 270", 1)]
    [InlineData("# warm up\n\n5 key down Right\nten key up Right", 4)]
    [InlineData("5 jump", 1)]
    [InlineData("5 pointer sideways 1 2", 1)]
    [InlineData("5 key down Right\n# the jump key\n9 key down Jump", 3)]
    [InlineData("5 key up Spacebar", 1)]
    public void AScriptLineThatCannotBeParsedStopsTheRunWithItsLineNumber(string script, int line)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "bad.txt");
        File.WriteAllText(file, script);
        Assert.Equal(2, Run("--headless", "--frames", "10", "--data-dir", dir, "--scene", "empty", "--script", file));
        Assert.Contains($"bad.txt:{line}:", stderr.ToString());
    }

    [Theory]
    [InlineData("--script", "input/run.txt")]
    [InlineData("--log", "run.log")]
    [InlineData("--record", "../bug.replay")]
    [InlineData("--audio-out", "mix.wav")]
    [InlineData("--data-dir", "saves")]
    public void ARelativeFileNameIsTheLaunchFoldersNotTheDataFolders(string option, string name)
    {
        // The window works in the data folder for a moment while the game is built: a name left relative would
        // then be looked up there.
        var o = Options.Parse([option, name]);
        // Reads back the property that the tested option fills; the default arm stands for
        // --data-dir.
        var value = option switch
        {
            "--script" => o.Script,
            "--log" => o.LogFile,
            "--record" => o.Record,
            "--audio-out" => o.AudioOut,
            _ => o.DataDir,
        };
        // GetFullPath also folds the "..", so "../bug.replay" must come out as a path in the
        // parent of the current folder.
        Assert.Equal(Path.GetFullPath(Path.Combine(Directory.GetCurrentDirectory(), name)), value);
    }

    [Fact]
    public void AnUnknownKeyNameIsRefusedAndTheGamesKeysAreAccepted()
    {
        // The second argument only labels the messages here: the lines come from the array, and
        // the bad one is the second, hence "keys.txt:2:".
        var e = Assert.Throws<ScriptException>(() => Script.Parse(["1 key down Left", "2 key down Jump"], "keys.txt"));
        Assert.StartsWith("keys.txt:2: unknown key \"Jump\"", e.Message);
        // Each name is also tried in lower case, so key names must match without regard to case.
        foreach (var key in WindowInput.KeyNames)
            Assert.Equal(2, Script.Parse([$"1 key down {key}", $"2 key up {key.ToLowerInvariant()}"]).Commands.Count);
    }

    [Fact]
    public void AScriptCanQuitEarlyAndReportsClicksOnMissingControls()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "ok.txt");
        File.WriteAllText(file, "2 pointer down 10 10 # press\n3 pointer up 10 10\n4 click nothing\n5 quit\n");
        // A click on a control that does not exist is reported on the error stream but does not
        // fail the run: the status stays 0.
        Assert.Equal(0, Run("--headless", "--frames", "1000", "--data-dir", dir, "--scene", "empty", "--script", file));
        Assert.Contains("click nothing", stderr.ToString());
    }

    [Fact]
    public void AGarbageStoreIsKeptAsideWithOneWarningAndTheGameStartsClean()
    {
        Directory.CreateDirectory(dir);
        // The garbage has to be in place before the run, because the store is read at the start.
        File.WriteAllText(Path.Combine(dir, Prefs.FileName), "\0\0\0garbage");
        var log = Path.Combine(dir, "run.log");
        Assert.Equal(0, Run("--headless", "--frames", "30", "--data-dir", dir, "--scene", "empty", "--log", log));
        // The unreadable store must survive under a new name, so the player's data is not simply
        // overwritten.
        Assert.Single(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"));
        var warnings = File.ReadAllLines(log).Where(l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Contains("unreadable", warnings[0]);
    }

    /// <summary>
    /// A relative or empty XDG_DATA_HOME is passed over in favour of HOME, which must itself be
    /// absolute and exist. The folder "/xdg" does not have to exist. A null result means that no
    /// folder can be found.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/me", "/xdg/rockfall")]
    [InlineData("relative/xdg", "/home/me", "/home/me/.local/share/rockfall")]
    [InlineData("", "/home/me", "/home/me/.local/share/rockfall")]
    [InlineData(null, "/home/me", "/home/me/.local/share/rockfall")]
    [InlineData("relative/xdg", "relative/home", null)]
    [InlineData(null, "/no/such/home", null)]
    public void TheDataFolderIsAlwaysAbsolute(string? xdg, string home, string? expected)
    {
        // "/home/me" stands for any existing folder: the test's own temporary one.
        Directory.CreateDirectory(dir);
        // Stands in for the environment, so the variables of the machine running the test have no
        // effect.
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home == "/home/me" ? dir : home,
            _ => null,
        };
        if (expected == null)
        {
            // With nothing usable the user has to name a folder, so the message must mention the
            // option for it.
            var e = Assert.Throws<UsageException>(() => Options.ResolveDataDir(null, Env));
            Assert.Contains("--data-dir", e.Message);
            return;
        }
        Assert.Equal(expected.Replace("/home/me", dir), Options.ResolveDataDir(null, Env));
        // A folder given by the user wins over the environment and, if relative, is resolved
        // against the current folder.
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "here"), Options.ResolveDataDir("here", Env));
    }

    /// <summary>
    /// An interrupt ends with 130, the shell convention of 128 plus signal number 2; the other two
    /// count as a normal end.
    /// </summary>
    [Theory]
    [InlineData(System.Runtime.InteropServices.PosixSignal.SIGTERM, 0)]
    [InlineData(System.Runtime.InteropServices.PosixSignal.SIGHUP, 0)]
    [InlineData(System.Runtime.InteropServices.PosixSignal.SIGINT, 130)]
    public void AStopRequestEndsTheRunAfterTheFrameAndSavesWhatChanged(System.Runtime.InteropServices.PosixSignal signal, int exit)
    {
        // The first start of the game scene writes the store; a stop asked for right then must still save it,
        // long before the autosave would have come.
        using var stop = new StopSignals();
        var log = Path.Combine(dir, "run.log");
        // The loop below steps frames until the first start sets currentLevel, the moment when
        // there is something to save.
        var session = new Session(Options.Parse(["--headless", "--data-dir", dir, "--log", log]), window: false, stderr, stop);
        while (session.Host.Prefs.GetInt("currentLevel") == 0) session.Frame(HeadlessRunner.Step);
        // If the store had been saved already, the check after the stop would prove nothing about
        // saving on a stop.
        Assert.True(session.Host.Prefs.IsDirty);
        stop.Request(signal);
        // The request alone must mark the session as done, with no further frame.
        Assert.True(session.Done);
        session.Dispose();
        Assert.Equal(exit, stop.ExitCode);
        // A new Prefs on the same folder reads from disk, so the 1 cannot come from the memory of
        // the ended session. That is why Dispose has to come first.
        Assert.Equal(1, new Prefs(dir, new Log(), () => 0).GetInt("currentLevel"));
        Assert.Contains("Stopped by " + signal + "; progress saved", File.ReadAllText(log));
    }
}
