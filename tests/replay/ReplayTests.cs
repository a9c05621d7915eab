/*
 * Records runs through the command line, or through a session in one case, and plays them back to
 * see that the states agree or that the difference is named. Record makes a bot run from a store
 * with some progress in it, and Cli runs the launcher in this process and collects its status and
 * texts. Tests that expect a mismatch edit the file between the two steps. Status 0 means played,
 * 2 refused as unreadable and 3 that the states parted.
 */
using System.Globalization;
using Rockfall.Bot;
using Rockfall.Desktop.Cli;
using Rockfall.Desktop.Replay;
using Xunit;

namespace Rockfall.Tests.Replay;

public class ReplayTests
{
    /// <summary>
    /// Gives only a name; the folder does not exist until a caller creates it.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "rockfall-replaytest-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs in the test's own process, so both streams are passed in as writers rather than read
    /// from the console.
    /// </summary>
    private static (int code, string output, string errors) Cli(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Launcher.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>A recorded bot run with a bought upgrade in its store; the file's text.</summary>
    private static string Record(string dir, string file, int frames, params string[] more)
    {
        // The folder has to exist before the store is written into it, which happens before the
        // game first looks for it.
        Directory.CreateDirectory(dir);
        // A store that is not empty at the start: the replay must bring it along.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "int": { "currentLevel": 2, "totalCoins": 500 }, "float": { "powerAdd": 3 }, "string": {} }""");
        var (code, _, errors) = Cli(new[] { "--headless", "--autoplay", "--seed", "5", "--data-dir", dir, "--start-time", "2026-12-23T11:00:00",
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--record", file }.Concat(more).ToArray());
        // A failed recording is reported here with the launcher's own message, before a test can
        // misread it as a replay fault.
        Assert.True(code == 0, errors);
        return File.ReadAllText(file);
    }

    [Fact]
    public void ARecordedRunPlaysBackToTheSameStateAtEveryCheck()
    {
        var dir = TempDir();
        try
        {
            var file = Path.Combine(dir, "run.replay");
            var text = Record(Path.Combine(dir, "data"), file, 2400);
            var end = text.Split('\n').Single(l => l.Contains(" end "));
            Assert.StartsWith("2400 end ", end);
            // Makes sure the bot really gave input; a recording without any would agree too
            // easily.
            Assert.Contains("click tapToStart", text);
            // One hash line each at 600, 1200, 1800 and 2400. The replay reports five checks
            // because the state in the end line counts as well.
            Assert.Equal(4, text.Split('\n').Count(l => l.Contains(" hash ")));

            var (code, output, errors) = Cli("--headless", "--replay", file);
            Assert.True(code == 0, errors);
            // The end line reads as frame, "end" and state, so the third field is the state the
            // replay must finish in.
            Assert.Contains("2400 frames played, 5 state checks agreed; final state " + end.Split(' ')[2], output);
            // Recorded and played by the same build: nothing to warn about.
            Assert.DoesNotContain("differently", errors);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AWindowThatStallsForSecondsRecordsAStepTheReplayLoadsAndPlaysTheSame()
    {
        var dir = TempDir();
        try
        {
            var file = Path.Combine(dir, "stall.replay");
            var options = Options.Parse(["--headless", "--data-dir", Path.Combine(dir, "data"), "--start-time", "2026-12-23T11:00:00",
                "--seed", "5", "--autoplay", "--record", file]);
            // The session must be disposed before the file is read, so that the recording is
            // finished and closed.
            using (var session = new Session(options, window: false))
            {
                session.AttachBot();
                // The first frame of a window on a loaded machine: seconds late, then ordinary frames.
                session.Frame(3.49f);
                // A frame time that is not a number, in mid-run, must neither spoil the recording
                // nor the states after it. With the late frame before the loop this makes 1301
                // frames.
                for (var f = 0; f < 1300; f++) session.Frame(f == 700 ? float.NaN : HeadlessRunner.Step);
            }
            // The 3.49 seconds are recorded as a step of 1: the file has to hold the limited step
            // the game really took, or the replay would move differently.
            Assert.Contains("0 step 1\n", File.ReadAllText(file).Replace("\r", ""));
            var (code, output, errors) = Cli("--headless", "--replay", file);
            Assert.True(code == 0, errors);
            Assert.Contains("1301 frames played, 3 state checks agreed", output);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    // A changed check: the replay stops there and names the frame.
    [InlineData("1200 hash", "differs from the recording at frame 1200", 3)]
    // Input that never happened: the state parts at the next check.
    [InlineData("extra-click", "differs from the recording at frame", 3)]
    // Another program version: said at the start; the run that follows is still checked.
    [InlineData("version", "recorded by Rockfall 0.0-older", 0)]
    public void AReplayThatDoesNotMatchSaysWhere(string change, string message, int exit)
    {
        var dir = TempDir();
        try
        {
            var file = Path.Combine(dir, "run.replay");
            // The split leaves an empty last line, which is why the search for a frame number
            // below tests the length first.
            var lines = Record(Path.Combine(dir, "data"), file, 1800).Split('\n').ToList();
            switch (change)
            {
                case "version":
                    lines[lines.FindIndex(l => l.StartsWith("version ", StringComparison.Ordinal))] = "version 0.0-older";
                    break;
                case "extra-click":
                    // Events are in frame order: the new one goes before the first event after frame 700.
                    var at = lines.FindIndex(l => l.Length > 0 && char.IsAsciiDigit(l[0]) && long.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture) > 700);
                    // Frame 700 lies between the checks of 600 and 1200, so the difference can
                    // show at 1200 at the earliest.
                    lines.Insert(at, "700 pointer 20 380 1");
                    break;
                default:
                    // Here the test's parameter is itself the beginning of the line to change,
                    // "1200 hash".
                    var i = lines.FindIndex(l => l.StartsWith(change, StringComparison.Ordinal));
                    // Has the form of a state, so the line is read without complaint and fails as
                    // a mismatch, status 3, not as damage, status 2.
                    lines[i] = change + " 0123456789abcdef";
                    break;
            }
            File.WriteAllLines(file, lines);
            var (code, output, errors) = Cli("--headless", "--replay", file);
            Assert.Equal(exit, code);
            // Searches both texts, since the cases do not all have to report on the same stream.
            Assert.Contains(message, errors + output);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    // Recorded past the title card, straight into the game scene: played back there, not from the title.
    [InlineData("Game Scene", "scene Game Scene")]
    // The default scene; a replay from before the scene was kept has no such line and starts there too.
    [InlineData(null, "scene -")]
    [InlineData(null, null)]
    public void AReplayStartsInTheSceneItWasRecordedIn(string? scene, string? line)
    {
        var dir = TempDir();
        try
        {
            var file = Path.Combine(dir, "run.replay");
            // Without a scene the option is left out altogether, so the launcher's own default
            // applies.
            var text = Record(Path.Combine(dir, "data"), file, 1200, scene == null ? Array.Empty<string>() : new[] { "--scene", scene });
            var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            // With no expected line the scene line is removed from the file, which imitates a
            // recording that lacks it.
            if (line != null) Assert.Contains(line, lines);
            else File.WriteAllLines(file, lines.Where(l => !l.StartsWith("scene ", StringComparison.Ordinal)));

            var (code, output, errors) = Cli("--headless", "--replay", file);
            Assert.True(code == 0, errors);
            Assert.Contains("1200 frames played, 3 state checks agreed", output);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AControlPressedByAKeyIsPressedOnceAgainInTheReplay()
    {
        var dir = TempDir();
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            var script = Path.Combine(dir, "keys.txt");
            // The settings' sound switch, reached and pressed by keys: a second press in the replay would switch it back.
            File.WriteAllLines(script, ["20 click settingsOnControl", "30 key down Down", "32 key up Down", "40 key down Enter", "42 key up Enter"]);
            var file = Path.Combine(dir, "run.replay");
            var (code, _, errors) = Cli("--headless", "--scene", "Game Scene", "--data-dir", data, "--start-time", "2026-12-23T11:00:00",
                "--frames", "200", "--script", script, "--record", file);
            Assert.True(code == 0, errors);
            // The stored volume shows that the keys reached the switch and pressed it; without
            // this the test could pass on a press that missed.
            Assert.Contains("\"sfxVolume\": 0", File.ReadAllText(Path.Combine(data, "prefs.json")));
            // The key events are recorded and the click they cause is not. With both in the file
            // the replay would press the switch twice and end with the sound on again.
            Assert.DoesNotContain("click sfxVolToggle", File.ReadAllText(file));

            (code, var output, errors) = Cli("--headless", "--replay", file);
            Assert.True(code == 0, errors + output);
            // The run is shorter than the 600 frames to the first regular check, so the state at
            // its end is what tells a double press.
            Assert.Contains("200 frames played", output);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(new[] { "game" }, "differs from this one in the game's code (game), so it may play differently")]
    [InlineData(new[] { "platform", "packages" }, "differs from this one in the engine's code (platform) and the packages (packages), so")]
    [InlineData(new[] { "version", "desktop" }, "in its version (0.9; this is ")]
    public void AReplayFromAnotherSourceNamesExactlyThePartsThatDiffer(string[] changed, string message)
    {
        var now = BuildFingerprint.Current;
        // The version is not among the parts but in the number, so it is changed separately in the
        // next statement.
        var parts = now.Parts.Select(p => changed.Contains(p.Key) ? new KeyValuePair<string, string>(p.Key, "0123456789ab") : p).ToList();
        var then = new BuildFingerprint(changed.Contains("version") ? "0.9" : now.Number, parts);
        // Goes through the text form, so writing and parsing are tested as well. The names must
        // also come in the order listed, the version first.
        Assert.Equal(changed, BuildFingerprint.Parse(then.ToString()).Differences(now));
        var warning = BuildFingerprint.Warning(then.ToString());
        Assert.Contains(message, warning);
        // Names are searched with their brackets, as the bare word "game" or "version" may well
        // occur in the sentence itself.
        foreach (var name in BuildFingerprint.PartNames.Where(n => !changed.Contains(n)))
            Assert.DoesNotContain("(" + name + ")", warning);
        // Equal fingerprints give null and not an empty text, which is how a caller knows there is
        // nothing to say.
        Assert.Null(BuildFingerprint.Warning(now.ToString()));
    }

    [Fact]
    public void ABotRunRecordedWithoutASeedWritesTheSeedItPlayedBy()
    {
        var dir = TempDir();
        try
        {
            var file = Path.Combine(dir, "run.replay");
            Directory.CreateDirectory(dir);
            var (code, _, errors) = Cli("--headless", "--autoplay", "--data-dir", Path.Combine(dir, "data"), "--frames", "600", "--record", file);
            Assert.True(code == 0, errors);
            var lines = File.ReadAllLines(file);
            // The default seed must be written out: a replay relying on it silently would go wrong
            // once the default changed.
            Assert.Contains("seed " + Autoplay.DefaultSeed, lines);
            // Compares the whole line, so the recording names exactly the version that is running.
            Assert.Contains(lines, l => l == "version " + ReplayFile.ProgramVersion);
            var (again, output, replayErrors) = Cli("--headless", "--replay", file);
            Assert.True(again == 0, replayErrors);
            Assert.DoesNotContain("differently", replayErrors);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("not a replay\n", "is not a Rockfall replay")]
    [InlineData("rockfall-replay 1\nversion x\n12 pointer a b 1\n", ":3: damaged replay line")]
    public void AFileThatIsNoReplayIsRefusedWithTheReason(string text, string message)
    {
        var dir = TempDir();
        try
        {
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, "bad.replay");
            File.WriteAllText(file, text);
            var (code, _, errors) = Cli("--headless", "--replay", file);
            // Status 2 tells a file that cannot be read from a replay that ran and differed.
            Assert.Equal(2, code);
            Assert.Contains(message, errors);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
