/*
 * Holds the game's source code and its running store to the SavedProgress table. Two tests scan
 * source files with regular expressions, one for the kind each key is used as and one for keys
 * written as literals. The others start a FlowHost, run the first start or a reset, and compare
 * every stored value with the table's column. Read, Write and Odd switch on a key's kind so that
 * one loop can cover the whole table, and Stored lists what the store itself would save.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;
using Rockfall.Tests.Flow;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Store;

/// <summary>The table of saved progress is the truth about the store: the code names no other key, and the first start and the resets write what it says.</summary>
public class SavedProgressTests
{
    /// <summary>
    /// Group 2 is the kind, group 3 a literal key and group 4 a member of SavedProgress:
    /// SetInt(SavedProgress.TotalCoins gives "Int" and "TotalCoins". A key passed in a variable
    /// does not match.
    /// </summary>
    private static readonly Regex Access = new("\\b(Get|Set)(Int|Float|String)\\((?:\"([^\"]+)\"|SavedProgress\\.(\\w+))", RegexOptions.Compiled);
    /// <summary>
    /// Steps over escaped characters, so an escaped quote does not end the literal early.
    /// </summary>
    private static readonly Regex Literal = new("\"((?:[^\"\\\\]|\\\\.)*)\"", RegexOptions.Compiled);

    /// <summary>The folders of production code whose store keys the table answers for.</summary>
    private static readonly string[] Production = ["game", "desktop", "bench", "bot"];

    /// <summary>Test helpers that set up the game's store the way play would: they name keys through the table too.</summary>
    private static readonly string[] Helpers =
        ["tests/flow/FlowHost.cs", "tests/play/Playfield.cs", "tests/bosses/BossFight.cs", "tests/bosses/SwarmField.cs", "tests/shop/ShopLevels.cs"];

    /// <summary>The table itself, the one place a key's name is written.</summary>
    private const string Table = "game/flow/SavedProgress.cs";

    [Fact]
    public void EveryKeyTheGameNamesIsInTheTableWithTheKindItIsUsedAs()
    {
        var root = SourceTree.Root();
        var seen = 0;
        // Collected rather than asserted one by one, so a single run names every wrong use.
        var wrong = new List<string>();
        foreach (var file in SourceTree.CsFiles(root, Production))
            foreach (Match m in Access.Matches(File.ReadAllText(file)))
            {
                seen++;
                // This relies on SavedKind's members having the same names as the ends of the Get
                // and Set methods.
                var kind = Enum.Parse<SavedKind>(m.Groups[2].Value);
                var where = Path.GetRelativePath(root, file) + ": " + m.Value;
                string name;
                // A literal is taken as it is. CannonKey builds its names at run time, so it
                // stands for the whole family through the prefix; any other member must be a
                // string constant, whose value is read by reflection.
                if (m.Groups[3].Success) name = m.Groups[3].Value;
                else if (m.Groups[4].Value == nameof(SavedProgress.CannonKey)) name = SavedProgress.CannonPrefix;
                else if (typeof(SavedProgress).GetField(m.Groups[4].Value)?.GetRawConstantValue() is string named) name = named;
                else
                {
                    wrong.Add(where + " (no key of that name in the table)");
                    continue;
                }
                // The full cannon name is not known from the source text, so only the kind can be
                // checked here.
                if (name == SavedProgress.CannonPrefix)
                {
                    if (kind != SavedKind.Int) wrong.Add(where + " (the cannon keys are integers)");
                    continue;
                }
                var entry = SavedProgress.Find(name);
                if (entry == null) wrong.Add(where + " (not in the table)");
                else if (entry.Kind != kind) wrong.Add(where + $" (the table says {entry.Kind})");
            }
        // Without this, a wrong folder or a pattern that matches nothing would leave the list
        // empty and let the test pass.
        Assert.True(seen > 50, "found only " + seen + " uses of the store: the scan has lost its way");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void NoKeyIsSpelledOutsideTheTable()
    {
        // Tests that pin the stored file's format keep their literals on purpose (a stored key must never change);
        // production code and the helpers that stand in for it name keys through the table only.
        var root = SourceTree.Root();
        var names = SavedProgress.Keys.Select(k => k.Name).ToHashSet(StringComparer.Ordinal);
        var spelled = new List<string>();
        var files = 0;
        foreach (var file in SourceTree.CsFiles(root, Production).Concat(Helpers.Select(h => Path.Combine(root, h))))
        {
            // Forward slashes on every platform, so that the comparison with Table also works on
            // Windows.
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative == Table) continue;
            files++;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                // Skips lines that are wholly a comment, where a quoted key does no harm.
                if (lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (Match m in Literal.Matches(lines[i]))
                {
                    var text = m.Groups[1].Value;
                    // The prefix test also catches a cannon key put together from a literal
                    // beginning, which would not be in the set of full names.
                    if (names.Contains(text) || text.StartsWith(SavedProgress.CannonPrefix, StringComparison.Ordinal))
                        spelled.Add($"{relative}:{i + 1}: {lines[i].Trim()}");
                }
            }
        }
        Assert.True(files > 100, "scanned only " + files + " files: the scan has lost its way");
        Assert.True(spelled.Count == 0, "keys spelled out instead of named from the table:\n" + string.Join("\n", spelled));
    }

    [Fact]
    public void TheCannonFamilyHasOneKeyPerCannonAndTheChoiceIsAString()
    {
        var family = SavedProgress.Keys.Where(k => k.Name.StartsWith(SavedProgress.CannonPrefix, StringComparison.Ordinal)).Select(k => k.Name);
        // Both sides are sorted, so the order of the cannons and of the table does not matter, but
        // a missing or extra key does.
        Assert.Equal(CannonKinds.All.Select(c => SavedProgress.CannonPrefix + c.codeName).Order(), family.Order());
        Assert.Equal(SavedKind.String, SavedProgress.Find(SavedProgress.SelectedCannon)?.Kind);
        // A name listed twice would make the lookup by name ambiguous.
        Assert.Equal(SavedProgress.Keys.Length, SavedProgress.Keys.Select(k => k.Name).Distinct().Count());
    }

    [Fact]
    public void TheFirstStartLeavesWhatTheTableSaysAndNoKeyOutsideIt()
    {
        using var f = new FlowHost();
        var store = Stored(f.Host.Prefs);
        foreach (var (name, kind) in store)
        {
            // The rating prompt's keys share the store but are not part of this table.
            if (name.StartsWith(RatingPrompt.KeyPrefix, StringComparison.Ordinal)) continue;
            Assert.True(SavedProgress.Find(name) is { } e && e.Kind == kind, $"\"{name}\" ({kind}) is stored but not in the table as such");
        }
        foreach (var k in SavedProgress.Keys)
        {
            // Null in this column means that the first start leaves the key alone, so there is
            // nothing to check.
            if (k.FirstStart == null) continue;
            // Written, not merely read back as the kind's empty value.
            Assert.True(f.Prefs.HasKey(k.Name), $"the first start did not write \"{k.Name}\"");
            // A moment cannot be written in the table as a fixed value, so Now marks it, and the
            // stored time must lie within a second of the host's clock.
            if (k.FirstStart is SavedProgress.Now)
                Assert.InRange(StoredTime.SecondsSince(f.Prefs.GetString(k.Name), f.Clock.Now), 0.0, 1.0);
            else
                Assert.True(Equals(k.FirstStart, Read(f.Prefs, k)), $"\"{k.Name}\" after the first start: {Read(f.Prefs, k)}, the table says {k.FirstStart}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachResetWritesItsColumnAndLeavesTheOtherKeysAlone(bool testersPreset)
    {
        using var f = new FlowHost(p => { });
        // Every key holds something no reset writes.
        foreach (var k in SavedProgress.Keys) Write(f.Prefs, k, Odd(k.Kind));
        if (testersPreset) f.Ui.resetControl2();
        else f.Ui.resetVars();
        foreach (var k in SavedProgress.Keys)
        {
            // A null in the reset's column means the key is not written, so the odd value put
            // there before must still be found.
            var expected = (testersPreset ? k.TestersPreset : k.Reset) ?? Odd(k.Kind);
            // Equals on boxed values also compares their types: an integer 0 in the table would
            // not equal a stored 0f, so each column must hold the type of its key's kind.
            Assert.True(Equals(expected, Read(f.Prefs, k)), $"\"{k.Name}\" after the reset: {Read(f.Prefs, k)}, the table says {expected}");
        }
    }

    /// <summary>
    /// The values must differ from everything in the reset columns; if one matched, a reset that
    /// wrongly wrote it would go unnoticed.
    /// </summary>
    private static object Odd(SavedKind kind) => kind switch
    {
        SavedKind.Int => 7777,
        SavedKind.Float => 7.5f,
        _ => "untouched",
    };

    private static object Read(Prefs p, SavedKey k) => k.Kind switch
    {
        SavedKind.Int => p.GetInt(k.Name),
        SavedKind.Float => p.GetFloat(k.Name),
        _ => p.GetString(k.Name),
    };

    /// <summary>
    /// The casts unbox, so the value's type must be exactly the kind's own; an int for a float key
    /// throws.
    /// </summary>
    private static void Write(Prefs p, SavedKey k, object value)
    {
        switch (k.Kind)
        {
            case SavedKind.Int: p.SetInt(k.Name, (int)value); break;
            case SavedKind.Float: p.SetFloat(k.Name, (float)value); break;
            default: p.SetString(k.Name, (string)value); break;
        }
    }

    /// <summary>The store's keys by kind, as it would write them to disk.</summary>
    private static List<(string name, SavedKind kind)> Stored(Prefs prefs)
    {
        using var json = JsonDocument.Parse(prefs.Snapshot());
        var list = new List<(string, SavedKind)>();
        // A section that is absent is skipped, so a store without floats, say, still gives a list.
        foreach (var (section, kind) in new[] { ("int", SavedKind.Int), ("float", SavedKind.Float), ("string", SavedKind.String) })
            if (json.RootElement.TryGetProperty(section, out var values))
                foreach (var p in values.EnumerateObject()) list.Add((p.Name, kind));
        // Guards the caller's loop, which would check nothing and pass if the section names
        // stopped matching.
        Assert.NotEmpty(list);
        return list;
    }
}
