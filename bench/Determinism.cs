/*
 * Checks that a headless bot session is repeatable by playing it several times under the same
 * options and comparing state hashes. Run calls Play once per run; Play starts a session on its
 * own temporary data folder, steps it frame by frame and returns the hashes with the time spent in
 * the bot. The first run's hashes are the reference for the later ones, and the exit code is 0
 * when all agree, 1 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using Rockfall.Desktop.Cli;
using Rockfall.Desktop.Replay;

namespace Rockfall.Bench;

/// <summary>Plays the same bot run several times from fresh data folders and compares the state hash every 600 frames.</summary>
public static class Determinism
{
    public static int Run(long frames, int runs)
    {
        var c = CultureInfo.InvariantCulture;
        List<ulong>? first = null;
        var same = true;
        for (var r = 1; r <= runs; r++)
        {
            var wall = Stopwatch.StartNew();
            var (hashes, botTicks) = Play(frames);
            var seconds = wall.Elapsed.TotalSeconds;
            // hashes[^1] needs an entry, so frames must be at least ReplayFile.HashEvery.
            var line = string.Format(c, "  run {0}: {1} checks, final {2}, {3:F1} s ({4:F0}x real time), bot work {5:F3} ms per frame",
                r, hashes.Count, StateHash.Text(hashes[^1]), seconds, frames * HeadlessRunner.Step / seconds,
                botTicks * 1000.0 / Stopwatch.Frequency / frames);
            if (first == null) first = hashes;
            else
            {
                // Runs of equal length give lists of equal length, so i fits both. Index 0 is the
                // first check: a mismatch at index 2 prints as frame 1800.
                var at = -1;
                for (var i = 0; i < hashes.Count; i++)
                    if (hashes[i] != first[i]) { at = i; break; }
                if (at >= 0)
                {
                    same = false;
                    line += string.Format(c, "; differs from run 1 at frame {0}", (at + 1) * 600);
                }
            }
            Console.WriteLine(line);
        }
        Console.WriteLine(same
            ? string.Format(c, "determinism: {0} runs of {1} frames agree at every 600th frame", runs, frames)
            : "determinism: the runs differ");
        return same ? 0 : 1;
    }

    private static (List<ulong> hashes, long botTicks) Play(long frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-det-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = Options.Parse(new[] { "--headless", "--data-dir", dir, "--start-time", "2026-12-23T10:00:00", "--seed", "4", "--autoplay" });
            using var session = new Session(options, window: false, TextWriter.Null);
            session.AttachBot();
            // The bot's own share of each frame, timed around its tick.
            var bot = session.BeforeStep!;
            long botTicks = 0;
            // Calls the delegate captured above; going through session.BeforeStep here would call
            // this wrapper again without end.
            session.BeforeStep = host =>
            {
                var t0 = Stopwatch.GetTimestamp();
                bot(host);
                botTicks += Stopwatch.GetTimestamp() - t0;
            };
            var hashes = new List<ulong>();
            for (long f = 1; f <= frames; f++)
            {
                session.Frame(HeadlessRunner.Step);
                if (f % ReplayFile.HashEvery == 0) hashes.Add(StateHash.Of(session.Host));
            }
            return (hashes, botTicks);
        }
        finally
        {
            // The session is disposed on leaving the try block, before this delete. A folder that
            // fails with an IOException is left behind and the result stands.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
