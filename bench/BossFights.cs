using System.Diagnostics;
using System.Globalization;
using Rockfall.Desktop.Cli;
using Rockfall.Game.Bosses;
using Rockfall.Game.Flow;
using Rockfall.Game.Scenes;
using Rockfall.Game.Shop;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Bench;

/// <summary>
/// Each boss of the game's list fought as a player at the fire-speed cap fights it: "Game Scene" at the boss's own
/// level, the bot steering, the boss, its rocks and (for the swarms) the coin showers of its hits as the game makes
/// them, nothing held at a limit. Only the cannon cannot die, so the fight is never cut short. A fight that is won is
/// started again. Steady frames, the ones counted, are those of the fight itself: from <see cref="RestartSeconds"/>
/// after the level was built and <see cref="EntranceSeconds"/> after play began (the boss's entrance) to the frame
/// before the killing hit stops the game for the finale. The build, the start screen, the entrance, the finale and
/// the win are left out.
/// </summary>
public static class BossFights
{
    /// <summary>The fire power a player who has reached the fire-speed cap has bought, so a fight lasts tens of seconds rather than minutes.</summary>
    public const float FirePower = 60f;

    /// <summary>Seconds of a fight started again that are not counted: the new level's build and first frames.</summary>
    public const float RestartSeconds = 3f;

    /// <summary>Seconds of play not counted at a fight's start: the boss comes in.</summary>
    public const float EntranceSeconds = 1f;

    // Frames played in the fight under way (game time running), and whether its finale has begun; carried from the
    // unmeasured play into the measured one with the fight.
    private static int playFrames;
    private static bool over;

    public sealed record Fight(string Name, int Level, int Frames, int Wins, double MeanMs, double P99Ms, double MaxMs,
        double BytesPerFrame, int AllocatingFrames, int PeakBullets, int PeakCoins, long CoinsMade, int Gen0, long Lost, double PhysicsP99Ms, double JitterP99Ms, int PeakPairs, double CpuP99Ms);

