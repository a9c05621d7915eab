/*
 * Checks that equal input leads to equal game states. Hashes plays the bot in a windowless session
 * with a fixed seed, start time and frame step, and returns the states it passed through; the test
 * compares three such runs.
 */
using System.Globalization;
using Rockfall.Desktop.Cli;
using Rockfall.Desktop.Replay;
using Xunit;

namespace Rockfall.Tests.Replay;

public class DeterminismTests
{
    /// <summary>Plays the bot from a fresh data folder and notes the state hash every 600 frames.</summary>
    public static List<string> Hashes(long frames, int seed = 4, string start = "2026-12-23T10:00:00")
    {
        // A new folder for each call, so no saved progress carries over from one run to the next.
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-det-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = Options.Parse(new[] { "--headless", "--data-dir", dir, "--start-time", start, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--autoplay" });
            using var session = new Session(options, window: false);
            session.AttachBot();
            var hashes = new List<string>();
            for (var f = 1; f <= frames; f++)
            {
                session.Frame(HeadlessRunner.Step);
                // The frame number in front lets a failed comparison show where the runs part.
                // 3600 frames give six entries, fewer than 600 none.
                if (f % 600 == 0) hashes.Add(f + ":" + StateHash.Text(StateHash.Of(session.Host)));
            }
            return hashes;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void ThreeRunsOfTheSameInputAgreeAtEveryCheck()
    {
        var a = Hashes(3600);
        var b = Hashes(3600);
        var c = Hashes(3600);
        Assert.Equal(a, b);
        Assert.Equal(a, c);
    }
}
