using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Rockfall.Game;

namespace Rockfall.Bench;

/// <summary>
/// The bot plays from a fresh data folder through a range of levels with its own coins and purchases, one run per
/// seed; the report folder gets PNG charts and a Markdown summary with the table behind each chart.
/// </summary>
public static class Balance
{
    /// <summary>Play a level may take before it counts as one the bot cannot win.</summary>
    public const double LevelLimitSeconds = 600;

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static int Run(int first, int last, int seeds, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var runs = new ConcurrentDictionary<int, List<LevelRecord>>();
        var stuck = new ConcurrentDictionary<int, string>();
        // Seeds are independent runs, each on its own host: they play side by side.
        Parallel.For(1, seeds + 1, seed =>
        {
            using var run = new BotRun(seed);
            while (true)
            {
                if (!run.Frame())
                {
                    stuck[seed] = "exception at level " + run.Level + ": " + run.Failure!.Message;
                    break;
                }
                if (run.Level > last) break;
                if (run.Current is { } cur && cur.PlaySeconds > LevelLimitSeconds)
                {
                    stuck[seed] = string.Format(C, "level {0} not won in {1:F0} min of play", cur.Level, LevelLimitSeconds / 60);
                    break;
                }
            }
            runs[seed] = run.Levels.Where(l => l.Level >= first && l.Level <= last).ToList();
            Console.Error.WriteLine(string.Format(C, "balance: seed {0} done, {1} levels won", seed, run.LevelsWon));
        });

        var all = runs.OrderBy(p => p.Key).ToList();
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        md.AppendLine(string.Format(C, "The bot played levels {0} to {1} from a new data folder with its own coins and purchases, {2} seeds; a level counts as unwinnable after {3:F0} minutes of play.", first, last, seeds, LevelLimitSeconds / 60));
        md.AppendLine();
        foreach (var (seed, why) in stuck.OrderBy(p => p.Key)) md.AppendLine(string.Format(C, "- seed {0} stopped: {1}", seed, why));
        md.AppendLine();

        var levelNumbers = Enumerable.Range(first, last - first + 1).ToArray();
        LevelRecord? At(List<LevelRecord> l, int level) => l.FirstOrDefault(r => r.Level == level);

        // Time to win.
        md.AppendLine("## Time to win per level (minutes of play)");
        md.AppendLine();
        md.AppendLine("![time to win](time_to_win.png)");
        md.AppendLine();
        md.Append("| level | type |");
        foreach (var (seed, _) in all) md.Append(" seed ").Append(seed).Append(" |");
        md.AppendLine(" median | min | max |");
        md.Append("|---:|---:|");
        foreach (var _ in all) md.Append("---:|");
        md.AppendLine("---:|---:|---:|");
        var timePlot = new ScottPlot.Plot();
        var medians = new List<(double x, double y)>();
        foreach (var level in levelNumbers)
        {
            var recs = all.Select(p => At(p.Value, level)).ToList();
            if (recs.All(r => r == null)) continue;
            var type = recs.First(r => r != null)!.Type;
            md.Append(string.Format(C, "| {0} | {1} |", level, TypeName(type)));
            var won = new List<double>();
            foreach (var r in recs)
            {
                if (r == null) md.Append(" – |");
                else if (!r.Won) md.Append(string.Format(C, " not won ({0:F1}) |", r.PlaySeconds / 60));
                else
                {
                    md.Append(string.Format(C, " {0:F2} |", r.PlaySeconds / 60));
                    won.Add(r.PlaySeconds / 60);
                }
            }
            if (won.Count > 0)
            {
                won.Sort();
                var med = won[won.Count / 2];
                medians.Add((level, med));
                md.AppendLine(string.Format(C, " {0:F2} | {1:F2} | {2:F2} |", med, won[0], won[^1]));
            }
            else md.AppendLine(" – | – | – |");
        }
        foreach (var (seed, recs) in all)
        {
            var pts = recs.Where(r => r.Won).ToList();
            if (pts.Count == 0) continue;
            var sc = timePlot.Add.ScatterPoints(pts.Select(r => (double)r.Level).ToArray(), pts.Select(r => r.PlaySeconds / 60).ToArray());
            sc.LegendText = "seed " + seed;
            sc.MarkerSize = 7;
        }
        if (medians.Count > 0)
        {
            var m = timePlot.Add.Scatter(medians.Select(p => p.x).ToArray(), medians.Select(p => p.y).ToArray());
            m.LegendText = "median";
            m.LineWidth = 2;
            m.Color = ScottPlot.Colors.Black;
        }
        var limit = timePlot.Add.HorizontalLine(LevelLimitSeconds / 60);
        limit.LegendText = "10-minute limit";
        limit.Color = ScottPlot.Colors.Red;
        Finish(timePlot, "Time to win per level", "level", "minutes of play", Path.Combine(outDir, "time_to_win.png"));

        // The cannon in use.
        md.AppendLine();
        md.AppendLine("## Cannon in use per level (and gems at the level's start)");
        md.AppendLine();
        md.Append("| level | type |");
        foreach (var (seed, _) in all) md.Append(" seed ").Append(seed).Append(" |");
        md.AppendLine();
        md.Append("|---:|---:|");
        foreach (var _ in all) md.Append("---|");
        md.AppendLine();
        foreach (var level in levelNumbers)
        {
            var recs = all.Select(p => At(p.Value, level)).ToList();
            if (recs.All(r => r == null)) continue;
            md.Append(string.Format(C, "| {0} | {1} |", level, TypeName(recs.First(r => r != null)!.Type)));
            foreach (var r in recs) md.Append(r == null ? " – |" : string.Format(C, " {0} ({1}) |", r.Cannon, r.GemsAtStart));
            md.AppendLine();
        }

        // Deaths and lives.
        md.AppendLine();
        md.AppendLine("## Deaths and lives used per level (mean over seeds)");
        md.AppendLine();
        md.AppendLine("![deaths and lives](deaths_lives.png)");
        md.AppendLine();
        md.AppendLine("| level | deaths | lives used | attempts |");
        md.AppendLine("|---:|---:|---:|---:|");
        var dl = new List<(double level, double deaths, double lives)>();
        foreach (var level in levelNumbers)
        {
            var recs = all.Select(p => At(p.Value, level)).Where(r => r != null).ToList();
            if (recs.Count == 0) continue;
            var d = recs.Average(r => r!.Deaths);
            var l = recs.Average(r => r!.LivesUsed);
            var a = recs.Average(r => r!.Attempts);
            dl.Add((level, d, l));
            md.AppendLine(string.Format(C, "| {0} | {1:F1} | {2:F1} | {3:F1} |", level, d, l, a));
        }
        var dlPlot = new ScottPlot.Plot();
        if (dl.Count > 0)
        {
            var deaths = dlPlot.Add.Scatter(dl.Select(p => p.level).ToArray(), dl.Select(p => p.deaths).ToArray());
            deaths.LegendText = "deaths";
            var lives = dlPlot.Add.Scatter(dl.Select(p => p.level).ToArray(), dl.Select(p => p.lives).ToArray());
            lives.LegendText = "extra lives used";
        }
        Finish(dlPlot, "Deaths and lives used per level", "level", "count (mean over seeds)", Path.Combine(outDir, "deaths_lives.png"));

        // Coins against prices.
        md.AppendLine();
        md.AppendLine("## Coins at the start of each level against the prices of the next upgrades (mean over seeds)");
        md.AppendLine();
        md.AppendLine("![coins and prices](coins_vs_prices.png)");
        md.AppendLine();
        md.AppendLine("| level | coins | fire speed price | fire power price | coin value price |");
        md.AppendLine("|---:|---:|---:|---:|---:|");
        var cp = new List<(double level, double coins, double speed, double power, double value)>();
        foreach (var level in levelNumbers)
        {
            var recs = all.Select(p => At(p.Value, level)).Where(r => r != null).Select(r => r!).ToList();
            if (recs.Count == 0) continue;
            var row = (level, recs.Average(r => (double)r.CoinsAtStart), recs.Average(r => (double)r.PriceFireSpeed),
                recs.Average(r => (double)r.PriceFirePower), recs.Average(r => (double)r.PriceCoinValue));
            cp.Add(row);
            md.AppendLine(string.Format(C, "| {0} | {1:F0} | {2:F0} | {3:F0} | {4:F0} |", row.level, row.Item2, row.Item3, row.Item4, row.Item5));
        }
        var cpPlot = new ScottPlot.Plot();
        if (cp.Count > 0)
        {
            double L(double v) => Math.Log10(Math.Max(1, v));
            var xs = cp.Select(p => p.level).ToArray();
            Line(cpPlot, xs, cp.Select(p => L(p.coins)).ToArray(), "coins held");
            Line(cpPlot, xs, cp.Select(p => L(p.speed)).ToArray(), "next fire speed");
            Line(cpPlot, xs, cp.Select(p => L(p.power)).ToArray(), "next fire power");
            Line(cpPlot, xs, cp.Select(p => L(p.value)).ToArray(), "next coin value");
        }
        Finish(cpPlot, "Coins held against the next upgrades' prices", "level", "log10 of coins", Path.Combine(outDir, "coins_vs_prices.png"));

        // Fire power and speed.
        md.AppendLine();
        md.AppendLine("## Fire power and fire speed bought, per level (mean over seeds)");
        md.AppendLine();
        md.AppendLine("![fire power and speed](fire_power_speed.png)");
        md.AppendLine();
        md.AppendLine("| level | fire power (damage per bullet) | fire speed (shown count) | coin value added |");
        md.AppendLine("|---:|---:|---:|---:|");
        var fp = new List<(double level, double power, double speed)>();
        foreach (var level in levelNumbers)
        {
            var recs = all.Select(p => At(p.Value, level)).Where(r => r != null).Select(r => r!).ToList();
            if (recs.Count == 0) continue;
            var power = recs.Average(r => 1.0 + r.PowerAdd);
            var speed = recs.Average(r => (double)Upgrades.FireSpeedCount(r.ShootAdd));
            var value = recs.Average(r => (double)r.CoinsAdd);
            fp.Add((level, power, speed));
            md.AppendLine(string.Format(C, "| {0} | {1:F1} | {2:F1} | {3:F1} |", level, power, speed, value));
        }
        var fpPlot = new ScottPlot.Plot();
        if (fp.Count > 0)
        {
            var xs = fp.Select(p => p.level).ToArray();
            Line(fpPlot, xs, fp.Select(p => p.power).ToArray(), "fire power");
            Line(fpPlot, xs, fp.Select(p => p.speed).ToArray(), "fire speed");
        }
        Finish(fpPlot, "Fire power and fire speed over the levels", "level", "value at the level's start", Path.Combine(outDir, "fire_power_speed.png"));

        // Boss fights.
        md.AppendLine();
        md.AppendLine("## Boss fights (minutes of play on boss levels)");
        md.AppendLine();
        md.AppendLine("![boss fights](boss_fights.png)");
        md.AppendLine();
        md.AppendLine("| seed | level | won | minutes | deaths |");
        md.AppendLine("|---:|---:|---|---:|---:|");
        var bossPlot = new ScottPlot.Plot();
        foreach (var (seed, recs) in all)
        {
            var boss = recs.Where(r => r.Type == 5).ToList();
            foreach (var r in boss)
                md.AppendLine(string.Format(C, "| {0} | {1} | {2} | {3:F2} | {4} |", seed, r.Level, r.Won ? "yes" : "no", r.PlaySeconds / 60, r.Deaths));
            if (boss.Count == 0) continue;
            var sc = bossPlot.Add.ScatterPoints(boss.Select(r => (double)r.Level).ToArray(), boss.Select(r => r.PlaySeconds / 60).ToArray());
            sc.LegendText = "seed " + seed;
            sc.MarkerSize = 9;
        }
        Finish(bossPlot, "Boss fights' durations", "level", "minutes of play", Path.Combine(outDir, "boss_fights.png"));

        File.WriteAllText(Path.Combine(outDir, "summary.md"), md.ToString());
        Console.WriteLine("balance: report written to " + Path.GetFullPath(outDir));
        return 0;
    }

    private static void Line(ScottPlot.Plot plot, double[] xs, double[] ys, string label)
    {
        var s = plot.Add.Scatter(xs, ys);
        s.LegendText = label;
        s.LineWidth = 2;
    }

    private static void Finish(ScottPlot.Plot plot, string title, string x, string y, string path)
    {
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, 900, 540);
    }

    private static string TypeName(int type) => type switch
    {
        0 => "rock shower",
        1 => "gold",
        2 => "triple gold",
        3 => "survival",
        4 => "gem bonus",
        5 => "boss",
        6 => "quad gold bonus",
        _ => type.ToString(C),
    };
}
