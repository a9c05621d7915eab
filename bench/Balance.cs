/*
 * Plays levels with a bot over several seeds in parallel, then turns the recorded levels into
 * charts and a Markdown summary. Run drives one BotRun per seed frame by frame, gathers the
 * results in a shared Played under a lock and rewrites records.json after each seed; Redraw loads
 * that file instead of playing. Both end in Report, which regroups the per-seed records into one
 * LevelRow per level and hands the rows to the section methods in turn. These append tables to one
 * shared StringBuilder, and all but CannonInUse save a PNG; summary.md is written last. Log axes
 * here are linear axes over log10 values, so callers take the logarithm before plotting.
 */
using System.Globalization;
using System.Text;
using Rockfall.Game.Flow;
using Rockfall.Game.Shop;

namespace Rockfall.Bench;

/// <summary>
/// The bot plays from a fresh data folder through a range of levels with its own coins and purchases, one run per
/// seed; the report folder gets PNG charts and a Markdown summary with the table behind each chart.
/// </summary>
public static class Balance
{
    /// <summary>Play a level may take before it counts as one the bot cannot win.</summary>
    public const double LevelLimitSeconds = 600;

    /// <summary>
    /// Passed to the number formatting below so that decimals keep a point whatever the machine's
    /// regional settings; a comma would make the tables differ from one machine to the next.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>What a balance run played, as written to records.json: enough to draw the report again.</summary>
    public sealed class Played
    {
        /// <summary>
        /// First and Last are both inclusive. The setters are public because the JSON serializer
        /// fills the object through them when a report is redrawn.
        /// </summary>
        public int First { get; set; }
        public int Last { get; set; }
        public int Seeds { get; set; }
        /// <summary>
        /// Keyed by seed. The lists hold just the levels from First to Last, though the bot also
        /// plays the levels before First to earn its way there.
        /// </summary>
        public SortedDictionary<int, List<LevelRecord>> Runs { get; set; } = new();
        /// <summary>
        /// Has an entry for a seed only if it ended early, by an exception or by running over the
        /// time limit; a seed that got past Last has none.
        /// </summary>
        public SortedDictionary<int, string> Stopped { get; set; } = new();
    }

    /// <summary>
    /// Shared by the write in Run and the read in Redraw, which must agree. Without IncludeFields
    /// the serializer would pass over public fields and handle properties alone.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>
    /// Plays seeds 1 to seeds and returns Report's exit code. With seeds at 0 the loop body never
    /// runs, records.json is not written, and Report finds no rows and returns 1.
    /// </summary>
    public static int Run(int first, int last, int seeds, string outDir)
    {
        // Has to come before the first seed finishes, since writing a file does not create its
        // folder. An existing folder is left as it is.
        Directory.CreateDirectory(outDir);
        var played = new Played { First = first, Last = last, Seeds = seeds };
        var records = Path.Combine(outDir, "records.json");
        // Seeds are independent runs, each on its own host: they play side by side.
        Parallel.For(1, seeds + 1, seed =>
        {
            // Owned by this loop body alone and disposed when the seed ends, so what is needed
            // from it has to be copied into played before then.
            using var run = new BotRun(seed);
            string? stop = null;
            while (true)
            {
                // One frame per turn of the loop, which ends in one of three ways: a failed frame,
                // a level past last, or too much play on one level. Only the first and third set
                // stop.
                if (!run.Frame())
                {
                    // Failure is read only after Frame has returned false; the message becomes
                    // this seed's line in the report, and the other seeds play on.
                    stop = "exception at level " + run.Level + ": " + run.Failure!.Message;
                    break;
                }
                // Tested after the frame, so the run ends on the frame that moves it past last.
                // There is no test against first: earlier levels are played as well, because coins
                // and upgrades carry over from them.
                if (run.Level > last) break;
                if (run.Current is { } cur && cur.PlaySeconds > LevelLimitSeconds)
                {
                    // The limit is per level, not for the whole run, and is measured in
                    // PlaySeconds. At 600 seconds the text reads, for example, "level 12 not won
                    // in 10 min of play".
                    stop = string.Format(C, "level {0} not won in {1:F0} min of play", cur.Level, LevelLimitSeconds / 60);
                    break;
                }
            }
            // Each seed's levels are kept as soon as it is done, so a long run can be read before it ends.
            lock (played)
            {
                // The lock covers the dictionaries, which do not allow concurrent writes, and the
                // file, which is rewritten whole with every seed finished so far. ToList runs the
                // filter now, while the BotRun still exists.
                played.Runs[seed] = run.Levels.Where(l => l.Level >= first && l.Level <= last).ToList();
                if (stop != null) played.Stopped[seed] = stop;
                File.WriteAllText(records, System.Text.Json.JsonSerializer.Serialize(played, Json));
            }
            // Progress goes to the error stream, apart from the final message on standard output.
            // Seeds report in the order they finish, which need not be their number order.
            Console.Error.WriteLine(string.Format(C, "balance: seed {0} done, {1} levels won", seed, run.LevelsWon));
        });
        // Parallel.For returns once all the seeds are done, so played can be read here without the
        // lock.
        return Report(played, outDir);
    }

