using System.Globalization;
using Rockfall.Bench;
using Xunit;

namespace Rockfall.Tests.Bench;

/// <summary>The bench's win rate and level trial count what happened: a win is one win, one try is one attempt.</summary>
public sealed class MeasuringTests
{
    [Fact]
    public void WinRateCountsTheWinsTheEventsFileShows()
    {
        // The same seeds played by the game's own autoplay; the first Win or Death in its events file is the outcome.
        var output = new StringWriter();
        var wins = WinRate.Run(3, output: output);
        var text = output.ToString();
        var byHand = 0;
        for (var seed = 1; seed <= 3; seed++)
        {
            var won = FirstOutcome(seed) == "Win";
            if (won) byHand++;
            Assert.Contains($"seed  {seed}: {(won ? "won " : "lost")}", text);
        }
        Assert.True(byHand >= 1, "the fixture needs a won seed");
        Assert.Equal(byHand, wins);
        Assert.Contains($"win rate: {byHand} of 3", text);
        // The play is the level's, not a title card's second: it takes minutes.
        var first = WinRate.Play(2, 600f);
        Assert.InRange(first.Seconds, 60f, 600f);
    }

    /// <summary>Plays a seed as `--headless --autoplay --bot-shop off` does and reads the first outcome from the events.</summary>
    private static string FirstOutcome(int seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = Rockfall.Desktop.Cli.Options.Parse(["--headless", "--autoplay", "--bot-shop", "off", "--data-dir", dir,
                "--start-time", WinRate.StartTime(seed), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--scene", "Game Scene"]);
            using (var session = new Rockfall.Desktop.Cli.Session(options, window: false, TextWriter.Null))
            {
                session.AttachBot();
                var events = Path.Combine(dir, "events.jsonl");
                for (var f = 0; f < 60 * 700; f++)
                {
                    session.Frame(1f / 60f);
                    var pc = session.Host.Scene?.Tagged("Player").First?.Get<Rockfall.Game.Cannon.PlayerControll>();
                    var ui = session.Host.Scene?.Tagged("UIController").First?.Get<Rockfall.Game.Flow.UIController>();
                    if (pc is { alive: false } || ui is { startScreen: false } && session.Host.Time.Scale == 0f) break;
                }
                // A few frames more for the screen's event to be written.
                for (var f = 0; f < 120; f++) session.Frame(1f / 60f);
            }
            foreach (var line in File.ReadLines(Path.Combine(dir, "events.jsonl")))
            {
                if (line.Contains("\"name\":\"Win\"")) return "Win";
                if (line.Contains("\"name\":\"Death\"")) return "Death";
            }
            return "none";
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void LevelTrialOfANewPlayerCountsOneAttemptForAFirstLifeWin()
    {
        // Seed 3 is a first-life win for the bot as it plays now.
        var r = LevelTrial.Trial(null, 10f, 3);
        Assert.Null(r.Failure);
        Assert.Equal(1, r.Level);
        Assert.True(r.Won);
        Assert.Equal(1, r.Attempts);
        Assert.Equal(0, r.DeathsByBoss + r.DeathsByRock);
        Assert.InRange(r.PlaySeconds, 60, 600);
    }
}

/// <summary>The bot as a watcher sees it: calm runs, and a revival used to get clear.</summary>
public sealed class BotMannerTests
{
    [Fact]
    public void TheBotTurnsBackAtMostTwiceASecondUnlessDodging()
    {
        var f = BotManner.Measure(3, 2f);
        Assert.InRange(f.PlaySeconds, 119, 121);
        Assert.True(f.Reversals > 0, "the bot should move about at all");
        Assert.InRange((f.Reversals - f.DodgeReversals) / f.PlaySeconds, 0, 1.0);
        Assert.InRange(f.Reversals / f.PlaySeconds, 0, 2.0);
        Assert.InRange(f.Twitches / f.PlaySeconds, 0, 2.5);
    }
}
