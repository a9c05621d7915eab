/*
 * Generates random input with CsCheck and checks rules of the Prefs store, its limits table and
 * the replay command. The first two tests fill a store from the same Entry generator: one saves
 * and reloads it, the other clamps it through ProgressLimits.Table. The replay test records one
 * good run, shared through Recorded, damages a copy of its lines as Damage dictates and plays the
 * result through Launcher.Run. A sample that needs a folder makes its own and deletes it at the
 * end.
 */
using CsCheck;
using Rockfall.Desktop.Cli;
using Rockfall.Desktop.Replay;
using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Store;
using Xunit;

namespace Rockfall.Tests.Faults;

/// <summary>Rules that hold for every input, checked on generated ones (each failure is shrunk to a small case).</summary>
public class PropertyTests
{
    /// <summary>
    /// Ten keys for up to 30 entries make repeats common, so a key is often set again under another
    /// kind. The list also holds an empty and a non-ASCII key.
    /// </summary>
    private static readonly string[] Keys = ["currentLevel", "totalCoins", "powerAdd", "bgmVolume", "PlayerID", "Cannon-zap", "lastTrack", "x", "Ω", ""];

    // One stored value: a key and a value of one of the three kinds, as the game writes them (floats finite).
    private static readonly Gen<(string key, int kind, int i, float f, string s)> Entry =
        Gen.Select(Gen.Int[0, Keys.Length - 1].Select(i => Keys[i]), Gen.Int[0, 2], Gen.Int, Gen.Float[-1e30f, 1e30f], Gen.String);