    /// <summary>Draws the report again from a run's records.json, without playing.</summary>
    public static int Redraw(string dir)
    {
        // Uses the same options as the write. A missing or malformed file throws, and the charts
        // and summary already in the folder are overwritten while records.json stays untouched.
        var played = System.Text.Json.JsonSerializer.Deserialize<Played>(File.ReadAllText(Path.Combine(dir, "records.json")), Json)!;
        return Report(played, dir);
    }

    /// <summary>One level across the seeds: each seed's record (null where the seed never reached it) and the figures behind the charts.</summary>
    private sealed class LevelRow
    {
        /// <summary>
        /// Level numbers can have gaps between rows, as Report makes no row for a level without
        /// records. Charts therefore place points by Level, not by index.
        /// </summary>
        public int Level;
        public LevelType Type;
        public string? Boss;
        public int BossHp;
        /// <summary>
        /// One slot per seed in the order of Report's list of runs, which is ascending by seed. The
        /// nulls must stay in place, or the table columns would shift to the wrong seed.
        /// </summary>
        public LevelRecord?[] BySeed = [];
        /// <summary>
        /// Filters the slots again on each use. Report builds a row only when at least one slot is
        /// filled, so Average, Min and Max over this do not meet an empty sequence.
        /// </summary>
        public IEnumerable<LevelRecord> Played => BySeed.Where(r => r != null)!;
        /// <summary>Minutes to win per seed that played the level, a level not won counted as the cap.</summary>
        public List<double> Minutes = new();
        /// <summary>
        /// Counted among the entries of Minutes, so the number of wins is Minutes.Count less this.
        /// </summary>
        public int NotWon;
    }

    /// <summary>
    /// Common end of Run and Redraw. Returns 0 once the report is written, or 1 if no level in the
    /// range has a record, in which case it leaves before writing any file.
    /// </summary>
    private static int Report(Played played, string outDir)
    {
        var first = played.First;
        var last = played.Last;
        // Fixes the order of seeds for BySeed, and so for the table columns.
        var all = played.Runs.OrderBy(p => p.Key).ToList();
        // The limit in minutes, 600 / 60 = 10, as the charts and tables count in minutes.
        var cap = LevelLimitSeconds / 60;
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        md.AppendLine(string.Format(C, "The bot played levels {0} to {1} from a new data folder with its own coins and purchases, {2} seeds. A level not won in {3:F0} minutes of play counts as not won, and that seed stops there; medians are over the seeds that played the level, a level not won counted as {3:F0} minutes.",
            first, last, played.Seeds, cap));
        md.AppendLine();
        // The list is followed by a blank line in any case, so the first heading stays a separate
        // block in Markdown.
        foreach (var (seed, why) in played.Stopped) md.AppendLine(string.Format(C, "- seed {0} stopped: {1}", seed, why));
        md.AppendLine();

        var rows = new List<LevelRow>();
        for (var level = first; level <= last; level++)
        {
            // FirstOrDefault gives null for a seed that stopped before this level, which keeps one
            // slot per seed. Were a seed to hold two records of a level, the first would count.
            var recs = all.Select(p => p.Value.FirstOrDefault(r => r.Level == level)).ToArray();
            var any = recs.FirstOrDefault(r => r != null);
            if (any == null) continue;
            // The record keeps its type as a plain int, hence the cast. The first seed that has
            // the level decides the type for the whole row.
            var row = new LevelRow { Level = level, Type = (LevelType)any.Type, BySeed = recs };
            // Taken from any seed that has a name; it stays null on a level where none has, and
            // BossNames leaves such rows out.
            row.Boss = recs.FirstOrDefault(r => r?.Boss != null)?.Boss;
            // The largest value among the seeds, so one that recorded 0 does not hide the hit
            // points another one saw.
            row.BossHp = recs.Where(r => r != null).Select(r => r!.BossHp).DefaultIfEmpty(0).Max();
            foreach (var r in row.Played)
            {
                // A lost play counts as the cap whatever time it recorded. Wins at 90 s and 150 s
                // and one loss give 1.5, 2.5 and 10, with a median of 2.5 and NotWon at 1.
                row.Minutes.Add(r.Won ? r.PlaySeconds / 60 : cap);
                if (!r.Won) row.NotWon++;
            }
            rows.Add(row);
        }
        // The charts read the first and last row for their limits, so an empty list must not go
        // further.
        if (rows.Count == 0)
        {
            Console.Error.WriteLine("balance: no level was played");
            return 1;
        }

        // The order of these calls is the order of the sections in summary.md, since each appends
        // to the same builder.
        TimeToWin(rows, all.Count, cap, md, outDir);
        DeathsAndLives(rows, md, outDir);
        CoinsAndPrices(rows, md, outDir);
        UpgradesBought(rows, md, outDir);
        DamageOnArrival(rows, md, outDir);
        BossHitPointsAgainstDamage(rows, md, outDir);
        BossFights(rows, all, cap, md, outDir);
        CannonInUse(rows, all, md);

        // Written after the charts it links to by bare file name, so it must lie in the same
        // folder as they do.
        File.WriteAllText(Path.Combine(outDir, "summary.md"), md.ToString());
        Console.WriteLine("balance: report written to " + Path.GetFullPath(outDir));
        return 0;
    }

