using System.Text.RegularExpressions;
using Rockfall.Game.Flow;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Flow;

/// <summary>The kinds of level keep the integers the level-type list holds, and the code names them instead of using the numbers.</summary>
public class LevelTypeTests
{
    [Theory]
    [InlineData(LevelType.RockShower, 0, false, false, false)]
    [InlineData(LevelType.GoldCollection, 1, false, false, true)]
    [InlineData(LevelType.TripleGold, 2, false, false, true)]
    [InlineData(LevelType.Survival, 3, true, false, false)]
    [InlineData(LevelType.GemBonus, 4, true, true, false)]
    [InlineData(LevelType.Boss, 5, false, false, false)]
    [InlineData(LevelType.QuadrupleGoldBonus, 6, true, true, false)]
    public void EachKindKeepsItsIntegerAndItsFamily(LevelType type, int value, bool timed, bool bonus, bool gold)
    {
        Assert.Equal(value, (int)type);
        Assert.Equal((timed, bonus, gold), (type.IsTimed(), type.IsBonus(), type.IsGold()));
    }

    [Fact]
    public void TheControllersIntegerAndItsKindAreOneValue()
    {
        var ui = new UIController { levelType = 4 };
        Assert.Equal(LevelType.GemBonus, ui.LevelKind);
        ui.LevelKind = LevelType.Boss;
        Assert.Equal(5, ui.levelType);
        // An entry outside the kinds survives the round trip: it plays as a rock shower wherever a kind is asked.
        ui.levelType = 9;
        Assert.Equal(9, (int)ui.LevelKind);
        Assert.Equal("Smash rocks: 100 points", LevelLabels.Goal(ui.LevelKind, 100));
    }

    /// <summary>A level type compared, set or reported as a bare number.</summary>
    private static readonly Regex Bare = new(
        "\\b(levelType|LevelKind|bonusType|Type)\\s*(==|!=|=|is)\\s*-?\\d|\\{\\s*(levelType|LevelKind):\\s*\\d|\\bgainScore\\([^;]*,\\s*\\d+\\)",
        RegexOptions.Compiled);

    [Fact]
    public void NoLevelTypeIsABareNumberInTheCode()
    {
        var root = SourceTree.Root();
        var bare = new List<string>();
        var files = 0;
        foreach (var file in SourceTree.CsFiles(root, "game", "bot", "desktop", "bench"))
        {
            files++;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
                if (!lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal) && Bare.IsMatch(lines[i]))
                    bare.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(files > 100, "scanned only " + files + " files: the scan has lost its way");
        Assert.True(bare.Count == 0, "level types as bare numbers:\n" + string.Join("\n", bare));
    }
}
