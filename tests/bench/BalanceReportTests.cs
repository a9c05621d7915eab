/*
 * Writes a small hand-made set of records to records.json, has Balance.Redraw turn it into
 * summary.md and the chart images, and compares the tables with figures worked out beforehand. The
 * folder and the records must be in place before Redraw is called, since the folder path is all it
 * is given. The three seeds cover a level won by all, one left unwon by a seed, and one that a
 * seed never reached.
 */
using Rockfall.Bench;
using Xunit;

namespace Rockfall.Tests.Bench;

/// <summary>The balance report from a small set of records: medians count the unwon at the cap, and every chart is drawn.</summary>
public sealed class BalanceReportTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-balance-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// System.Text.Json skips public fields by default, so data held in fields would be missing
    /// from records.json without this.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions WithFields = new() { IncludeFields = true };

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static LevelRecord Level(int level, int type, double minutes, bool won = true) => new()
    {
        Level = level, Type = type, Won = won, PlaySeconds = minutes * 60, DamagePerBullet = 2 * level, BulletsPerSecond = 4 * level,
        Boss = type == 5 ? "LANTERN MINE" : null, BossHp = type == 5 ? 6000 : 0, CoinsAtStart = 100 * level, PriceFireSpeed = 50 * level,
    };

    [Fact]
    public void MediansCountALevelNotWonAtTheCapAndTheReportSaysHowManyWereNot()
    {
        Directory.CreateDirectory(dir);
        var played = new Balance.Played { First = 1, Last = 3, Seeds = 3 };
        played.Runs[1] = [Level(1, 0, 1), Level(2, 5, 4), Level(3, 0, 2)];
        // Seed 2 is stuck on the boss and stops there: it never plays level 3.
        played.Runs[2] = [Level(1, 0, 2), Level(2, 5, 10.5, won: false)];
        played.Runs[3] = [Level(1, 0, 3), Level(2, 5, 1), Level(3, 0, 3)];
        played.Stopped[2] = "level 2 not won in 10 min of play";
        File.WriteAllText(Path.Combine(dir, "records.json"),
            System.Text.Json.JsonSerializer.Serialize(played, WithFields));

        Assert.Equal(0, Balance.Redraw(dir));
        var md = File.ReadAllLines(Path.Combine(dir, "summary.md"));
        // Contains on an array compares whole lines, so each cell and its spacing must match
        // exactly.
        Assert.Contains("1 of 8 level plays were not won in 10 minutes (× at the cap in the chart).", md);
        Assert.Contains("| 1 | rock shower |  | 1.00 | 2.00 | 3.00 | 2.00 | 1.00 | 3.00 | 0 |", md);
        // The unwon play counts as 10 minutes: the median of 4, 10 and 1 is 4, not the winners' 2.5.
        Assert.Contains("| 2 | boss | LANTERN MINE | 4.00 | not won (10.5) | 1.00 | 4.00 | 1.00 | 10.00 | 1 |", md);
        // Seed 2 has no play here and is left out instead of counting at the cap: the median of 2
        // and 3 is 2.5.
        Assert.Contains("| 3 | rock shower |  | 2.00 | – | 3.00 | 2.50 | 2.00 | 3.00 | 0 |", md);
        // The 32 is damage per second at level 2: 4 per bullet times 8 bullets.
        Assert.Contains(md, l => l.StartsWith("| 2 | LANTERN MINE | 6000 | 32 |", StringComparison.Ordinal));
        Assert.Contains("- seed 2 stopped: level 2 not won in 10 min of play", md);
        foreach (var chart in new[] { "time_to_win", "deaths_lives", "coins_vs_prices", "upgrades", "damage", "boss_hp_vs_dps", "boss_fights" })
        {
            Assert.Contains($"]({chart}.png)", string.Join("\n", md));
            var png = File.ReadAllBytes(Path.Combine(dir, chart + ".png"));
            // The length is tested first, so a short file fails the assertion instead of the
            // indexing.
            Assert.True(png.Length > 10_000 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G', chart);
        }
    }
}