    /// <summary>
    /// The report's main section. The table shows a lost play's real minutes in brackets, while its
    /// median, min and max use Minutes, where that play stands at the cap.
    /// </summary>
    private static void TimeToWin(List<LevelRow> rows, int seeds, double cap, StringBuilder md, string outDir)
    {
        var notWon = rows.Sum(r => r.NotWon);
        // Counts plays, one per seed and level reached, not levels: 3 seeds that all reach 20
        // levels make 60.
        var runs = rows.Sum(r => r.Minutes.Count);
        md.AppendLine("## Time to win per level (minutes of play)");
        md.AppendLine();
        md.AppendLine("![time to win](time_to_win.png)");
        md.AppendLine();
        md.AppendLine(string.Format(C, "{0} of {1} level plays were not won in {2:F0} minutes (× at the cap in the chart).", notWon, runs, cap));
        md.AppendLine();
        md.Append("| level | type | boss |");
        // The heading row and the rule under it need the same number of columns, one per seed plus
        // the fixed ones, or Markdown does not show a table.
        for (var s = 1; s <= seeds; s++) md.Append(" seed ").Append(s).Append(" |");
        md.AppendLine(" median | min | max | not won |");
        md.Append("|---:|---|---|");
        for (var s = 0; s < seeds; s++) md.Append("---:|");
        md.AppendLine("---:|---:|---:|---:|");
        foreach (var row in rows)
        {
            md.Append(string.Format(C, "| {0} | {1} | {2} |", row.Level, TypeName(row.Type), row.Boss ?? ""));
            // Walks all the slots, nulls included, and prints a dash for a level the seed did not
            // reach, so later seeds stay under their own heading.
            foreach (var r in row.BySeed)
                md.Append(r == null ? " – |" : r.Won ? string.Format(C, " {0:F2} |", r.PlaySeconds / 60) : string.Format(C, " not won ({0:F1}) |", r.PlaySeconds / 60));
            md.AppendLine(string.Format(C, " {0:F2} | {1:F2} | {2:F2} | {3} |", Median(row.Minutes), row.Minutes.Min(), row.Minutes.Max(), row.NotWon));
        }

        var plot = new ScottPlot.Plot();
        // Added before the data so that the bands are drawn beneath it.
        TypeBands(plot, rows);
        var xs = rows.Select(r => (double)r.Level).ToArray();
        // From the quickest to the slowest seed at each level. A level with any loss has its upper
        // edge at the cap or above.
        var spread = plot.Add.FillY(xs, rows.Select(r => r.Minutes.Min()).ToArray(), rows.Select(r => r.Minutes.Max()).ToArray());
        spread.FillColor = ScottPlot.Colors.SteelBlue.WithAlpha(0.3);
        spread.LineWidth = 0;
        spread.LegendText = "spread over the seeds (fastest to slowest)";
        Outcomes(plot, rows, cap, 5, string.Format(C, "a seed's win ({0} seeds)", seeds), string.Format(C, "not won in {0:F0} min (drawn at the cap)", cap));
        var limit = plot.Add.HorizontalLine(cap, 1.5f, ScottPlot.Colors.Red, ScottPlot.LinePattern.Dashed);
        limit.LegendText = string.Format(C, "{0:F0}-minute cap", cap);
        // Names start just above the cap line and the axis goes on further to hold them: with a
        // cap of 10 they start at 11.2 and the axis ends at 14.5.
        BossNames(plot, rows, cap * 1.12);
        plot.Axes.SetLimitsY(0, cap * 1.45);
        Finish(plot, string.Format(C, "Time to win per level: {0} of {1} plays not won (×)", notWon, runs), "level", "minutes of play", rows,
            Path.Combine(outDir, "time_to_win.png"));
    }

    /// <summary>
    /// Uses means where other sections use medians: deaths are small whole numbers, and a mean
    /// still shows that one seed in three died.
    /// </summary>
    private static void DeathsAndLives(List<LevelRow> rows, StringBuilder md, string outDir)
    {
        Section(md, "Deaths and lives used per level (mean over the seeds that played it)", "deaths_lives",
            "| level | type | deaths | lives used | attempts |", "|---:|---|---:|---:|---:|");
        foreach (var row in rows)
            md.AppendLine(string.Format(C, "| {0} | {1} | {2:F1} | {3:F1} | {4:F1} |", row.Level, TypeName(row.Type), row.Played.Average(r => r.Deaths),
                row.Played.Average(r => r.LivesUsed), row.Played.Average(r => r.Attempts)));
        var plot = new ScottPlot.Plot();
        TypeBands(plot, rows);
        var xs = rows.Select(r => (double)r.Level).ToArray();
        Line(plot, xs, rows.Select(r => r.Played.Average(p => p.Deaths)).ToArray(), "deaths", ScottPlot.Colors.Black);
        Line(plot, xs, rows.Select(r => r.Played.Average(p => p.LivesUsed)).ToArray(), "extra lives used", ScottPlot.Colors.OrangeRed);
        // The first attempt is not a repeat, so a level passed at the first go is drawn at 0. The
        // table above shows attempts without this subtraction.
        Line(plot, xs, rows.Select(r => r.Played.Average(p => (double)p.Attempts - 1)).ToArray(), "tries again (attempts less one)", ScottPlot.Colors.RoyalBlue);
        // The top follows the highest mean of deaths, at least 1 so that the axis keeps a height
        // when nobody died: a peak of 4 gives 4.6, a peak of 0 gives 1.15.
        plot.Axes.SetLimitsY(0, Math.Max(1, rows.Max(r => r.Played.Average(p => (double)p.Deaths))) * 1.15);
        Finish(plot, "Deaths, extra lives and tries per level", "level", "per seed (mean)", rows, Path.Combine(outDir, "deaths_lives.png"));
    }