    public static void Run(float seconds, int? only = null)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "boss fights as played (fire speed {0:F0}, fire power {1:F0}, the bot steering, {2:F0} s each)",
            Upgrades.FireSpeedCap, FirePower, seconds));
        Console.WriteLine("| boss | level | frames | fights won | mean ms | p99 ms | max ms | bytes/frame | allocating frames | gen0 | peak bullets | peak coins | coins made | bodies lost | physics p99 ms | of it Jitter's | peak ignored pairs | thread's processor time p99 ms |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        for (var i = 0; i < 7; i++)
        {
            if (only is { } k && k != i) continue;
            var f = Play(i, seconds);
            Console.WriteLine(string.Format(c, "| {0} | {1} | {2} | {3} | {4:F3} | {5:F3} | {6:F3} | {7:F0} | {8} | {9} | {10} | {11} | {12} | {13} | {14:F3} | {15:F3} | {16} | {17:F3} |",
                f.Name, f.Level, f.Frames, f.Wins, f.MeanMs, f.P99Ms, f.MaxMs, f.BytesPerFrame, f.AllocatingFrames, f.Gen0,
                f.PeakBullets, f.PeakCoins, f.CoinsMade, f.Lost, f.PhysicsP99Ms, f.JitterP99Ms, f.PeakPairs, f.CpuP99Ms));
        }
    }

    /// <summary>Boss <paramref name="index"/> of the list, met at level 5 × (index + 1), for <paramref name="seconds"/> of measured play.</summary>
    public static Fight Play(int index, float seconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = Options.Parse(new[] { "--headless", "--data-dir", dir, "--start-time", "2026-12-23T10:00:00", "--seed", "7",
                "--scene", GameScenes.StartScene });
            using var session = new Session(options, window: false);
            var host = session.Host;
            var level = 5 * (index + 1);
            // The first frame loads the level on the fresh data folder: the first start writes its starting values.
            session.Frame(PlayBench.Frame);
            Begin(host, index, level);
            session.Frame(PlayBench.Frame);
            session.AttachBot();
            var name = "";
            // Frames of a fight started again still to leave out: a fight won late in the unmeasured play is still
            // starting when the measured play begins.
            var skip = 0;
            playFrames = 0;
            over = false;
            // Played first unmeasured, as long again, so the compiler has settled on the code the fight runs.
            Play(session, index, level, seconds, measure: false, ref name, ref skip);
            return Play(session, index, level, seconds, measure: true, ref name, ref skip);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static double P99(List<double> v)
    {
        if (v.Count == 0) return 0;
        var a = v.ToArray();
        Array.Sort(a);
        return a[(int)(a.Length * 0.99)];
    }

    private static void Begin(Host host, int index, int level)
    {
        host.Prefs.SetFloat(SavedProgress.ShootAdd, Upgrades.FireSpeedCap);
        host.Prefs.SetFloat(SavedProgress.PowerAdd, FirePower);
        host.Prefs.SetInt(SavedProgress.CurrentLevel, level);
        host.Prefs.SetInt(SavedProgress.BossId, index);
        host.LoadScene(GameScenes.StartScene);
    }

    private static void CheckWin(Host host, Scene scene, int index, int level, ref int wins, ref bool loading)
    {
        var ui = scene.Tagged(Tags.UIController).First?.Get<UIController>();
        if (ui is not { Victory: true }) return;
        wins++;
        loading = true;
        Begin(host, index, level);
    }

    private static Fight Play(Session session, int index, int level, float seconds, bool measure, ref string name, ref int skip)
    {
        var host = session.Host;
        var n = (int)MathF.Round(seconds / PlayBench.Frame);
        var times = new List<double>(n);
        var physics = new List<double>(n);
        var cpu = new List<double>(n);
        var jitter = new List<double>(n);
        var peakPairs = 0;
        var wins = 0;
        var bytes = 0L;
        var allocating = 0;
        var peakBullets = 0;
        var peakCoins = 0;
        var coinsMade = 0L;
        var gen0 = GC.CollectionCount(0);
        var lost = host.Physics.LostBodies;
        var coinsBefore = 0;
        var loading = skip < 0;
        var countFrom = Math.Max(skip, 0);
        for (var i = 0; i < n; i++)
        {
            var scene = host.Scene!;
            session.BeforeStep?.Invoke(host);
            PlayBench.KeepCannon(scene);
            // Allocation samples are taken in the counted frames alone.
            var fighting = !over && playFrames >= (int)(EntranceSeconds / PlayBench.Frame) && host.Time.Scale > 0f;
            var sampled = measure && !loading && i >= countFrom && fighting;
            if (sampled) AllocationSampler.Current?.Start();
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var steps = host.Physics.Stats.Steps;
            var c0 = ThreadClock.NowMs();
            var t0 = Stopwatch.GetTimestamp();
            host.Step(PlayBench.Frame);
            var t1 = Stopwatch.GetTimestamp();
            var c1 = ThreadClock.NowMs();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (sampled) AllocationSampler.Current?.Stop();
            if (host.Scene != scene)
            {
                // The level was built afresh in this frame.
                loading = false;
                coinsBefore = 0;
                countFrom = i + (int)(RestartSeconds / PlayBench.Frame);
                playFrames = 0;
                over = false;
                continue;
            }
            if (host.Time.Scale > 0f && !over) playFrames++;
            // The killing hit stops the game: the finale has begun, and this frame, the hit's, is part of it.
            else if (playFrames > 0) over = true;
            if (!loading) CheckWin(host, scene, index, level, ref wins, ref loading);
            if (loading || i < countFrom || !fighting || over) continue;
            times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            cpu.Add(c1 - c0);
            var st = host.Physics.Stats;
            // One fixed step in most frames: the last one's figures stand for the frame's.
            physics.Add(st.Steps == steps ? 0 : st.StepTicks * 1000.0 / Stopwatch.Frequency);
            jitter.Add(st.Steps == steps ? 0 : st.JitterTicks * 1000.0 / Stopwatch.Frequency);
            peakPairs = Math.Max(peakPairs, st.IgnoredPairs);
            bytes += allocated;
            if (allocated > 0) allocating++;
            var coins = scene.Tagged(Tags.Coin).Count;
            if (coins > coinsBefore) coinsMade += coins - coinsBefore;
            coinsBefore = coins;
            peakCoins = Math.Max(peakCoins, coins);
            peakBullets = Math.Max(peakBullets, scene.Tagged(Tags.Bullet).Count);
            if (name.Length == 0)
                foreach (var b in scene.Tagged(Tags.Boss))
                {
                    name = BossCard.NameOf(b) is { Length: > 0 } shown ? shown : b.Name;
                    break;
                }
        }
        // What is left of the frames to leave out, for the play that follows (-1: the new level is still loading).
        skip = loading ? -1 : Math.Max(countFrom - n, 0);
        if (!measure) return null!;
        var t = times.ToArray();
        Array.Sort(t);
        var count = t.Length;
        return new Fight(name, level, count, wins, count > 0 ? t.Average() : 0, count > 0 ? t[(int)(count * 0.99)] : 0,
            count > 0 ? t[^1] : 0, count > 0 ? (double)bytes / count : 0, allocating, peakBullets, peakCoins, coinsMade,
            GC.CollectionCount(0) - gen0, host.Physics.LostBodies - lost, P99(physics), P99(jitter), peakPairs, P99(cpu));
    }
}
