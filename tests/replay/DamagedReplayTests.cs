/*
 * Feeds cut, altered and nonsensical recordings to the replay command and checks how it ends.
 * RecordedRun records one good run as a shared fixture; DamagedReplayTests edits its text in
 * memory, writes the result to a new file and runs the launcher in the same process.
 * KilledRecordingTests starts separate processes instead, because it needs a real kill and a time
 * zone per run. Status 0 means the replay played as far as it goes, 2 that the file was refused.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Rockfall.Desktop.Cli;
using Rockfall.Desktop.Replay;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Replay;

/// <summary>
/// One recorded bot run of 1,900 frames, shared by the cases that damage copies of it. Its clock starts at a fixed
/// time, so that every run records the same events and each damage meets the same line.
/// </summary>
public sealed class RecordedRun : IDisposable
{
    /// <summary>
    /// The random part keeps test runs that overlap out of each other's folder.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "rockfall-damaged-" + Guid.NewGuid().ToString("N"));
    public readonly string Text;

    /// <summary>
    /// xUnit builds the fixture once, before the first test of the class; if the recording fails
    /// here, the tests that depend on it fail too. The 1,900 frames give state checks at 600, 1200
    /// and 1800, and a last one in the end line.
    /// </summary>
    public RecordedRun()
    {
        Directory.CreateDirectory(Dir);
        var file = Path.Combine(Dir, "good.replay");
        var code = Launcher.Run(["--headless", "--autoplay", "--seed", "3", "--data-dir", Path.Combine(Dir, "data"), "--frames", "1900",
            "--scene", "Game Scene", "--start-time", "2026-12-23T10:00:00", "--record", file], TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        Text = File.ReadAllText(file);
    }

    public void Dispose()
    {
        // A file still held open leaves the folder behind; that must not turn a passed test into a
        // failed one.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Replays as a crash, a kill, a careless hand or a hostile one leaves them: each either plays to its end, or as far
/// as it goes and says so, or is refused with its line; none runs for ever, runs out of memory or passes for agreeing.
/// </summary>
public class DamagedReplayTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    /// <summary>
    /// Writes to a new file on each call, so the shared recording stays as it was. The status is
    /// returned and not asserted, since callers expect different ones.
    /// </summary>
    private (int code, string output, string errors) Replay(string text)
    {
        var file = Path.Combine(run.Dir, Guid.NewGuid().ToString("N") + ".replay");
        File.WriteAllText(file, text);
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Launcher.Run(["--headless", "--replay", file], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The text ends in a newline, so the split leaves an empty last piece; it is dropped because
    /// other code here reads l[0], which would throw on it. Each read splits anew, so a test may
    /// change its array freely.
    /// </summary>
    private string[] Lines => run.Text.Split('\n')[..^1];

    /// <summary>
    /// Puts back the final newline that Lines drops: Join(Lines) gives the recorded text again.
    /// </summary>
    private static string Join(IEnumerable<string> lines) => string.Join("\n", lines) + "\n";

    /// <summary>
    /// Events begin with their frame number and header lines with a word, so the first digit marks
    /// the end of the header.
    /// </summary>
    private int FirstEvent => Array.FindIndex(Lines, l => char.IsAsciiDigit(l[0]));

    [Fact]
    public void TheRecordingIsWrittenInWholeLinesWithAMarkOfTheFrameReached()
    {
        Assert.EndsWith("\n", run.Text);
        Assert.Contains("1900 end ", run.Text);
        Assert.Contains(Lines, l => l.EndsWith(" mark", StringComparison.Ordinal));
        Assert.Contains("start-time ", run.Text);
        Assert.Matches(@"start-time \d+ \S+Z\n", run.Text);
    }

    // A recording cut off by a kill: every whole line before the cut plays, then the run stops, with status 0.
    [Theory]
    [InlineData(2, 3)]
    [InlineData(1, 2)]
    [InlineData(9, 10)]
    public void ARecordingCutOffPlaysItsCompleteFramesAndStopsThere(int num, int den)
    {
        // Multiplied before dividing, as 2 / 3 in whole numbers is 0. A text of 300 characters cut
        // at 2 and 3 keeps 200.
        var cut = run.Text[..(run.Text.Length * num / den)];
        var (code, output, errors) = Replay(cut);
        Assert.True(code == 0, errors);
        // Drops what follows the last newline, then takes the last event that is whole. With "812
        // ..." complete and "813 poi" cut short, the replay must stop at 812.
        var lastWhole = cut[..(cut.LastIndexOf('\n') + 1)].Split('\n')[..^1].Last(l => char.IsAsciiDigit(l[0]));
        var frame = lastWhole.Split(' ')[0];
        Assert.Contains($"the recording ends at frame {frame} without its end mark: the game stopped there", output);
    }

    [Fact]
    public void ARecordingCutAtALineBoundaryWithoutItsEndStopsAtItsLastFrame()
    {
        // Only the end line goes, and with it the fourth check, which leaves the three at 600,
        // 1200 and 1800.
        var lines = Lines.Where(l => !l.Contains(" end ")).ToArray();
        var (code, output, errors) = Replay(Join(lines));
        Assert.True(code == 0, errors);
        Assert.Contains($"the recording ends at frame {lines[^1].Split(' ')[0]} without its end mark", output);
        Assert.Contains("3 state checks agreed", output);
    }

    /// <summary>
    /// The first value picks a case of the switch in the test below, the second is a piece of the
    /// expected error. A name without a case would leave the recording whole and fail on the
    /// status.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "shuffled", "damaged replay line" },
        { "swapped-events", "comes before the line above it" },
        { "missing-check", "the state check of frame 1200 is missing" },
        { "moved-check", "a state check was due at frame 600" },
        { "after-end", "after the end of the recording" },
        { "header-late", "the header comes before the first event" },
        { "header-twice", "the header gives it twice" },
        { "touches-absurd", "damaged replay line" },
        { "touches-short", "damaged replay line" },
        { "start-max", "damaged replay line" },
        { "start-negative", "damaged replay line" },
        { "nan-pointer", "damaged replay line" },
        { "huge-step", "damaged replay line" },
        { "magic-only", "the header has no start-time" },
        { "not-replay", "is not a Rockfall replay" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedReplayIsRefusedWithItsLineAndNeverReportedAsAgreeing(string damage, string message)
    {
        var lines = Lines.ToList();
        var first = FirstEvent;
        // A few lines into the events. Lines inserted here borrow the frame number of their
        // neighbour, so they are in order and can be refused only for their content.
        var at = first + 5;
        switch (damage)
        {
            case "shuffled":
                // A fixed seed gives the same shuffle each time; the header keeps its place so
                // that the events alone are at fault.
                var rng = new Random(7);
                var events = lines.Skip(first).OrderBy(_ => rng.Next()).ToList();
                lines = lines.Take(first).Concat(events).ToList();
                break;
            case "swapped-events":
                long FrameOf(string l) => long.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture);
                // Looks for a greater frame number, because swapping two events of one frame would
                // leave the order intact.
                var later = lines.FindIndex(first, l => FrameOf(l) > FrameOf(lines[first]));
                (lines[first], lines[later]) = (lines[later], lines[first]);
                break;
            case "missing-check": lines.RemoveAll(l => l.StartsWith("1200 hash ", StringComparison.Ordinal)); break;
            case "moved-check":
                var i = lines.FindIndex(l => l.StartsWith("600 hash ", StringComparison.Ordinal));
                lines[i] = "601" + lines[i][3..];
                // Other events of frame 600 are taken out: one left below the line now numbered
                // 601 would be refused for its order, not for the missing check.
                lines.RemoveAll(l => l.StartsWith("600 ", StringComparison.Ordinal) && !l.Contains("hash"));
                break;
            // Carries the same frame as the end line, so it is in order and fails only for
            // standing after the end.
            case "after-end": lines.Add("1900 key down Left"); break;
            case "header-late": lines.Insert(at, "ads normal"); break;
            // Inserted right before the first event, hence still inside the header: the repetition
            // is the fault, not the place.
            case "header-twice": lines.Insert(first, "dev 1"); break;
            // The count promises two billion touches and the line holds one, so the count must not
            // be believed before the fields are compared with it.
            case "touches-absurd": lines.Insert(at, lines[at].Split(' ')[0] + " touches 2000000000 1 Began 1 1"); break;
            case "touches-short": lines.Insert(at, lines[at].Split(' ')[0] + " touches 3 1 Began 1 1"); break;
            // The largest tick count DateTime can hold: valid by itself, but a clock started there
            // overflows as soon as it advances.
            case "start-max": lines[lines.FindIndex(l => l.StartsWith("start-time ", StringComparison.Ordinal))] = "start-time " + DateTime.MaxValue.Ticks + " x"; break;
            case "start-negative": lines[lines.FindIndex(l => l.StartsWith("start-time ", StringComparison.Ordinal))] = "start-time -5 x"; break;
            // NaN parses as a float, so it takes a check of the value to refuse it. The same goes
            // for 1e30 below, which is well within a float's range.
            case "nan-pointer": lines.Insert(at, lines[at].Split(' ')[0] + " pointer NaN 3 1"); break;
            case "huge-step": lines.Insert(at, lines[at].Split(' ')[0] + " step 1e30"); break;
            // The first line is right, so the file gets past the test for being a replay and fails
            // on the missing header.
            case "magic-only": lines = [ReplayFile.Magic]; break;
            case "not-replay": lines = ["\0\0\0\0"]; break;
        }
        var (code, output, errors) = Replay(Join(lines));
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
        Assert.DoesNotContain("agreed", output);
        Assert.False(ProgramRun.HasStackTrace(errors), errors);
    }

    [Fact]
    public void AReplayWhoseStoreHoldsAnAbsurdLevelPlaysOnTheClampedLevel()
    {
        var store = """{ "int": { "currentLevel": 1073741824 }, "float": { "powerAdd": -1e10 }, "string": {} }""";
        // The store line holds its JSON as Base64 of UTF-8. Only events before the first state
        // check are kept, because the recorded states belong to the other store and could not
        // agree with this one.
        var lines = Lines.Select(l => l.StartsWith("store ", StringComparison.Ordinal) ? "store " + Convert.ToBase64String(Encoding.UTF8.GetBytes(store)) : l)
            .Where(l => !char.IsAsciiDigit(l[0]) || long.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture) < ReplayFile.HashEvery).ToArray();
        var (code, output, errors) = Replay(Join(lines));
        Assert.True(code == 0, errors);
        Assert.Contains("without its end mark", output);
        // The clamping is reported on the error stream although the replay succeeds with status 0.
        Assert.Contains("brought into range", errors);
    }

    [Fact]
    public void AFileTooLargeOrEndlessIsRefusedWithOneLine()
    {
        var errors = new StringWriter();
        // This device yields zeros without end and has no useful length, so the reader has to stop
        // by counting what it has read. The path exists on Unix-like systems.
        var code = Launcher.Run(["--headless", "--replay", "/dev/zero"], TextWriter.Null, errors);
        Assert.Equal(2, code);
        Assert.Contains("larger than 64 MiB", errors.ToString());
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}

/// <summary>The bug report as a player files one: recorded, killed mid-level, replayed in another time zone.</summary>
public sealed class KilledRecordingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-killed-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test, so the two tests do not share a folder.
    /// </summary>
    public KilledRecordingTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ARecordingKilledMidLevelReplaysInAnotherTimeZoneUpToTheKill()
    {
        var file = Path.Combine(dir, "bug.replay");
        // No frame count is given, so the game does not end by itself within the wait below.
        var start = ProgramRun.Start(["--headless", "--autoplay", "--data-dir", Path.Combine(dir, "data"), "--scene", "Game Scene", "--record", file],
            new Dictionary<string, string?> { ["TZ"] = "America/New_York" });
        using (var p = Process.Start(start)!)
        {
            // Killed once the recording holds its second state check: mid-level, long before any end.
            var watch = Stopwatch.StartNew();
            // The newline in front makes sure the check starts a line. A minute's limit and the
            // exit test keep a broken recorder from hanging the test.
            while (!(File.Exists(file) && File.ReadAllText(file).Contains("\n1200 hash ")) && watch.Elapsed < TimeSpan.FromMinutes(1) && !p.HasExited)
                Thread.Yield();
            p.Kill();
            p.WaitForExit();
        }
        var text = File.ReadAllText(file);
        // Confirms that the kill came first; with an end line the test would prove nothing about
        // cut recordings.
        Assert.DoesNotContain(" end ", text);
        var (code, output, errors) = ProgramRun.Run(["--headless", "--replay", file], new Dictionary<string, string?> { ["TZ"] = "Asia/Tokyo" });
        Assert.True(code == 0, errors);
        Assert.Matches(@"the recording ends at frame \d+ without its end mark: the game stopped there", output);
        Assert.DoesNotContain("differs", errors);
    }

    [Fact]
    public void ARunRecordedInOneTimeZoneAgreesInEveryOther()
    {
        // The start is one minute before the clocks go forward in London, where a stored local
        // time would be most easily misread.
        var file = Path.Combine(dir, "run.replay");
        var (code, _, errors) = ProgramRun.Run(["--headless", "--autoplay", "--frames", "1300", "--data-dir", Path.Combine(dir, "data"),
            "--scene", "Game Scene", "--start-time", "2026-03-29T00:59:00", "--record", file], new Dictionary<string, string?> { ["TZ"] = "Europe/London" });
        Assert.True(code == 0, errors);
        // Kolkata and Chatham are not whole hours from UTC, which exposes offsets rounded to the
        // hour.
        foreach (var zone in new[] { "Asia/Kolkata", "America/Los_Angeles", "Pacific/Chatham" })
        {
            var (rc, output, errs) = ProgramRun.Run(["--headless", "--replay", file], new Dictionary<string, string?> { ["TZ"] = zone });
            Assert.True(rc == 0, zone + ": " + errs);
            // The three checks are those of frames 600 and 1200 and the final one at 1300.
            Assert.Contains("1300 frames played, 3 state checks agreed", output);
        }
    }
}