    /// <summary>
    /// Each figure's median is taken by itself, so on one level the coins and a price may come from
    /// different seeds. Coins come first because Medians draws its first figure thicker.
    /// </summary>
    private static void CoinsAndPrices(List<LevelRow> rows, StringBuilder md, string outDir) =>
        // Drawn as powers of ten on a log axis whose labels are coins, not logarithms.
        Medians(rows, md, outDir, "Coins at the start of each level against the prices of the next upgrades (median over seeds)", "coins_vs_prices",
            "Coins held against the next upgrades' prices", "coins (log scale)", log: true,
            ("coins", "coins held", r => r.CoinsAtStart, ScottPlot.Colors.DarkGoldenRod),
            ("fire speed price", "next fire speed", r => r.PriceFireSpeed, ScottPlot.Colors.RoyalBlue),
            ("fire power price", "next fire power", r => r.PriceFirePower, ScottPlot.Colors.Crimson),
            ("coin value price", "next coin value", r => r.PriceCoinValue, ScottPlot.Colors.SeaGreen));

    /// <summary>How many coin-value upgrades make a bonus: each adds more the higher the bonus already is.</summary>
    private static int CoinValueBuys(float coinsAdd)
    {
        // Replays the purchases from a bonus of 0, since the size of a step depends on the bonus
        // so far. If the steps were 1, 2 and 3, a bonus of 6 would pass through 1, 3 and 6 and
        // give 3. The 1e-3 absorbs float rounding, which could otherwise add a purchase, and the
        // bound on n ends the loop if the steps stop raising c.
        var n = 0;
        for (var c = 0f; c < coinsAdd - 1e-3f && n < 100000; n++) c += Upgrades.CoinValueStep(c);
        return n;
    }

    /// <summary>
    /// Fire speed and coin value are stored as bonuses and are turned back into a number of
    /// purchases; PowerAdd is used as the count directly. The coin bonus has no line name, so it
    /// appears in the table but not on a chart that counts purchases.
    /// </summary>
    private static void UpgradesBought(List<LevelRow> rows, StringBuilder md, string outDir) =>
        Medians(rows, md, outDir, "Upgrades bought by the start of each level (median over seeds)", "upgrades",
            "Upgrades bought by each level's start", "upgrades bought (count)", log: false,
            ("fire speed buys", "fire speed", r => Upgrades.FireSpeedCount(r.ShootAdd), ScottPlot.Colors.RoyalBlue),
            ("fire power buys", "fire power", r => r.PowerAdd, ScottPlot.Colors.Crimson),
            ("coin value buys", "coin value", r => CoinValueBuys(r.CoinsAdd), ScottPlot.Colors.SeaGreen),
            ("coin value bonus", null, r => r.CoinsAdd, ScottPlot.Colors.Gray));

    /// <summary>
    /// A section of figures' medians per level: the table of them, and a chart of a line each (those with a line's
    /// name), on a log axis labelled in the figures' own units when <paramref name="log"/>.
    /// </summary>
    private static void Medians(List<LevelRow> rows, StringBuilder md, string outDir, string heading, string chart, string title, string yLabel, bool log,
        params (string Column, string? Line, Func<LevelRecord, double> Figure, ScottPlot.Color Color)[] figures)
    {
        // The header is built from the same figures as the rows below, so adding a figure to a
        // caller's list extends both.
        Section(md, heading, chart, "| level | " + string.Join(" | ", figures.Select(f => f.Column)) + " |",
            "|---:|" + string.Concat(figures.Select(_ => "---:|")));
        foreach (var row in rows)
            md.AppendLine(string.Format(C, "| {0} | {1} |", row.Level, string.Join(" | ", figures.Select(f => M(row, f.Figure).ToString("F0", C)))));
        var plot = new ScottPlot.Plot();
        TypeBands(plot, rows);
        var xs = rows.Select(r => (double)r.Level).ToArray();
        // Starts at 1 so that a linear axis has some height even when all the medians are 0.
        var top = 1.0;
        foreach (var f in figures.Where(f => f.Line != null))
        {
            var ys = rows.Select(r => M(r, f.Figure)).ToArray();
            top = Math.Max(top, ys.Max());
            // On a log axis the values become exponents, with those below 1 raised to 1 because
            // zero has no logarithm: 0 coins plot at 0 and 1000 at 3. The table keeps the true
            // figure.
            Line(plot, xs, log ? ys.Select(y => Math.Log10(Math.Max(1, y))).ToArray() : ys, f.Line!, f.Color, f == figures[0] ? 3f : 2f);
        }
        // Only the linear axis gets limits here, from 0 to a tenth above the highest line; the log
        // axis is left to scale itself to the data.
        if (log) LogAxis(plot.Axes.Left);
        else plot.Axes.SetLimitsY(0, top * 1.1);
        Finish(plot, title, "level", yLabel, rows, Path.Combine(outDir, chart + ".png"));
    }

