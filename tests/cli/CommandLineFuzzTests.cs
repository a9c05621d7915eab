/*
 * Feeds two batches of 600 generated inputs, command lines and script files, to Launcher.Run
 * inside the test process and collects the ones that end the wrong way. Each test draws its whole
 * batch first, from one Random on one thread, and only then runs it in parallel, so thread timing
 * has no say in what is drawn. Check judges a single run; the tests gather its complaints under a
 * lock and fail with at most fifteen of them. The cases of a test share one temporary folder,
 * which Dispose removes.
 */
using System.Text;
using Rockfall.Desktop.Cli;
using Rockfall.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rockfall.Tests.Cli;

/// <summary>
/// Generated bad command lines and scripts, from a fixed seed: every one ends with exit status 2 and one clear
/// "rockfall: ..." line, never an exception or a stack trace. Scripts that happen to be good may run (status 0).
/// </summary>
[Collection(HeavyTests.Name)]
public sealed class CommandLineFuzzTests : IDisposable
{
    /// <summary>
    /// The fixed seed brings a failing case back on the next run. Adding, removing or reordering a
    /// draw changes the cases after it.
    /// </summary>
    private const int Seed = 4711;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-clifuzz-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public CommandLineFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        // MakeFile and the script test write straight into this folder, so it has to exist before
        // the first case is drawn.
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Runs the program in this process; null when it behaved, else what was wrong.</summary>
    private static string? Check(string[] args, bool mayRun)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code;
        // An exception becomes a fault text here, so one crash does not end the parallel loop and
        // hide the other cases.
        try { code = Launcher.Run(args, stdout, stderr); }
        catch (Exception e) { return "threw " + e.GetType().Name + ": " + e.Message; }
        var err = stderr.ToString();
        if (ProgramRun.HasStackTrace(err)) return "a stack trace: " + err;
        // mayRun permits status 0 but does not demand it: status 2 with one line passes as well.
        if (code == 0 && mayRun) return null;
        if (code != 2) return $"exit {code}: {err}";
        // Only lines with the prefix count. Other text may stand beside them, but no such line, or
        // two of them, is a fault.
        var said = err.Split('\n').Count(l => l.StartsWith("rockfall: ", StringComparison.Ordinal));
        return said == 1 ? null : $"{said} \"rockfall:\" lines: {err}";
    }

    private static string Show(string[] args) => string.Join(" ", args.Select(a => "[" + a.Replace("\0", "\\0") + "]"));

    [Fact]
    public void BadCommandLinesExit2WithOneLine()
    {
        var random = new Random(Seed);
        var faults = new List<string>();
        // ToList draws all the cases before the parallel loop starts: Random is not thread-safe,
        // and BadFolder may create a file while drawing.
        var cases = Enumerable.Range(0, 600).Select(_ => BadCommandLine(random)).ToList();
        Parallel.ForEach(cases, args =>
        {
            var problem = Check(args, mayRun: false);
            if (problem != null) lock (faults) faults.Add(Show(args) + ": " + problem);
        });
        output.WriteLine($"{cases.Count} command lines, {faults.Count} faults");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(15)));
    }

    [Fact]
    public void BadScriptsExit2WithOneLineAndOthersRun()
    {
        var random = new Random(Seed + 1);
        var faults = new List<string>();
        // Two scripts in three, 400 of the 600, get a bad line and must be refused; indexes 0, 3,
        // 6 and so on get none and may run.
        var cases = Enumerable.Range(0, 600).Select(i => (i, bad: i % 3 != 0, bytes: RandomScript(random, surelyBad: i % 3 != 0))).ToList();
        var ran = 0;
        Parallel.ForEach(cases, c =>
        {
            // The runs overlap in time, so each has its own data folder and script file, named by
            // its index.
            var data = Path.Combine(dir, "data" + c.i);
            var file = Path.Combine(dir, "script" + c.i + ".txt");
            File.WriteAllBytes(file, c.bytes);
            // The last digit of the index picks the scene: 60 cases run ui-demo, 60 run Game Scene
            // and 480 the empty one. Script lines name frames up to 29, so with 20 frames some
            // commands lie past the end of the run.
            string[] args = ["--headless", "--frames", "20", "--scene", (c.i % 10) switch { 0 => "ui-demo", 5 => "Game Scene", _ => "empty" }, "--data-dir", data, "--script", file];
            var problem = Check(args, mayRun: !c.bad);
            if (problem == null && !c.bad) Interlocked.Increment(ref ran);
            if (problem != null) lock (faults) faults.Add($"script {c.i} ({Preview(c.bytes)}): {problem}");
        });
        output.WriteLine($"{cases.Count} scripts ({cases.Count(c => c.bad)} surely bad, {ran} good ones ran), {faults.Count} faults");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(15)));
    }

    private static string Preview(byte[] b)
    {
        // The cut at 120 bytes may split a character; GetString then puts in a replacement
        // character instead of throwing.
        var s = Encoding.UTF8.GetString(b.AsSpan(0, Math.Min(b.Length, 120))).Replace("\0", "\\0").Replace("\n", "\\n");
        return s;
    }

    // ---- command lines ----

    private string[] Base() => ["--headless", "--frames", "2", "--scene", "empty", "--data-dir", Path.Combine(dir, "base")];

    /// <summary>
    /// Some of these are valid integers, such as "0" and "+5", so an option that accepts them needs
    /// the value altered first, as the --seed case below does.
    /// </summary>
    private static readonly string[] Nasty =
    [
        "", " ", "\0", "a\0b", "-1", "0", "-0", "+5", "1e3", "0x10", "99999999999999999999", "-9223372036854775808",
        "9223372036854775808", "NaN", "∞", "１２", "٣", "1_000", "1,000", "1.5", " 5", "5 ", "\t", "\n", "--", "-",
        new string('9', 5000), new string('x', 100_000), "💥", "\u202e", "%s%s%n", "$(rm -rf /)", "../../../../etc/passwd",
    ];

    /// <summary>
    /// Puts one of fourteen faults behind the seven entries of Base. One time in three the added
    /// entries are reversed, so "--frames", "-5" becomes "-5", "--frames": a stray value, then an
    /// option with nothing after it. The 7 in the Reverse call has to match the length of Base.
    /// </summary>
    private string[] BadCommandLine(Random r)
    {
        var args = new List<string>(Base());
        string Pick() => Nasty[r.Next(Nasty.Length)];
        switch (r.Next(14))
        {
            case 0: args.Add("--frames"); args.Add(r.Next(2) == 0 ? Pick() : "-" + r.Next(1, 1000)); break;
            case 1: args.Add("--start-time"); args.Add(BadTime(r)); break;
            case 2: args.Add("--window"); args.Add(BadWindow(r)); break;
            case 3: args.Add("--ads"); args.Add(Pick()); break;
            case 4:
                {
                    args.Add("--seed");
                    var v = Pick();
                    // A value that parses as an int would be a good seed, so it is replaced by 1
                    // and 10 to 39 zeros. Even the shortest, 10000000000, is above int.MaxValue
                    // (2147483647).
                    args.Add(int.TryParse(v, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _)
                        ? "1" + new string('0', r.Next(10, 40)) : v);
                    break;
                }
            case 5: args.Add("--scene"); args.Add(Pick() + "x"); break;
            case 6: args.Add("--" + Pick() + "x"); break;
            // The option ends the line, so its value is missing.
            case 7: args.Add(new[] { "--frames", "--data-dir", "--log", "--script", "--audio-out", "--window", "--seed", "--scene", "--link", "--start-time" }[r.Next(10)]); break;
            case 8: args.Add("--data-dir"); args.Add(BadFolder(r)); break;
            case 9: args.Add("--script"); args.Add(BadFile(r)); break;
            case 10: args.Add("--audio-out"); args.Add(BadFile(r)); break;
            case 11: args.Add("--log"); args.Add(BadFile(r)); break;
            // An empty pick, or one that starts with "--", becomes a bare word; any other becomes
            // an unknown option.
            case 12: args.Add(Pick() is { Length: > 0 } p && !p.StartsWith("--", StringComparison.Ordinal) ? "--x" + p : "positional"); break;
            default:
                {
                    // A good option with a NUL character or an empty value.
                    var option = new[] { "--data-dir", "--log", "--script", "--audio-out", "--screenshot", "--link", "--scene" }[r.Next(7)];
                    args.Add(option);
                    args.Add(r.Next(2) == 0 ? "" : "some\0where");
                    break;
                }
        }
        // The bad part goes anywhere on the line.
        if (r.Next(3) == 0) args.Reverse(7, args.Count - 7);
        return args.ToArray();
    }

    /// <summary>
    /// Besides malformed text there are real dates that must be refused for their range.
    /// "9999-12-31T23:59:59-14:00" is one: in UTC it falls 14 hours later, past the largest
    /// DateTime.
    /// </summary>
    private static string BadTime(Random r) => new[]
    {
        "9999-12-31T23:59:59", "0001-01-01T00:00:00", "9999-12-31T23:59:59-14:00", "0001-01-01T00:00:00+14:00",
        "2026-02-30T10:00:00", "2026-13-01", "yesterday", "", "1899-12-31T23:59:59", "9000-01-01T00:00:00",
        "+275760-09-13T00:00:00", "2026-12-23T25:00:00", "10000-01-01", "2026-12-23T10:00:00+99:00", "\0",
    }[r.Next(15)];

    /// <summary>
    /// 99 and 8193 must both be refused as a side, for the width and for the height. The bound of
    /// Next has to match the number of entries, here and in the lists like it.
    /// </summary>
    private static string BadWindow(Random r) => new[]
    {
        "0x0", "99x960", "540x99", "8193x960", "540x8193", "-540x960", "540x", "x960", "540x960x1", "540*960",
        "1e3x1e3", "99999999999x960", "540 x 960", "", "٥٤٠x٩٦٠",
    }[r.Next(15)];

    /// <summary>
    /// Only the last entry needs preparing: the path has to exist as a plain file, so that using it
    /// as a folder fails.
    /// </summary>
    private string BadFolder(Random r) => new[]
    {
        "/etc/passwd", "/etc/passwd/sub", "/dev/null", "/dev/null/x", "/proc/self/nope", Path.Combine(dir, "file-not-folder"),
    }[r.Next(6)] is var p && p.EndsWith("file-not-folder", StringComparison.Ordinal) ? MakeFile(p) : p;

    /// <summary>
    /// Paths that cannot be opened as a file, for reading or writing: folders, a name ending in a
    /// slash, and names below something that is no folder.
    /// </summary>
    private string BadFile(Random r) => new[]
    {
        "/", "/etc/passwd/sub", "/dev/null/x", "/proc/self/nope/x", Path.Combine(dir, "no", "such", "folder", "x.wav") + "/", dir,
    }[r.Next(6)];

    private static string MakeFile(string p)
    {
        if (!File.Exists(p)) File.WriteAllText(p, "x");
        return p;
    }

    // ---- scripts ----

    private static readonly string[] Verbs = ["pointer", "key", "click", "dump-ui", "quit"];

    /// <summary>
    /// Writes 1 to 29 lines, at most one of them bad. A good "quit" may stand before the bad line,
    /// and the run must still end with 2, so a script has to be refused before its commands count.
    /// </summary>
    private static byte[] RandomScript(Random r, bool surelyBad)
    {
        var sb = new StringBuilder();
        var n = r.Next(1, 30);
        var badAt = surelyBad ? r.Next(n) : -1;
        for (var i = 0; i < n; i++) sb.Append(i == badAt ? BadLine(r) : GoodLine(r)).Append(r.Next(5) == 0 ? "\r\n" : "\n");
        var bytes = Encoding.UTF8.GetBytes(sb.ToString());
        if (!surelyBad && r.Next(5) == 0)
        {
            // Stray bytes in a comment: not UTF-8, but a comment all the same.
            return [.. Encoding.UTF8.GetBytes("# "), 0xFF, 0xFE, 0xC0, (byte)'\n', .. bytes];
        }
        return bytes;
    }

    private static string GoodLine(Random r)
    {
        var frame = r.Next(0, 30);
        return r.Next(7) switch
        {
            0 => $"{frame} pointer {new[] { "down", "move", "up" }[r.Next(3)]} {Coordinate(r)} {Coordinate(r)}",
            1 => $"{frame} key {(r.Next(2) == 0 ? "down" : "up")} {new[] { "Right", "Left", "Escape", "P", "💥", "x" }[r.Next(6)]}",
            2 => $"{frame} click {new[] { "pauseControl", "tapToStart", "nothing", "ö", "a/b" }[r.Next(5)]}",
            3 => $"{frame} dump-ui {new[] { "/dev/null", "/etc/passwd/x", "/", "/proc/nope/x", "relative-dump.json" }[r.Next(5)]}",
            4 => "# " + new string('#', r.Next(0, 100)),
            5 => "",
            _ => $"{frame}\tquit   # done",
        };
    }

    /// <summary>
    /// The extremes still fit a 32-bit float: 3.4e38 lies just below its maximum, and 1e-45 rounds
    /// to its smallest positive value. BadLine uses 1e39, which is beyond it.
    /// </summary>
    private static string Coordinate(Random r) => new[]
    {
        "0", "-1", "270", "1e30", "-3.4e38", "3.4e38", "0.0000001", "-0", "1e-45", "960", "100000", "5.5",
    }[r.Next(12)];

    /// <summary>
    /// Each arm breaks one rule of the script format. The overlong line exceeds Script.MaxLineChars
    /// by 1 to 999 characters, and the verb with a NUL behind it must not pass for the verb itself.
    /// </summary>
    private static string BadLine(Random r) => r.Next(14) switch
    {
        0 => "ten key down Right",
        1 => "99999999999999999999 quit",
        2 => "-5 quit",
        3 => "5 jump",
        4 => "5 pointer sideways 1 2",
        5 => $"5 pointer down {new[] { "NaN", "Infinity", "1e39", "-1e39", "x", "" }[r.Next(6)]} 3",
        6 => "5 key down",
        7 => "5 click",
        8 => "5 dump-ui a\0b",
        9 => "5 quit now",
        10 => new string('1', Script.MaxLineChars + r.Next(1, 1000)),
        11 => "5",
        12 => "5 " + Verbs[r.Next(Verbs.Length)] + "\0",
        _ => "\0\0\0",
    };
}
