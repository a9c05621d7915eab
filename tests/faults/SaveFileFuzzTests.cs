/*
 * Generates save files from a seeded Random, loads each through the Prefs constructor and judges
 * the outcome. RunSeries splits the cases over partitions that run in parallel, each with its own
 * Random, folder and result lists; Generate builds a Case with the outcome expected of it, and Try
 * writes it beside a backup, opens the store and returns a fault text or null. Faults are gathered
 * and asserted once at the end, so one run can report several. The same seed gives the same files
 * only while the order of the random draws and the number of partitions stay as they are.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Rockfall.Platform.Core;
using Rockfall.Platform.Store;
using Rockfall.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rockfall.Tests.Faults;

/// <summary>
/// Feeds the store's load path thousands of generated save files, good and bad, beside a good, a bad or no backup.
/// Whatever the bytes, the store never throws; a good file is read exactly and silently; a file it refuses is kept
/// aside byte for byte with one warning, and then the backup is used whenever it is good.
/// </summary>
[Collection(HeavyTests.Name)]
public class SaveFileFuzzTests(ITestOutputHelper output)
{
    private const int FixedSeed = 20261223;
    private const int FixedCases = 10_000;
    private const int RandomCases = 300;
    private const int Partitions = 8;

    /// <summary>What a generated file is known to be: surely good, surely bad, or unknown (a random mutation of a good one).</summary>
    private enum Expect { Good, Bad, Either }

    private sealed record Case(string Kind, byte[] Bytes, Expect Expect, Dictionary<string, object>? Values);

    /// <summary>
    /// RunSeries casts a draw of 0 to 2 to this type, so a member added here is never drawn until
    /// that range grows too.
    /// </summary>
    private enum BackupState { None, Good, Bad }

    [Fact]
    public void TheFixedSeriesNeverThrowsAndAlwaysFallsBackToAGoodBackup() => RunSeries(FixedSeed, FixedCases);

    /// <summary>The variable that picks the second series' seed, to explore new files or to rerun a failing series.</summary>
    public const string SeedVariable = "ROCKFALL_FUZZ_SEED";

    /// <summary>The second series' seed when the variable is not set, so an ordinary run is repeatable.</summary>
    private const int SecondSeed = 77;

    [Fact]
    public void ASecondSeriesOfAnyChosenSeedNeverThrowsEither()
    {
        var seed = ChosenSeed(Environment.GetEnvironmentVariable(SeedVariable));
        output.WriteLine($"seed {seed} (rerun with {SeedVariable}={seed})");
        RunSeries(seed, RandomCases);
    }

    [Theory]
    [InlineData(null, SecondSeed)]
    [InlineData("", SecondSeed)]
    [InlineData("12345", 12345)]
    [InlineData(" -7 ", -7)]
    public void TheSecondSeriesSeedComesFromTheVariableOrIsFixed(string? variable, int seed) => Assert.Equal(seed, ChosenSeed(variable));

    [Fact]
    public void AnUnreadableSeedIsRefusedRatherThanReplacedUnseen() =>
        Assert.Throws<ArgumentException>(() => ChosenSeed("tomorrow"));

    private static int ChosenSeed(string? variable)
    {
        // Blank counts as unset and gives 77. A text that does not parse must throw: falling back
        // to 77 would let someone believe they had rerun their own series.
        if (string.IsNullOrWhiteSpace(variable)) return SecondSeed;
        if (int.TryParse(variable.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var seed))
            return seed;
        throw new ArgumentException($"{SeedVariable} must be a whole number, not \"{variable}\"");
    }

    private void RunSeries(int seed, int count)
    {
        // One slot per partition, written only by the partition that owns it, so no lock is
        // needed; the slots are merged after Parallel.For has returned.
        var faults = new List<string>[Partitions];
        var kinds = new Dictionary<string, int>[Partitions];
        Parallel.For(0, Partitions, part =>
        {
            faults[part] = new List<string>();
            kinds[part] = new Dictionary<string, int>();
            // The factor 31 exceeds the number of partitions, so neighbouring seeds share no
            // stream: 77 gives 2387 to 2394 and 78 starts at 2418.
            var random = new Random(seed * 31 + part);
            var dir = Path.Combine(Path.GetTempPath(), "rockfall-fuzz-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                // Partition 3 takes cases 3, 11, 19 and so on. A case depends on all earlier draws
                // of its partition, so it cannot be reproduced from its number alone; the series
                // has to be run again.
                for (var i = part; i < count; i += Partitions)
                {
                    var c = Generate(random);
                    kinds[part][c.Kind] = kinds[part].GetValueOrDefault(c.Kind) + 1;
                    var backup = (BackupState)random.Next(3);
                    var problem = Try(dir, c, backup, random.Next(4) == 0);
                    if (problem != null) faults[part].Add($"seed {seed}, case {i} ({c.Kind}, backup {backup}): {Shorten(problem, 300)}");
                }
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        });
        var all = faults.SelectMany(f => f).ToList();
        var tally = kinds.SelectMany(k => k).GroupBy(p => p.Key).Select(g => $"{g.Key} {g.Sum(p => p.Value)}");
        output.WriteLine($"{count} files, {all.Count} faults: {string.Join(", ", tally)}");
        Assert.True(all.Count == 0, string.Join("\n", all.Take(15)));
    }

    /// <summary>
    /// One value of each kind, none equal to the 0 or empty string of a fresh store, so a match
    /// proves that the backup was read.
    /// </summary>
    private static readonly Dictionary<string, object> BackupValues = new() { ["currentLevel"] = 41, ["coinsAdd"] = 2.5f, ["PlayerID"] = "backup" };

    /// <summary>Loads one case and says what went wrong, or null.</summary>
    private static string? Try(string dir, Case c, BackupState backup, bool mainMissing)
    {
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        var main = Path.Combine(dir, Prefs.FileName);
        var bak = main + ".bak";
        if (backup == BackupState.Good) File.WriteAllBytes(bak, Write(BackupValues, indented: true));
        // The bad backup is the first half of the generated file, 3 bytes of 7 for example; an
        // empty case gives one zero byte instead.
        if (backup == BackupState.Bad) File.WriteAllBytes(bak, c.Bytes.Length > 0 ? c.Bytes[..(c.Bytes.Length / 2)] : [0]);
        // The generated file goes in as the backup when the main file is missing.
        if (mainMissing)
        {
            // The generated file needs the backup's place, so a draw that already put a backup
            // there ends here without a load. With one case in four lacking the main file and one
            // in three lacking a backup, about one in twelve goes on.
            if (backup != BackupState.None) return null;
            File.WriteAllBytes(bak, c.Bytes);
        }
        else File.WriteAllBytes(main, c.Bytes);

        var log = new Log();
        var lines = log.Capture();
        Prefs store;
        // Loading happens in the constructor, so an exception here is a fault whatever the file
        // held, and the warnings counted next all come from the load.
        try { store = new Prefs(dir, log, () => 0); }
        catch (Exception e) { return "threw " + e.GetType().Name + ": " + e.Message; }
        var warnings = lines.Count(l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal));

        if (mainMissing)
        {
            // Only the backup was there: read it when good (with a warning about the missing file), else start afresh.
            var asideB = Directory.GetFiles(dir, Prefs.FileName + ".bak.corrupt-*");
            var tookIt = asideB.Length == 0;
            if (warnings != 1) return $"{warnings} warnings for a missing file beside a backup";
            if (c.Expect == Expect.Good && !tookIt) return "a good backup was refused";
            if (c.Expect == Expect.Bad && tookIt) return "a bad backup was taken";
            if (!tookIt && !File.ReadAllBytes(asideB[0]).SequenceEqual(c.Bytes)) return "the refused backup was not kept byte for byte";
            if (tookIt && c.Values != null) return Compare(store, c.Values);
            return null;
        }

        // The pattern starts right after the main file's name, so a backup set aside as
        // .bak.corrupt-* is not counted here.
        var aside = Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*");
        // The main file must still exist as well: if it vanished with no copy kept, the case falls
        // through to the faults below.
        var accepted = aside.Length == 0 && File.Exists(main);
        if (accepted)
        {
            if (c.Expect == Expect.Bad) return "a bad file was accepted";
            if (warnings != 0) return $"{warnings} warnings for a good file";
            if (!File.ReadAllBytes(main).SequenceEqual(c.Bytes)) return "a good file was changed by reading it";
            if (c.Values != null) return Compare(store, c.Values);
            // Only a file of unknown outcome gets here, as those known to be good carry Values;
            // with no contents to compare, the check is that the store can still save.
            return RoundTrips(store, dir);
        }
        if (c.Expect == Expect.Good) return "a good file was refused: " + string.Join(" | ", lines);
        if (aside.Length != 1) return $"{aside.Length} files kept aside";
        if (!File.ReadAllBytes(aside[0]).SequenceEqual(c.Bytes)) return "the refused file was not kept byte for byte";
        // One warning covers the whole load, even when the backup is bad too.
        if (warnings != 1) return $"{warnings} warnings for one refused file";
        if (backup == BackupState.Good) return Compare(store, BackupValues);
        return store.GetInt("currentLevel") == 0 && store.GetString("PlayerID") == "" ? null : "a refused file left values behind";
    }

    private static string? Compare(Prefs store, Dictionary<string, object> values)
    {
        foreach (var (k, v) in values)
        {
            var ok = v switch
            {
                int i => store.GetInt(k) == i,
                float f => store.GetFloat(k).Equals(f),
                string s => store.GetString(k) == s,
                _ => false,
            };
            if (!ok) return $"the value of \"{Shorten(k)}\" was lost";
        }
        return null;
    }

    /// <summary>A file accepted after a random change must still save and read back as the same store.</summary>
    private static string? RoundTrips(Prefs store, string dir)
    {
        // The control character in the key must be escaped in JSON, so the save also has to write
        // such a key properly. Only this added key is read back.
        store.SetString("\u0001roundTrip", "x");
        store.Flush();
        var again = new Prefs(dir, new Log(), () => 0);
        return again.GetString("\u0001roundTrip") == "x" ? null : "an accepted file did not survive a save";
    }

    private static string Shorten(string s, int length = 40) => s.Length > length ? s[..length] + "..." : s;

    // ---- generation ----

    private static Case Generate(Random r)
    {
        var values = RandomValues(r);
        var good = Write(values, indented: r.Next(2) == 0);
        switch (r.Next(20))
        {
            case 0: case 1: case 2: return new Case("good", good, Expect.Good, values);
            case 3: return new Case("good with BOM", [0xEF, 0xBB, 0xBF, .. good], Expect.Good, values);
            case 4:
                {
                    var longKey = new string((char)('a' + r.Next(26)), r.Next(1_000, 100_000));
                    var v = new Dictionary<string, object>(values) { [longKey] = r.Next() };
                    return new Case("very long key", Write(v, false), Expect.Good, v);
                }
            // Next excludes its upper bound, so a file of 100 bytes keeps 0 to 98 of them. The
            // closing brace is lost each time, which makes the rest surely bad.
            case 5: return new Case("truncated", good[..r.Next(0, good.Length - 1)], Expect.Bad, null);
            case 6: return new Case("zero-filled", new byte[r.Next(0, 5000)], Expect.Bad, null);
            case 7:
                {
                    var b = new byte[r.Next(1, 3000)];
                    r.NextBytes(b);
                    return new Case("random bytes", b, Expect.Either, null);
                }
            case 8: return new Case("wrong shape", Encoding.UTF8.GetBytes(WrongShapes[r.Next(WrongShapes.Length)]), Expect.Bad, null);
            case 9: return new Case("duplicate key", DuplicateKey(r, values), Expect.Bad, null);
            case 10: return new Case("huge number", Encoding.UTF8.GetBytes(HugeNumbers[r.Next(HugeNumbers.Length)]), Expect.Bad, null);
            case 11:
                {
                    var depth = r.Next(65, 5000);
                    var text = "{\"int\": " + new string('[', depth) + new string(']', depth) + "}";
                    return new Case("deep nesting", Encoding.UTF8.GetBytes(text), Expect.Bad, null);
                }
            case 12:
                {
                    var enc = r.Next(2) == 0 ? Encoding.Unicode : Encoding.BigEndianUnicode;
                    var text = Encoding.UTF8.GetString(good);
                    return new Case("UTF-16", [.. enc.GetPreamble(), .. enc.GetBytes(text)], Expect.Bad, null);
                }
            case 13: return new Case("invalid UTF-8", InvalidUtf8(r, good), Expect.Bad, null);
            case 14:
                {
                    var b = (byte[])good.Clone();
                    // One to three flips. They may land in a letter or digit and leave a valid
                    // file, or undo each other on the same bit, so the outcome is open.
                    for (var n = r.Next(1, 4); n > 0; n--) b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                    return new Case("bit flips", b, Expect.Either, null);
                }
            case 15:
                {
                    var b = (byte[])good.Clone();
                    var at = r.Next(b.Length);
                    // Clears at least one byte and stops at the end of the array: at 90 of 100
                    // bytes, a draw of 50 clears 10. A raw zero byte is allowed nowhere in JSON
                    // and the writer escapes NUL, so the file is surely bad.
                    Array.Clear(b, at, Math.Min(b.Length - at, r.Next(1, 200)));
                    return new Case("zeroed block", b, Expect.Bad, null);
                }
            case 16:
                {
                    var b = new List<byte>(good);
                    var at = r.Next(b.Count);
                    if (r.Next(2) == 0) b.RemoveRange(at, Math.Min(b.Count - at, r.Next(1, 20)));
                    else b.InsertRange(at, RandomBytes(r, r.Next(1, 20)));
                    return new Case("bytes cut or added", b.ToArray(), Expect.Either, null);
                }
            // The text alone fills the limit and the JSON around it goes over it. That JSON is
            // well formed, so the refusal has to come from the size.
            case 17: return new Case("too large", Encoding.UTF8.GetBytes("{\"string\": {\"k\": \"" + new string('x', Prefs.MaxFileBytes) + "\"}}"), Expect.Bad, null);
            case 18: return new Case("empty or blank", Encoding.UTF8.GetBytes(Blank[r.Next(Blank.Length)]), Expect.Bad, null);
            default:
                {
                    // A key in two sections: one key, one kind.
                    var text = "{\"int\": {\"currentLevel\": 3}, \"float\": {\"currentLevel\": 3.5}}";
                    return new Case("key in two kinds", Encoding.UTF8.GetBytes(text), Expect.Bad, null);
                }
        }
    }

    /// <summary>
    /// All but the last four are valid JSON of a wrong structure or type; those four break the
    /// syntax with trailing text, a trailing comma, single quotes and a leading zero.
    /// </summary>
    private static readonly string[] WrongShapes =
    [
        "[1, 2, 3]", "\"a string\"", "42", "null", "true", "{\"int\": []}", "{\"int\": {\"a\": \"four\"}}",
        "{\"float\": {\"a\": \"1.5\"}}", "{\"string\": {\"a\": 5}}", "{\"string\": {\"a\": null}}", "{\"int\": {\"a\": {\"b\": 1}}}",
        "{\"bool\": {\"a\": true}}", "{\"int\": {\"a\": 1.5}}", "{\"int\": {\"a\": true}}", "{\"int\": null}", "{\"int\": {\"a\": [1]}}",
        "{\"int\": {\"a\": 1}} trailing", "{\"int\": {\"a\": 1},}", "{'int': {'a': 1}}", "{\"int\": {\"a\": 01}}",
    ];

    /// <summary>
    /// The first two lie one above int.MaxValue and one below int.MinValue, and 1e39 exceeds the
    /// largest float, about 3.4e38. 1e5 would fit an int but is written with an exponent, and NaN
    /// and Infinity are not JSON.
    /// </summary>
    private static readonly string[] HugeNumbers =
    [
        "{\"int\": {\"a\": 2147483648}}", "{\"int\": {\"a\": -2147483649}}", "{\"int\": {\"a\": 99999999999999999999999999999}}",
        "{\"float\": {\"a\": 1e39}}", "{\"float\": {\"a\": -1e300}}", "{\"float\": {\"a\": 1e99999}}", "{\"int\": {\"a\": 1e5}}",
        "{\"float\": {\"a\": NaN}}", "{\"float\": {\"a\": Infinity}}",
    ];

    private static readonly string[] Blank = ["", " ", "\n\n", "\t \r\n", "{", "}", "{}{}"];

    private static byte[] RandomBytes(Random r, int n)
    {
        var b = new byte[n];
        r.NextBytes(b);
        return b;
    }

    private static byte[] DuplicateKey(Random r, Dictionary<string, object> values)
    {
        var key = values.Keys.ElementAt(r.Next(values.Count));
        var (section, literal) = values[key] switch
        {
            int i => ("int", i.ToString(CultureInfo.InvariantCulture)),
            float f => ("float", f.ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
            _ => ("string", "\"again\""),
        };
        // Both copies carry the same literal, so refusal cannot depend on the values disagreeing.
        // The serializer quotes and escapes the key, which may hold quotes or controls.
        var text = "{\"" + section + "\": {" + JsonSerializer.Serialize(key) + ": " + literal + ", \"other\": " + literal + ", " +
                   JsonSerializer.Serialize(key) + ": " + literal + "}}";
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>A good file with a byte sequence that is not UTF-8 put inside one of its keys or strings.</summary>
    private static byte[] InvalidUtf8(Random r, byte[] good)
    {
        byte[][] bad = [[0xFF], [0xC3, 0x28], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0x80], [0xE2, 0x82]];
        // Searches from a random point in the first half, then from the start, where a section
        // name always offers a quote. The quote found may close a string, which puts the bytes
        // between tokens; they are invalid there too. The writer escapes non-ASCII text, so the
        // byte after them is ASCII and cannot complete a sequence.
        var quote = Array.IndexOf(good, (byte)'"', r.Next(good.Length / 2));
        if (quote < 0) quote = Array.IndexOf(good, (byte)'"');
        return [.. good[..(quote + 1)], .. bad[r.Next(bad.Length)], .. good[(quote + 1)..]];
    }

    private static Dictionary<string, object> RandomValues(Random r)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        // One to 29 draws, so the result is never empty, which DuplicateKey relies on. A repeated
        // key replaces the earlier value, so a key has one kind.
        var n = r.Next(1, 30);
        for (var i = 0; i < n; i++)
        {
            var key = RandomKey(r);
            // A quarter of the integers are the extremes of int. Floats stay below 1e29 in size,
            // well inside the float range, so the cast never gives an infinity, which
            // Utf8JsonWriter would refuse to write.
            values[key] = r.Next(3) switch
            {
                0 => r.Next(4) == 0 ? (r.Next(2) == 0 ? int.MinValue : int.MaxValue) : r.Next(-1000, 100_000),
                1 => (float)(r.NextDouble() * Math.Pow(10, r.Next(-10, 30)) * (r.Next(2) == 0 ? -1 : 1)),
                _ => RandomText(r, r.Next(0, 60)),
            };
        }
        return values;
    }

    private static readonly string[] RealKeys = ["currentLevel", "totalCoins", "shootAdd", "lastAddTime", "Cannon-base", "PlayerID", "bgmVolume"];

    private static string RandomKey(Random r) => r.Next(3) == 0 ? RealKeys[r.Next(RealKeys.Length)] + r.Next(100) : RandomText(r, r.Next(0, 24));

    /// <summary>Text of any valid characters: letters, quotes, backslashes, controls, NUL, accents, emoji.</summary>
    private static string RandomText(Random r, int length)
    {
        // The length counts draws, not chars: an emoji adds a surrogate pair, so 59 draws can give
        // up to 118 chars. Building emoji from whole code points keeps out lone surrogates, which
        // could not be written and read back unchanged.
        var sb = new StringBuilder();
        for (var i = 0; i < length; i++)
        {
            switch (r.Next(10))
            {
                case 0: sb.Append((char)r.Next(0, 32)); break;
                case 1: sb.Append("\"\\/"[r.Next(3)]); break;
                case 2: sb.Append((char)r.Next(0xA0, 0x2FF)); break;
                case 3: sb.Append(char.ConvertFromUtf32(r.Next(0x1F600, 0x1F64F))); break;
                default: sb.Append((char)r.Next(0x20, 0x7F)); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>A store file as the game writes one (sections in any order), built without the store's own code.</summary>
    private static byte[] Write(Dictionary<string, object> values, bool indented)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before ToArray, as disposing flushes the text it still
        // holds.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            foreach (var section in new[] { "string", "int", "float" })
            {
                w.WriteStartObject(section);
                foreach (var (k, v) in values)
                {
                    switch (v)
                    {
                        case int i when section == "int": w.WriteNumber(k, i); break;
                        case float f when section == "float": w.WriteNumber(k, f); break;
                        case string s when section == "string": w.WriteString(k, s); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