    /// <summary>
    /// Damage is what the cannon could do at the start of the level, not what it did in play. Each
    /// median is taken separately, so per bullet times bullets per second need not equal the
    /// per-second column.
    /// </summary>
    private static void DamageOnArrival(List<LevelRow> rows, StringBuilder md, string outDir)
    {
        Section(md, "The cannon's damage on arrival at each level", "damage",
            "| level | damage per bullet | bullets per second | damage per second (median) | min | max |", "|---:|---:|---:|---:|---:|---:|");
        foreach (var row in rows)
            md.AppendLine(string.Format(C, "| {0} | {1:F0} | {2:F1} | {3:F0} | {4:F0} | {5:F0} |", row.Level, M(row, r => r.DamagePerBullet), M(row, r => r.BulletsPerSecond),
                M(row, r => r.DamagePerSecond), row.Played.Min(r => r.DamagePerSecond), row.Played.Max(r => r.DamagePerSecond)));
        var plot = new ScottPlot.Plot();
        TypeBands(plot, rows);
        var xs = rows.Select(r => (double)r.Level).ToArray();
        // The floor is 0.1, lower than in Medians, because bullets per second can fall under 1:
        // 0.5 plots at about -0.3 and 0 at -1.
        double L(double v) => Math.Log10(Math.Max(0.1, v));
        var band = plot.Add.FillY(xs, rows.Select(r => L(r.Played.Min(p => p.DamagePerSecond))).ToArray(), rows.Select(r => L(r.Played.Max(p => p.DamagePerSecond))).ToArray());
        band.FillColor = ScottPlot.Colors.Crimson.WithAlpha(0.2);
        band.LineWidth = 0;
        band.LegendText = "damage per second, spread over the seeds";
        Line(plot, xs, rows.Select(r => L(M(r, p => p.DamagePerSecond))).ToArray(), "damage per second (median)", ScottPlot.Colors.Crimson, 3f);
        Line(plot, xs, rows.Select(r => L(M(r, p => p.DamagePerBullet))).ToArray(), "damage per bullet (median)", ScottPlot.Colors.Black);
        Line(plot, xs, rows.Select(r => L(M(r, p => p.BulletsPerSecond))).ToArray(), "bullets per second (median)", ScottPlot.Colors.RoyalBlue);
        LogAxis(plot.Axes.Left);
        Finish(plot, "The cannon's damage on arrival, every bullet striking", "level", "per second or per bullet (log scale)", rows, Path.Combine(outDir, "damage.png"));
    }

