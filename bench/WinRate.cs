using System.Globalization;
using Rockfall.Bot;
using Rockfall.Desktop.Cli;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Platform.Store;

namespace Rockfall.Bench;

/// <summary>Plays level 1 on fresh data folders with the autoplay bot, one seed per run, and counts the first-life wins.</summary>
public static class WinRate
{
    /// <summary>How one seed's first life on level 1 ended.</summary>
    public readonly record struct Outcome(int Seed, bool Won, float Seconds, float Score, int Target);

    /// <summary>Plays seeds 1 to <paramref name="runs"/>, prints each and the total, and returns the number won.</summary>
    public static int Run(int runs, float limitSeconds = 600f, TextWriter? output = null)
    {
        var o = output ?? Console.Out;
        var wins = 0;
        var c = CultureInfo.InvariantCulture;
        for (var seed = 1; seed <= runs; seed++)
        {
            var r = Play(seed, limitSeconds);
            if (r.Won) wins++;
            o.WriteLine(string.Format(c, "  seed {0,2}: {1} after {2:F1} s of play (score {3} of {4})",
                seed, r.Won ? "won " : "lost", r.Seconds, r.Score, r.Target));
        }
        o.WriteLine(string.Format(c, "autoplay level-1 win rate: {0} of {1} ({2:P0})", wins, runs, (double)wins / runs));
        return wins;
    }

    /// <summary>The start time of a seed's run: the game seeds its draws from the time of day.</summary>
    public static string StartTime(int seed) =>
        new DateTime(2026, 12, 23, 10, 0, 0).AddSeconds(seed * 37).ToString("s", CultureInfo.InvariantCulture);

    /// <summary>One seed on level 1 until the first win or death, or until <paramref name="limit"/> seconds of play.</summary>
    public static Outcome Play(int seed, float limit)
    {
        var dir = ScratchFolder.Make("winrate");
        try
        {
            // Straight into the level: the title card has no controller, and the loop would end before any play.
            var options = Options.Parse(new[] { "--headless", "--data-dir", dir, "--start-time", StartTime(seed),
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--scene", Rockfall.Game.Scenes.GameScenes.StartScene });
            using var session = new Session(options, window: false, TextWriter.Null);
            var bot = new Autoplay.Bot(seed) { PlayOn = false };
            session.BeforeStep = bot.Tick;
            var host = session.Host;
            var played = 0f;
            UIController? ui = null;
            while (played < limit)
            {
                session.Frame(PlayBench.Frame);
                // Play is time the game runs: the start screen before the tap stands still.
                if (host.Time.Scale > 0f) played += host.Time.Delta;
                ui = host.Scene?.Tagged(Tags.UIController).First?.Get<UIController>();
                var pc = host.Scene?.Tagged(Tags.Player).First?.Get<PlayerControll>();
                if (ui == null || pc == null) break;
                if (ui.score >= ui.scoreTarget && ui.scoreTarget > 0) return new(seed, true, played, ui.score, ui.scoreTarget);
                if (!pc.alive) return new(seed, false, played, ui.score, ui.scoreTarget);
            }
            return new(seed, false, played, ui?.score ?? 0, ui?.scoreTarget ?? 0);
        }
        finally
        {
            ScratchFolder.Remove(dir);
        }
    }
}
