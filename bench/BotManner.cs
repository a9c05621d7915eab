using System.Globalization;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;

namespace Rockfall.Bench;

/// <summary>
/// How the bot looks to someone watching, one run per seed: how often the cannon reverses its run, how many of
/// those reversals were dodges, and how many deaths came within a few seconds of a revival.
/// </summary>
public static class BotManner
{
    /// <summary>A run at least this long one way and then back is a change of direction a watcher sees.</summary>
    public const float RunLength = 0.25f;

    /// <summary>The smallest back-and-forth a watcher still sees, as a jitter of the wheels.</summary>
    public const float TwitchLength = 0.05f;

    /// <summary>A death this soon after a revival counts as one the revival did not save.</summary>
    public const double AfterRevivalSeconds = 3.5;

    public readonly record struct Figures(int Seed, double PlaySeconds, int Reversals, int DodgeReversals, int Twitches, int Deaths,
        int Revivals, int DeathsAfterRevival, int LevelsWon, string AfterRevival = "", double ImmuneTravel = 0);

    /// <summary>Counts reversals of the cannon's runs of at least a given length.</summary>
    private struct Reversals(float length)
    {
        private float extreme = float.NaN;
        private int direction;

        public void Reset()
        {
            extreme = float.NaN;
            direction = 0;
        }

        /// <summary>True when <paramref name="x"/> completes a run against the last one.</summary>
        public bool Step(float x)
        {
            if (float.IsNaN(extreme)) extreme = x;
            var moved = x - extreme;
            var way = moved >= length ? 1 : moved <= -length ? -1 : 0;
            if (way == 0)
            {
                // Further the same way: the run goes on from its new end.
                if (direction != 0 && MathF.Sign(moved) == direction) extreme = x;
                return false;
            }
            var reversed = direction != 0 && way != direction;
            direction = way;
            extreme = x;
            return reversed;
        }
    }

    public static int Run(float minutes, int seeds, int firstSeed)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "bot manner: {0} minutes of play per seed, {1} seeds; a reversal is a run of {2} units back on one of as much, a twitch the same at {3}",
            minutes, seeds, RunLength, TwitchLength));
        Console.WriteLine("| seed | play (s) | reversals/s | not dodging/s | twitches/s | deaths | revivals | deaths within 3.5 s of a revival | seconds after the revival | run while immune, per revival | levels won |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---|---:|---:|");
        var all = new List<Figures>();
        for (var seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            var f = Measure(seed, minutes);
            all.Add(f);
            Print(f.Seed.ToString(c), f);
        }
        Print("all", new Figures(0, all.Sum(f => f.PlaySeconds), all.Sum(f => f.Reversals), all.Sum(f => f.DodgeReversals), all.Sum(f => f.Twitches),
            all.Sum(f => f.Deaths), all.Sum(f => f.Revivals), all.Sum(f => f.DeathsAfterRevival), all.Sum(f => f.LevelsWon), "", all.Sum(f => f.ImmuneTravel)));
        return 0;

        void Print(string seed, Figures f)
        {
            var play = Math.Max(f.PlaySeconds, 1e-9);
            Console.WriteLine(string.Format(c, "| {0} | {1:F0} | {2:F2} | {3:F2} | {4:F2} | {5} | {6} | {7} | {8} | {9:F1} | {10} |", seed, f.PlaySeconds, f.Reversals / play,
                (f.Reversals - f.DodgeReversals) / play, f.Twitches / play, f.Deaths, f.Revivals, f.DeathsAfterRevival, f.AfterRevival,
                f.Revivals > 0 ? f.ImmuneTravel / f.Revivals : 0, f.LevelsWon));
        }
    }

    /// <summary>One seed's run from a new player, for <paramref name="minutes"/> of play.</summary>
    public static Figures Measure(int seed, float minutes)
    {
        using var run = new BotRun(seed);
        double play = 0;
        int reversals = 0, dodges = 0, twitches = 0, deaths = 0, revivals = 0, afterRevival = 0;
        var wasAlive = true;
        var runs = new Reversals(RunLength);
        var jitters = new Reversals(TwitchLength);
        var revivedAt = double.NegativeInfinity;
        var seconds = new List<string>();
        var travel = 0.0;
        var lastX = float.NaN;
        Rockfall.Platform.Scenes.Scene? scene = null;
        while (play < minutes * 60f && run.Frame())
        {
            var host = run.Host;
            if (!ReferenceEquals(host.Scene, scene))
            {
                scene = host.Scene;
                runs.Reset();
                jitters.Reset();
                lastX = float.NaN;
                wasAlive = true;
            }
            var pc = scene?.Tagged(Tags.Player).First?.Get<PlayerControll>();
            if (pc == null) continue;
            var alive = pc.alive;
            if (wasAlive && !alive)
            {
                deaths++;
                if (play - revivedAt <= AfterRevivalSeconds)
                {
                    afterRevival++;
                    seconds.Add(string.Format(CultureInfo.InvariantCulture, "{0:F1} (level {1})", play - revivedAt, run.Level));
                }
            }
            if (!wasAlive && alive)
            {
                revivals++;
                revivedAt = play;
            }
            wasAlive = alive;
            if (host.Time.Scale <= 0f || !alive) continue;
            play += host.Time.Delta;
            var x = pc.Obj.Position.X;
            if (pc.imuneState && !float.IsNaN(lastX)) travel += MathF.Abs(x - lastX);
            lastX = x;
            if (runs.Step(x))
            {
                reversals++;
                if (run.Bot.Dodging) dodges++;
            }
            if (jitters.Step(x)) twitches++;
        }
        return new Figures(seed, play, reversals, dodges, twitches, deaths, revivals, afterRevival, run.LevelsWon, string.Join(" ", seconds), travel);
    }
}