    /// <summary>
    /// Compares how long a boss would last under full fire: 12000 hit points against 400 damage per
    /// second is 30 seconds. Hit points and damage are drawn on two axes one decade apart.
    /// </summary>
    private static void BossHitPointsAgainstDamage(List<LevelRow> rows, StringBuilder md, string outDir)
    {
        // Levels without recorded hit points are left out because the logarithm of 0 is minus
        // infinity, which no axis limit could hold.
        var bosses = rows.Where(r => r.Type == LevelType.Boss && r.BossHp > 0).ToList();
        Section(md, "Boss hit points against the cannon's damage per second on arrival", "boss_hp_vs_dps",
            "| level | boss | hit points | damage per second (median) | min | max | seconds of full fire | won by |", "|---:|---|---:|---:|---:|---:|---:|---:|");
        foreach (var b in bosses)
        {
            // Raised to at least 1e-9 in the division below, so a cannon with no damage prints a
            // huge number instead of infinity.
            var dps = Median(b.Played.Select(r => r.DamagePerSecond).ToList());
            md.AppendLine(string.Format(C, "| {0} | {1} | {2} | {3:F0} | {4:F0} | {5:F0} | {6:F0} | {7} of {8} |", b.Level, b.Boss, b.BossHp, dps,
                b.Played.Min(r => r.DamagePerSecond), b.Played.Max(r => r.DamagePerSecond), b.BossHp / Math.Max(dps, 1e-9),
                b.Minutes.Count - b.NotWon, b.Minutes.Count));
        }
        // Made even with no boss in the range: the section above already links the image, so an
        // empty chart is still saved.
        var plot = new ScottPlot.Plot();
        if (bosses.Count > 0)
        {
            var xs = bosses.Select(b => (double)b.Level).ToArray();
            var hp = plot.Add.Scatter(xs, bosses.Select(b => Math.Log10(b.BossHp)).ToArray(), ScottPlot.Colors.DarkRed);
            hp.LineWidth = 2.5f;
            hp.MarkerSize = 10;
            hp.LegendText = "boss hit points (left axis)";
            var dps = plot.Add.Scatter(xs, bosses.Select(b => Math.Log10(Math.Max(0.1, Median(b.Played.Select(r => r.DamagePerSecond).ToList())))).ToArray(), ScottPlot.Colors.RoyalBlue);
            dps.LineWidth = 2.5f;
            dps.MarkerSize = 10;
            dps.MarkerShape = ScottPlot.MarkerShape.FilledSquare;
            dps.LegendText = "damage per second on arrival, median (right axis)";
            // Ties the series to the right axis. Without it the points would be read against the
            // hit point scale and lose the one-decade offset.
            dps.Axes.YAxis = plot.Axes.Right;
            var seedXs = bosses.SelectMany(b => b.Played.Select(_ => (double)b.Level)).ToArray();
            var seedYs = bosses.SelectMany(b => b.Played.Select(r => Math.Log10(Math.Max(0.1, r.DamagePerSecond)))).ToArray();
            var each = plot.Add.Markers(seedXs, seedYs, ScottPlot.MarkerShape.OpenSquare, 7, ScottPlot.Colors.RoyalBlue.WithAlpha(0.6));
            each.Axes.YAxis = plot.Axes.Right;
            each.LegendText = "a seed's damage per second (right axis)";
            // The right axis is the left one a decade lower: where the two lines meet a boss takes 10 s of full fire,
            // and each decade the hit points stand above the damage is ten times as long.
            var low = Math.Floor(Math.Min(bosses.Min(b => Math.Log10(b.BossHp)), seedYs.Min() + 1));
            // Damage is compared after adding 1, which brings it to the left axis's scale. Hit
            // points of 3 to 5 and damage of 1.7 to 3.3, as exponents, give low 2 and high 5, so
            // the left axis runs from 1.5 to 6 and the right from 0.5 to 5. Change one pair of
            // limits and the other must follow, or the 10 s rule in the note stops being true.
            var high = Math.Ceiling(Math.Max(bosses.Max(b => Math.Log10(b.BossHp)), seedYs.Max() + 1));
            plot.Axes.SetLimitsY(low - 0.5, high + 1, plot.Axes.Left);
            plot.Axes.SetLimitsY(low - 1.5, high, plot.Axes.Right);
            // Anchored by its lower right corner just inside the bottom and right limits set here,
            // so it depends on low and on the margin of 3 levels.
            var note = plot.Add.Text("right axis a decade below the left: at the same height a boss takes 10 s of full fire", bosses[^1].Level + 2.5, low - 0.4);
            note.LabelFontSize = 12;
            note.LabelAlignment = ScottPlot.Alignment.LowerRight;
            note.LabelFontColor = ScottPlot.Colors.DimGray;
            // The margin on both sides also gives the chart a width when there is a single boss.
            plot.Axes.SetLimitsX(bosses[0].Level - 3, bosses[^1].Level + 3);
            foreach (var b in bosses)
            {
                var d = Median(b.Played.Select(r => r.DamagePerSecond).ToList());
                // Sits a little above the hit point marker; the extra decade at the top of the
                // left axis leaves room for the highest one.
                var label = plot.Add.Text(string.Format(C, "{0}\n{1:F0} s of fire", Wrapped(b.Boss ?? ""), b.BossHp / Math.Max(d, 1e-9)), b.Level, Math.Log10(b.BossHp) + 0.12);
                label.LabelFontSize = 12;
                label.LabelAlignment = ScottPlot.Alignment.LowerCenter;
            }
            // Both axes carry exponents, so both need labels turned back into values.
            LogAxis(plot.Axes.Left);
            LogAxis(plot.Axes.Right);
            plot.Axes.Left.Label.ForeColor = ScottPlot.Colors.DarkRed;
            plot.Axes.Right.Label.Text = "damage per second on arrival (log scale)";
            plot.Axes.Right.Label.ForeColor = ScottPlot.Colors.RoyalBlue;
            // Marks only the boss levels, since nothing is plotted between them.
            var ticks = new ScottPlot.TickGenerators.NumericManual();
            foreach (var b in bosses) ticks.AddMajor(b.Level, b.Level.ToString(C));
            plot.Axes.Bottom.TickGenerator = ticks;
        }
        // Titled and saved here instead of through Finish, which would cut the margins at the
        // sides to half a level and move the legend out of the plot.
        plot.Title("Boss hit points against the cannon's damage per second on arrival");
        plot.XLabel("boss level");
        plot.YLabel("boss hit points (log scale)");
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(Path.Combine(outDir, "boss_hp_vs_dps.png"), 1200, 640);
    }

    /// <summary>The table of the cannon each seed played each level with, and its gems at the level's start.</summary>
    private static void CannonInUse(List<LevelRow> rows, List<KeyValuePair<int, List<LevelRecord>>> all, StringBuilder md)
    {
        md.AppendLine();
        md.AppendLine("## Cannon in use per level (and gems at the level's start)");
        md.AppendLine();
        md.Append("| level | type |");
        // Takes the seed numbers from the runs themselves; BySeed was filled from the same list,
        // so headings and cells line up.
        foreach (var (seed, _) in all) md.Append(" seed ").Append(seed).Append(" |");
        md.AppendLine();
        md.Append("|---:|---:|");
        foreach (var _ in all) md.Append("---|");
        md.AppendLine();
        foreach (var row in rows)
        {
            md.Append(string.Format(C, "| {0} | {1} |", row.Level, TypeName(row.Type)));
            foreach (var r in row.BySeed) md.Append(r == null ? " – |" : string.Format(C, " {0} ({1}) |", r.Cannon, r.GemsAtStart));
            md.AppendLine();
        }
    }

