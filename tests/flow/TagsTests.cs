using System.Reflection;
using System.Text.RegularExpressions;
using Rockfall.Game.Flow;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Flow;

/// <summary>The game's tags are named in one place: the code sets, finds and compares them through <see cref="Tags"/>.</summary>
public class TagsTests
{
    private static readonly Regex Literal = new("\"((?:[^\"\\\\]|\\\\.)*)\"", RegexOptions.Compiled);

    /// <summary>A line that works with tags: a lookup, a comparison, a contact switch, a setting or a contact rule.</summary>
    private static readonly Regex TagLine = new("\\b(Tag|tag|Tagged|CompareTag|KeepApart|KeptApart)\\b|\\bcase\\s+\"", RegexOptions.Compiled);

    private static readonly string[] Values = typeof(Tags).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    [Fact]
    public void NoTagIsSpelledOutsideTheTagTable()
    {
        var root = SourceTree.Root();
        var tags = Values.ToHashSet(StringComparer.Ordinal);
        // The screen groups are tags and nothing else, so they may not appear spelled out at all.
        var groups = Values.Where(v => v.StartsWith("ShowOn", StringComparison.Ordinal) || v.StartsWith("HideOn", StringComparison.Ordinal)).ToHashSet();
        var spelled = new List<string>();
        var files = 0;
        foreach (var file in SourceTree.CsFiles(root, "game", "bot", "desktop", "bench"))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative == "game/flow/Tags.cs") continue;
            files++;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                if (lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                var tagLine = TagLine.IsMatch(lines[i]);
                foreach (Match m in Literal.Matches(lines[i]))
                    if (groups.Contains(m.Groups[1].Value) || (tagLine && tags.Contains(m.Groups[1].Value)))
                        spelled.Add($"{relative}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(files > 100, "scanned only " + files + " files: the scan has lost its way");
        Assert.True(spelled.Count == 0, "tags spelled out instead of named from Tags:\n" + string.Join("\n", spelled));
    }

    [Fact]
    public void EveryTagInPlayIsOneOfTheTable()
    {
        Assert.Equal(Values.Length, Values.Distinct().Count());
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        // A rock level, then the first boss level with each boss of the shipped list.
        var bosses = 1;
        for (var boss = -1; boss < bosses; boss++)
        {
            var bossLevel = boss >= 0;
            using var f = new FlowHost(p =>
            {
                p.SetInt(SavedProgress.CurrentLevel, bossLevel ? 5 : 2);
                p.SetInt(SavedProgress.BossId, Math.Max(boss, 0));
            });
            if (bossLevel) Assert.Equal(LevelType.Boss, f.Ui.LevelKind);
            else bosses = f.Ui.bossObj.Count;
            void Look()
            {
                foreach (var o in f.Scene.Objects)
                    if (o.Tag.Length > 0) seen.Add(o.Tag);
            }
            Look();
            f.StartPlay();
            // Long enough for rocks to come in, the cannon to fire, coins to drop and a boss to arrive.
            for (var i = 0; i < 20; i++)
            {
                f.Run(0.5f);
                Look();
            }
        }
        var unknown = seen.Where(t => !Values.Contains(t)).ToList();
        Assert.True(unknown.Count == 0, "tags in play that Tags does not name: " + string.Join(", ", unknown));
        // The scan saw scenes in play, not empty ones, and every boss of the list.
        Assert.True(bosses > 6, "only " + bosses + " bosses in the list");
        Assert.Subset(seen, new SortedSet<string> { Tags.UIController, Tags.Player, Tags.Rock, Tags.Bullet, Tags.Boss, Tags.ShowOnStart });
    }
}
