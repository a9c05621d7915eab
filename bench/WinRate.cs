/*
 * Estimates how often the bot wins by playing one separate session per seed and tallying the
 * outcomes. Run prints a line per seed and then the share of wins. Play sets up the session, steps
 * it until a win, a death, a scene change or the time limit, and then removes its data folder.
 */
using System.Globalization;
using Rockfall.Desktop;
using Rockfall.Game;
using Rockfall.Platform;

namespace Rockfall.Bench;

/// <summary>Plays level 1 on fresh data folders with the autoplay bot, one seed per run, and counts the wins.</summary>
public static class WinRate
{
    public static void Run(int runs, float limitSeconds = 600f)
    {
        var wins = 0;
        var c = CultureInfo.InvariantCulture;
        for (var seed = 1; seed <= runs; seed++)
        {
            var (won, seconds, score, target) = Play(seed, limitSeconds);
            if (won) wins++;
            Console.WriteLine(string.Format(c, "  seed {0,2}: {1} after {2:F1} s of play (score {3} of {4})",
                seed, won ? "won " : "lost", seconds, score, target));
        }
        // The cast keeps the fraction: 3 wins in 4 runs print as 75 percent, where integer
        // division would give 0.
        Console.WriteLine(string.Format(c, "autoplay level-1 win rate: {0} of {1} ({2:P0})", wins, runs, (double)wins / runs));
    }

    private static (bool won, float seconds, float score, int target) Play(int seed, float limit)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-winrate-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The game seeds its draws from the time of day, so each run starts at another second.
            var start = new DateTime(2026, 12, 23, 10, 0, 0).AddSeconds(seed * 37).ToString("s", CultureInfo.InvariantCulture);
            var options = Options.Parse(new[] { "--headless", "--data-dir", dir, "--start-time", start, "--seed", seed.ToString(CultureInfo.InvariantCulture) });
            using var session = new Session(options, window: false);
            PlayBench.EnsureGameScene(session.Host);
            var bot = new Autoplay.Bot(seed) { PlayOn = false };
            session.BeforeStep = bot.Tick;
            var host = session.Host;
            var scene = host.Scene;
            var played = 0f;
            while (played < limit)
            {
                session.Frame(PlayBench.Frame);
                played += host.Time.Delta;
                if (!ReferenceEquals(host.Scene, scene)) break;
                var ui = host.Scene!.Tagged("UIController").First?.Get<UIController>();
                var pc = host.Scene.Tagged("Player").First?.Get<PlayerControll>();
                if (ui == null || pc == null) break;
                // The score is checked before the cannon's life, so reaching the target in the
                // same frame as a death counts as a win.
                if (ui.score >= ui.scoreTarget) return (true, played, ui.score, ui.scoreTarget);
                if (!pc.alive) return (false, played, ui.score, ui.scoreTarget);
            }
            // Reached on timeout, a scene change or a missing object: counted as a loss, with
            // zeros when no UIController is found.
            var last = host.Scene?.Tagged("UIController").First?.Get<UIController>();
            return (false, played, last?.score ?? 0, last?.scoreTarget ?? 0);
        }
        finally
        {
            // The session is declared inside the try, so it is already disposed here. An
            // IOException leaves the folder behind but keeps the result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