    /// <summary>
    /// Here a boss level counts even without recorded hit points, as only time is plotted. The
    /// table goes seed by seed straight from the records, while the chart goes by level.
    /// </summary>
    private static void BossFights(List<LevelRow> rows, List<KeyValuePair<int, List<LevelRecord>>> all, double cap, StringBuilder md, string outDir)
    {
        var bosses = rows.Where(r => r.Type == LevelType.Boss).ToList();
        Section(md, "Boss fights (minutes of play on boss levels)", "boss_fights",
            "| seed | level | boss | won | minutes | deaths |", "|---:|---:|---|---|---:|---:|");
        // The minutes are the recorded ones for losses too, so they can differ from the cap at
        // which the chart draws the cross.
        foreach (var (seed, recs) in all)
            foreach (var r in recs.Where(r => r.Type == (int)LevelType.Boss))
                md.AppendLine(string.Format(C, "| {0} | {1} | {2} | {3} | {4:F2} | {5} |", seed, r.Level, r.Boss, r.Won ? "yes" : "no", r.PlaySeconds / 60, r.Deaths));
        var plot = new ScottPlot.Plot();
        if (bosses.Count > 0)
        {
            Outcomes(plot, bosses, cap, 7, "a seed's win", string.Format(C, "not won in {0:F0} min", cap));
            var ticks = new ScottPlot.TickGenerators.NumericManual();
            foreach (var b in bosses) ticks.AddMajor(b.Level, b.Level.ToString(C) + "\n" + Wrapped(b.Boss ?? "?"));
            plot.Axes.Bottom.TickGenerator = ticks;
            plot.Axes.SetLimitsX(bosses[0].Level - 3, bosses[^1].Level + 3);
            // At least 1.2 minutes high, so very quick wins do not stretch over the whole chart;
            // with a loss at a cap of 10 the top is 12.
            plot.Axes.SetLimitsY(0, Math.Max(bosses.Max(b => b.Minutes.Max()), 1) * 1.2);
        }
        plot.Title("Boss fights: minutes of play to win each boss level");
        plot.XLabel("boss level and boss");
        plot.YLabel("minutes of play");
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(Path.Combine(outDir, "boss_fights.png"), 1200, 600);
    }

    /// <summary>A heading, the chart under it and the head of the table behind it.</summary>
    private static void Section(StringBuilder md, string heading, string chart, string header, string rule)
    {
        // The blank line ends the table of the section before; without it Markdown could take the
        // heading for another row. The caller must save its image as the chart name plus .png and
        // then append rows with as many cells as the header.
        md.AppendLine();
        md.AppendLine("## " + heading);
        md.AppendLine();
        md.AppendLine($"![{chart.Replace('_', ' ')}]({chart}.png)");
        md.AppendLine();
        md.AppendLine(header);
        md.AppendLine(rule);
    }

    /// <summary>The median over the seeds that played a level of one of their figures.</summary>
    private static double M(LevelRow row, Func<LevelRecord, double> figure) => Median(row.Played.Select(figure).ToList());

    /// <summary>The median: the middle value, or the mean of the two middle ones.</summary>
    private static double Median(List<double> values)
    {
        // NaN marks "no figure" where 0 would look like a real one. The rows Report builds have at
        // least one play, so their medians do not come here.
        if (values.Count == 0) return double.NaN;
        // Sorts a copy, so the caller's list keeps its order. For example 3, 1, 2 gives 2, and 1,
        // 2, 4, 10 gives (2 + 4) / 2 = 3.
        var v = values.OrderBy(x => x).ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>
    /// Draws ys as given; on a log axis the caller has already turned them into exponents.
    /// </summary>
    private static void Line(ScottPlot.Plot plot, double[] xs, double[] ys, string label, ScottPlot.Color color, float width = 2f)
    {
        var s = plot.Add.Scatter(xs, ys, color);
        s.LegendText = label;
        s.LineWidth = width;
        s.MarkerSize = 4;
    }

    /// <summary>Each level's type as a pale band behind the data, each type named once in the legend.</summary>
    private static void TypeBands(ScottPlot.Plot plot, List<LevelRow> rows)
    {
        // Remembers the types that already have a legend entry, since a type usually comes up on
        // many levels.
        var named = new HashSet<LevelType>();
        foreach (var row in rows)
        {
            // Half a level to each side, so the bands of neighbouring levels meet without a gap or
            // an overlap.
            var span = plot.Add.HorizontalSpan(row.Level - 0.5, row.Level + 0.5, TypeColor(row.Type).WithAlpha(0.22));
            span.LineWidth = 0;
            // Keeps the bands out of automatic scaling, so the limits come from the data.
            span.EnableAutoscale = false;
            if (named.Add(row.Type)) span.LegendText = TypeName(row.Type);
        }
    }

    /// <summary>
    /// Each seed's play of each level: a dot for a win at its minutes, a cross at the cap for a level not won (with the
    /// count where one stands for several), and the median line with those counted at the cap.
    /// </summary>
    private static void Outcomes(ScottPlot.Plot plot, List<LevelRow> rows, double cap, float dot, string winLabel, string lostLabel)
    {
        // Wins are drawn at their recorded minutes, one dot per seed.
        var wins = rows.SelectMany(r => r.Played.Where(p => p.Won).Select(p => (x: (double)r.Level, y: p.PlaySeconds / 60))).ToList();
        if (wins.Count > 0)
        {
            var points = plot.Add.Markers(wins.Select(w => w.x).ToArray(), wins.Select(w => w.y).ToArray(), ScottPlot.MarkerShape.FilledCircle, dot, ScottPlot.Colors.DimGray);
            points.LegendText = winLabel;
        }
        // One entry per lost play, so three losses on level 20 are three crosses on the same spot,
        // looking like one. Counts writes the number next to it for that reason.
        var lost = rows.SelectMany(r => Enumerable.Repeat((double)r.Level, r.NotWon)).ToArray();
        if (lost.Length > 0)
        {
            var crosses = plot.Add.Markers(lost, lost.Select(_ => cap).ToArray(), ScottPlot.MarkerShape.Eks, 14, ScottPlot.Colors.Red);
            crosses.MarkerLineWidth = 3;
            crosses.LegendText = lostLabel;
            Counts(plot, rows, cap);
        }
        var median = plot.Add.Scatter(rows.Select(r => (double)r.Level).ToArray(), rows.Select(r => Median(r.Minutes)).ToArray(), ScottPlot.Colors.Black);
        median.LineWidth = 2.5f;
        // Past 20 levels the markers would crowd the line and cover the seeds' dots, so the line
        // is drawn alone.
        median.MarkerSize = rows.Count > 20 ? 0 : 5;
        median.LegendText = string.Format(C, "median (not won counted as {0:F0} min)", cap);
    }

    /// <summary>How many seeds a cross stands for, where it stands for more than one.</summary>
    private static void Counts(ScottPlot.Plot plot, List<LevelRow> rows, double cap)
    {
        // A single loss gets no number, as the cross alone says it.
        foreach (var row in rows.Where(r => r.NotWon > 1))
        {
            var t = plot.Add.Text("×" + row.NotWon.ToString(C), row.Level, cap);
            t.LabelFontSize = 13;
            t.LabelBold = true;
            t.LabelFontColor = ScottPlot.Colors.Red;
            t.LabelAlignment = ScottPlot.Alignment.LowerLeft;
            // The offsets are in pixels, so the number keeps its distance from the cross at any
            // axis scale.
            t.OffsetX = 7;
            t.OffsetY = -4;
        }
    }

    /// <summary>A boss's name a word a line: the names the boss bar shows run to two words, too wide for one tick.</summary>
    private static string Wrapped(string name) => name.Replace(' ', '\n');

    /// <summary>The bosses' names over their levels, turned upright so a dozen fit.</summary>
    private static void BossNames(ScottPlot.Plot plot, List<LevelRow> rows, double y)
    {
        // The text is anchored at its start, so it runs from y upwards; the caller has to leave
        // free height above y.
        foreach (var row in rows.Where(r => r.Boss != null))
        {
            var t = plot.Add.Text(Wrapped(row.Boss!), row.Level, y);
            t.LabelFontSize = 12;
            t.LabelRotation = -90;
            t.LabelAlignment = ScottPlot.Alignment.MiddleLeft;
            t.LabelFontColor = TypeColor(LevelType.Boss).Darken(0.3);
        }
    }

    /// <summary>An axis of powers of ten labelled with the values themselves (1k, 10k, 1M), with minor ticks between.</summary>
    private static void LogAxis(ScottPlot.IAxis axis)
    {
        // Changes labels and ticks only: the data must already be log10 values. Major ticks fall
        // on whole exponents, each a power of ten, and the formatter turns them back, so 3 becomes
        // 1000 and reads "1k".
        axis.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = v => Compact(Math.Pow(10, v)),
        };
    }

