using System.Diagnostics;
using System.Globalization;
using Rockfall.Game.Flow;

namespace Rockfall.Bench;

/// <summary>
/// Long headless runs of the bot, one per seed, on simulated time: the levels reached, exceptions, warnings,
/// and the managed heap near the start and at the end.
/// </summary>
public static class Soak
{
    public static int Run(float minutes, int seeds, int firstSeed = 1)
    {
        var c = CultureInfo.InvariantCulture;
        var frames = (long)(minutes * 60f / BotRun.Step);
        Console.WriteLine(string.Format(c, "soak: {0} simulated minutes per seed, {1} seeds", minutes, seeds));
        Console.WriteLine("| seed | levels won | last level reached | last win (min) | exception | warnings | heap at 1 min (MB) | heap at end (MB) | change | heap at level starts, first to last (MB) | wall (s) | deaths at boss levels |");
        Console.WriteLine("|---:|---:|---:|---:|---|---:|---:|---:|---:|---|---:|---|");
        var failed = 0;
        var warnings = new List<string>();
        for (var seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            var wall = Stopwatch.StartNew();
            using var run = new BotRun(seed);
            long heapStart = 0;
            var lastWinFrame = 0L;
            var won = 0;
            // The heap at the start of each level, with a fresh scene: the fairest reading of what the run holds
            // over time, since the end of a run may fall in the middle of a crowded fight.
            long levelStartFirst = 0, levelStartLast = 0;
            var level = 0;
            for (long f = 1; f <= frames; f++)
            {
                if (!run.Frame()) break;
                // The first minute loads the content and fills the pools: the baseline is taken after it.
                if (f == 3600) heapStart = BotRun.HeapBytes();
                if (run.LevelsWon != won)
                {
                    won = run.LevelsWon;
                    lastWinFrame = f;
                }
                if (run.Level != level)
                {
                    level = run.Level;
                    if (f > 3600)
                    {
                        levelStartLast = BotRun.HeapBytes();
                        if (levelStartFirst == 0) levelStartFirst = levelStartLast;
                    }
                }
            }
            var heapEnd = BotRun.HeapBytes();
            if (run.Failure != null) failed++;
            var change = heapStart > 0 ? (heapEnd - heapStart) * 100.0 / heapStart : 0;
            Console.WriteLine(string.Format(c, "| {0} | {1} | {2} | {3:F1} | {4} | {5} | {6:F1} | {7:F1} | {8:+0.0;-0.0}% | {11:F1} to {12:F1} | {9:F0} | {10} |",
                seed, won, run.Level, lastWinFrame * BotRun.Step / 60f,
                run.Failure == null ? "none" : run.Failure.GetType().Name + ": " + run.Failure.Message.Replace('|', '/'),
                run.Warnings, heapStart / 1048576.0, heapEnd / 1048576.0, change, wall.Elapsed.TotalSeconds, BossDeaths(run),
                levelStartFirst / 1048576.0, levelStartLast / 1048576.0));
            if (run.Failure != null) Console.Error.WriteLine(run.Failure);
            foreach (var w in run.WarningLines.Distinct()) warnings.Add(string.Format(c, "seed {0}: {1}", seed, w));
        }
        if (warnings.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("Warnings (each kind once per seed):");
            foreach (var w in warnings) Console.WriteLine("- " + w);
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Deaths on each boss level played, as "level:deaths" (a level not won is marked with a star).</summary>
    private static string BossDeaths(BotRun run)
    {
        var c = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        foreach (var l in run.Levels)
            if (l.Type == (int)LevelType.Boss) parts.Add(string.Format(c, "{0}:{1}{2}", l.Level, l.Deaths, l.Won ? "" : "*"));
        return parts.Count == 0 ? "-" : string.Join(" ", parts);
    }
}