    [Fact]
    public void AnyStoreTheGameWritesLoadsToTheSameValues()
    {
        Entry.Array[0, 30].Sample(entries =>
        {
            var dir = Path.Combine(Path.GetTempPath(), "rockfall-prop-" + Guid.NewGuid().ToString("N"));
            try
            {
                var written = new Prefs(dir, new Log(), () => 0);
                foreach (var (key, kind, i, f, s) in entries)
                {
                    if (kind == 0) written.SetInt(key, i);
                    else if (kind == 1) written.SetFloat(key, f);
                    else written.SetString(key, s);
                }
                written.Flush();
                var read = new Prefs(dir, new Log(), () => 0);
                Assert.Equal(written.Snapshot(), read.Snapshot());
                foreach (var (key, _, _, _, _) in entries)
                {
                    Assert.Equal(written.GetInt(key), read.GetInt(key));
                    // Compares bits, because 0 and -0 are equal as floats but differ as 0x00000000
                    // and 0x80000000.
                    Assert.Equal(BitConverter.SingleToInt32Bits(written.GetFloat(key)), BitConverter.SingleToInt32Bits(read.GetFloat(key)));
                    Assert.Equal(written.GetString(key), read.GetString(key));
                }
            }
            finally
            {
                // With no entries the folder may never have been created; the
                // DirectoryNotFoundException this gives is an IOException and is swallowed too.
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }, iter: 200, threads: 1);
    }

    [Fact]
    public void AnyStoredValueIsClampedIntoItsRangeAndOneInRangeIsLeftAsItIs()
    {
        Entry.Array[0, 30].Sample(entries =>
        {
            var p = new Prefs(null, new Log(), () => 0);
            foreach (var (key, kind, i, f, s) in entries)
            {
                if (kind == 0) p.SetInt(key, i);
                else if (kind == 1) p.SetFloat(key, f);
                else p.SetString(key, s);
            }
            var before = p.Snapshot();
            p.Enforce(ProgressLimits.Table);
            foreach (var (key, _, _, _, _) in entries)
            {
                var i = p.GetInt(key);
                var f = p.GetFloat(key);
                // Clamp must return its argument unchanged, which is what being in range means
                // here. This also has to hold for whatever a getter returns for a key held under
                // another kind.
                Assert.Equal(i, ProgressLimits.Table.Clamp(key, i));
                Assert.Equal(f, ProgressLimits.Table.Clamp(key, f));
                Assert.Equal(p.GetString(key), ProgressLimits.Table.Clamp(key, p.GetString(key)));
            }
            // Clamping twice changes nothing more.
            var once = p.Snapshot();
            p.Enforce(ProgressLimits.Table);
            Assert.Equal(once, p.Snapshot());
            // Looks at each entry, even one overwritten by a later entry with the same key, so an
            // overwritten value out of range only skips the check and never makes it fail. With no
            // entries the condition holds and the empty store must stay unchanged.
            if (entries.All(e => e.kind == 0 ? ProgressLimits.Table.Clamp(e.key, e.i) == e.i
                                 : e.kind == 1 ? ProgressLimits.Table.Clamp(e.key, e.f) == e.f
                                 : ProgressLimits.Table.Clamp(e.key, e.s) == e.s))
                Assert.Equal(before, once);
        }, iter: 500, threads: 1);
    }

    /// <summary>
    /// Lazy makes the recording once, on first use. The lines are read into memory before the
    /// finally block deletes the folder, and a failed recording throws again at each use of Value.
    /// </summary>
    private static readonly Lazy<string[]> Recorded = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-prop-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(dir, "run.replay");
            var code = Launcher.Run(["--headless", "--autoplay", "--seed", "4", "--data-dir", Path.Combine(dir, "data"), "--frames", "700",
                "--scene", "Game Scene", "--start-time", "2026-12-23T10:00:00", "--record", file], TextWriter.Null, TextWriter.Null);
            Assert.Equal(0, code);
            return File.ReadAllLines(file);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    });

    // A change to a recording: drop, repeat or swap a line, cut the file, or change one character.
    private static readonly Gen<(int what, int line, int other, int at, char c)> Damage =
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 1000], Gen.Int[0, 1000], Gen.Int[0, 200], Gen.Char);

    [Fact]
    public void AnyReplayEitherPlaysToItsEndOrIsRefusedWithItsLine()
    {
        var good = Recorded.Value;
        Damage.Array[1, 4].Sample(changes =>
        {
            var lines = good.ToList();
            var cut = false;
            foreach (var (what, line, other, at, c) in changes)
            {
                // Removals can empty the list, and the remainders below would then divide by zero.
                // Otherwise a large index wraps: 1000 in a file of 300 lines becomes 100.
                if (lines.Count == 0) break;
                var i = line % lines.Count;
                var j = other % lines.Count;
                switch (what)
                {
                    case 0: lines.RemoveAt(i); break;
                    case 1: lines.Insert(i, lines[j]); break;
                    case 2: (lines[i], lines[j]) = (lines[j], lines[i]); break;
                    case 3: lines = lines.Take(i).ToList(); cut = true; break;
                    default:
                        var text = lines[i];
                        // Replaces one character in place: for a text of length 3 and at = 7, 7 %
                        // 3 = 1, so index 1 is removed and c inserted there. c may be a line
                        // break, which splits the line in two, or the same character, which
                        // changes nothing.
                        if (text.Length > 0) lines[i] = text.Remove(at % text.Length, 1).Insert(at % text.Length, c.ToString());
                        break;
                }
            }
            var dir = Path.Combine(Path.GetTempPath(), "rockfall-prop-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                var file = Path.Combine(dir, "damaged.replay");
                File.WriteAllText(file, string.Join("\n", lines) + (lines.Count > 0 ? "\n" : ""));
                var output = new StringWriter();
                var errors = new StringWriter();
                var code = Launcher.Run(["--headless", "--replay", file], output, errors);
                var said = output + "" + errors;
                Assert.DoesNotContain("unexpected error", said);
                // Damage can be harmless, such as a line swapped with itself, so a complete run is
                // a valid outcome. Anything but these three codes, each with its own message,
                // fails the test.
                switch (code)
                {
                    case 0:
                        Assert.True(said.Contains("state checks agreed"), said);
                        break;
                    case 2:
                        Assert.Matches(@"replay:\d+: damaged replay line|is not a Rockfall replay|has no start-time", said);
                        break;
                    case ReplayReport.Differs:
                        Assert.Contains("differs from the recording at frame", said);
                        break;
                    default:
                        Assert.Fail($"exit {code}: {said}");
                        break;
                }
                _ = cut;
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }, iter: 40, threads: 1);
    }
}