    /// <summary>
    /// The largest unit is tested first, because a value of a billion also passes the smaller
    /// tests. 2500 gives "2.5k", 2000000 gives "2M", and 0.1 stays "0.1".
    /// </summary>
    private static string Compact(double v) => v switch
    {
        >= 1e9 => (v / 1e9).ToString("0.#", C) + "G",
        >= 1e6 => (v / 1e6).ToString("0.#", C) + "M",
        >= 1e3 => (v / 1e3).ToString("0.#", C) + "k",
        _ => v.ToString("0.##", C),
    };

    /// <summary>
    /// Last step of the charts that run over all levels. Needs at least one row, sorted by level,
    /// and sets the X limits so that the outer bands of TypeBands are shown whole; the Y limits
    /// stay as the caller left them.
    /// </summary>
    private static void Finish(ScottPlot.Plot plot, string title, string x, string y, List<LevelRow> rows, string path)
    {
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        plot.Axes.SetLimitsX(rows[0].Level - 0.5, rows[^1].Level + 0.5);
        // Outside the data, at the right: it never hides a point, however many levels there are.
        plot.ShowLegend(ScottPlot.Edge.Right);
        plot.SavePng(path, 1400, 620);
    }

    /// <summary>
    /// The type comes from a number in the records, so a value without a name is possible and gets
    /// the fallback colour, which differs from the slate of rock showers.
    /// </summary>
    private static ScottPlot.Color TypeColor(LevelType type) => type switch
    {
        LevelType.RockShower => ScottPlot.Colors.SlateGray,
        LevelType.GoldCollection => ScottPlot.Colors.Gold,
        LevelType.TripleGold => ScottPlot.Colors.DarkOrange,
        LevelType.Survival => ScottPlot.Colors.ForestGreen,
        LevelType.GemBonus => ScottPlot.Colors.DeepSkyBlue,
        LevelType.Boss => ScottPlot.Colors.Red,
        LevelType.QuadrupleGoldBonus => ScottPlot.Colors.MediumPurple,
        _ => ScottPlot.Colors.Gray,
    };

    /// <summary>
    /// Used in the tables and in the legend. An unnamed type prints its number, so it can still be
    /// told apart in the report.
    /// </summary>
    private static string TypeName(LevelType type) => type switch
    {
        LevelType.RockShower => "rock shower",
        LevelType.GoldCollection => "gold",
        LevelType.TripleGold => "triple gold",
        LevelType.Survival => "survival",
        LevelType.GemBonus => "gem bonus",
        LevelType.Boss => "boss",
        LevelType.QuadrupleGoldBonus => "quad gold bonus",
        _ => ((int)type).ToString(C),
    };
}
