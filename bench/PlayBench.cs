using System.Diagnostics;
using System.Globalization;
using Rockfall.Desktop.Cli;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Scenes;

namespace Rockfall.Bench;

/// <summary>Plays "Game Scene" headless under a chosen load and times every frame's <see cref="Host.Step"/>.</summary>
public static class PlayBench
{
    /// <summary>
    /// Runs the heavy load at four fire speeds and prints how game work grows with the bullets alive. With
    /// <paramref name="repeat"/> above 1 every load is run that many times (the loads taking turns, so that a busy
    /// moment of the machine does not land on one load alone) and each figure is the median of its runs.
    /// </summary>
    public static void Curve(float seconds, int rocks, int repeat = 1)
    {
        var c = CultureInfo.InvariantCulture;
        var speeds = new[] { 900f, 1800f, 3600f, 6500f };
        var results = new List<Result>[speeds.Length];
        for (var k = 0; k < speeds.Length; k++) results[k] = new List<Result>();
        for (var r = 0; r < repeat; r++)
            for (var k = 0; k < speeds.Length; k++)
                results[k].Add(Run(Load.Heaviest, seconds, speeds[k], rocks));
        Console.WriteLine(string.Format(c, "load curve ({0} rocks kept alive, {1:F0} s each{2})", rocks, seconds,
            repeat > 1 ? string.Format(c, ", medians of {0} runs", repeat) : ""));
        Console.WriteLine("  fire speed   bullets(mean)  peak   mean ms   p99 ms    max ms   cpu p99 ms   bytes/frame  allocating frames  us per bullet");
        for (var k = 0; k < speeds.Length; k++)
        {
            var list = results[k];
            var bullets = Median(list, x => x.MeanBullets);
            var mean = Median(list, x => x.MeanMs);
            Console.WriteLine(string.Format(c, "  {0,10:F0}   {1,13:F0}  {2,4}  {3,8:F3}  {4,8:F3}  {5,8:F3}  {6,11:F3}  {7,11:F0}  {8,17:F0}  {9,13:F3}",
                speeds[k], bullets, list[0].PeakBullets, mean, Median(list, x => x.P99Ms), Median(list, x => x.MaxMs),
                Median(list, x => x.CpuP99Ms), Median(list, x => x.BytesPerFrame), Median(list, x => x.AllocatingFrames),
                bullets > 0 ? mean * 1000.0 / bullets : 0));
            if (repeat > 1)
                Console.WriteLine("               each run: p99 " + string.Join(", ", list.Select(x => x.P99Ms.ToString("F3", c))) +
                                  "; mean " + string.Join(", ", list.Select(x => x.MeanMs.ToString("F3", c))));
        }
    }

    private static double Median(List<Result> list, Func<Result, double> of)
    {
        var v = list.Select(of).OrderBy(x => x).ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    public enum Load { Heaviest, Ordinary }

    public const float Frame = 1f / 60f;

    /// <summary>Game seconds played after the warm-up and before timing a heavy load, while the compiler settles.</summary>
    public const float SettleSeconds = 30f;

    public sealed record Result(int Frames, double Seconds, double MeanMs, double P99Ms, double MaxMs, double BytesPerFrame,
        int Gen0, int Gen2, int PeakBullets, int PeakRocks, double MeanBullets, double CpuP99Ms, double CpuMaxMs, int Compiled,
        int AllocatingFrames)
    {
        public void Print(string title)
        {
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(title);
            Console.WriteLine(string.Format(c, "  frames {0}, game work {1:F2} s: {2:F0} frames per second", Frames, Seconds, Frames / Seconds));
            Console.WriteLine(string.Format(c, "  Host.Step mean {0:F3} ms, p99 {1:F3} ms, max {2:F3} ms", MeanMs, P99Ms, MaxMs));
            if (ThreadClock.Available)
                Console.WriteLine(string.Format(c, "  processor time of the game's thread: p99 {0:F3} ms, max {1:F3} ms", CpuP99Ms, CpuMaxMs));
            Console.WriteLine(string.Format(c, "  methods compiled while measuring: {0}", Compiled));
            Console.WriteLine(string.Format(c, "  allocated {0:F0} bytes per frame, in {1} of the {2} frames; collections gen0 {3}, gen2 {4}",
                BytesPerFrame, AllocatingFrames, Frames, Gen0, Gen2));
            Console.WriteLine(string.Format(c, "  bullets alive {0:F0} on average, peak {1}; peak rocks {2}", MeanBullets, PeakBullets, PeakRocks));
        }
    }

    /// <summary>The heavy load's fire speed (the stored "shootAdd") and rock limit unless told otherwise.</summary>
    public const float HeavyFireSpeed = 3600f;
    public const int HeavyRocks = 12;

    public static Result Run(Load load, float seconds, float fireSpeed = HeavyFireSpeed, int rocks = HeavyRocks)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Straight into the game scene: the title card's own scene change would reset the load set up below.
            var options = Options.Parse(new[] { "--headless", "--data-dir", dir, "--start-time", "2026-12-23T10:00:00", "--seed", "7",
                "--scene", Rockfall.Game.Scenes.GameScenes.StartScene });
            using var session = new Session(options, window: false);
            var host = session.Host;
            EnsureGameScene(host);
            // The first frame loads the level on the fresh data folder: the first start writes its starting values
            // (and would wipe an upgrade stored before it).
            session.Frame(Frame);
            if (load == Load.Heaviest) host.Prefs.SetFloat(SavedProgress.ShootAdd, fireSpeed);
            // The store is read at creation: start the level afresh with it.
            host.LoadScene(Rockfall.Game.Scenes.GameScenes.StartScene);
            session.Frame(Frame);

            session.AttachBot();
            var warmUp = load == Load.Heaviest ? 8f : 3f;
            if (load == Load.Heaviest) Prepare(host, rocks);

            // Warm up: the start tap, the spawner's first rocks, a full stream of bullets, the JIT.
            for (var t = 0f; t < warmUp; t += Frame) Step(session, load, rocks);

            return Measure(session, seconds, h => Keep(h, load, rocks), load == Load.Heaviest ? SettleSeconds : 0f);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Times <paramref name="seconds"/> of frames of the session's host, <paramref name="keep"/> holding the load before
    /// each; the bot's planning (the session's step hook) runs outside the timing.
    /// </summary>
    public static Result Measure(Session session, float seconds, Action<Host> keep, float settle = 0f)
    {
        var host = session.Host;
        Settle(session, keep, settle);
        var n = (int)MathF.Round(seconds / Frame);
        var times = new double[n];
        var cpu = new double[n];
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        var bytes = 0L;
        var peakBullets = 0;
        var bulletFrames = 0L;
        var peakRocks = 0;
        var total = 0L;
        var allocating = 0;
        AllocationSampler.Current?.Start();
        for (var i = 0; i < n; i++)
        {
            session.BeforeStep?.Invoke(host);
            keep(host);
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var c0 = ThreadClock.NowMs();
            var t0 = Stopwatch.GetTimestamp();
            host.Step(Frame);
            var t1 = Stopwatch.GetTimestamp();
            cpu[i] = ThreadClock.NowMs() - c0;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            bytes += allocated;
            if (allocated > 0) allocating++;
            total += t1 - t0;
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            if (host.Scene != null)
            {
                var alive = host.Scene.Tagged(Tags.Bullet).Count;
                bulletFrames += alive;
                peakBullets = Math.Max(peakBullets, alive);
                peakRocks = Math.Max(peakRocks, host.Scene.Tagged(Tags.Rock).Count);
            }
        }
        AllocationSampler.Current?.Stop();
        compiled = (int)(System.Runtime.JitInfo.GetCompiledMethodCount() - compiled);
        Array.Sort(times);
        Array.Sort(cpu);
        return new Result(n, (double)total / Stopwatch.Frequency, times.Average(), times[(int)(n * 0.99)], times[^1],
            (double)bytes / n, GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2, peakBullets, peakRocks, (double)bulletFrames / n,
            cpu[(int)(n * 0.99)], cpu[^1], (int)compiled, allocating);
    }

    /// <summary>
    /// Plays on for <paramref name="seconds"/> of game time, holding the load, outside the timing: the warm-up's game
    /// seconds pass in a fraction of a second of wall time, and the tiered compiler goes on recompiling hot methods
    /// for a while after, on the one core the benchmark runs on. A fixed number of frames, not a wall-clock wait, so
    /// that every run measures the same stretch of the same game.
    /// </summary>
    private static void Settle(Session session, Action<Host> keep, float seconds)
    {
        var host = session.Host;
        for (var t = 0f; t < seconds; t += Frame)
        {
            session.BeforeStep?.Invoke(host);
            keep(host);
            host.Step(Frame);
        }
    }

    /// <summary>
    /// Registers a stand-in for "Game Scene" when the program has none: the playfield with a bare game controller
    /// that plays at once (no screens).
    /// </summary>
    public static void EnsureGameScene(Host host)
    {
        var name = Rockfall.Game.Scenes.GameScenes.StartScene;
        if (host.HasScene(name)) return;
        host.AddScene(name, scene =>
        {
            Rockfall.Game.Scenes.PlayfieldContent.Build(scene);
            var ui = scene.Create("UIController");
            ui.Tag = Tags.UIController;
            ui.Add(new UIController { level = 1, LevelKind = LevelType.RockShower });
        });
        host.LoadScene(name);
    }

    private static void Step(Session session, Load load, int rocks)
    {
        Keep(session.Host, load, rocks);
        session.Frame(Frame);
    }

    /// <summary>The heavy load: both rock limits at the given count, the rocks too strong to burst.</summary>
    private static void Prepare(Host host, int rocks)
    {
        var scene = host.Scene!;
        foreach (var o in scene.Tagged(Tags.RockGenerator))
        {
            var spawner = o.Get<GenerateRock>()!;
            spawner.spawnTime = 0.3f;
            spawner.totalMaximum = rocks;
        }
    }

    /// <summary>Holds the load: the cannon cannot die, and in the heavy case the rocks stay many and strong.</summary>
    private static void Keep(Host host, Load load, int rocks)
    {
        var scene = host.Scene;
        if (scene == null) return;
        KeepCannon(scene);
        if (load == Load.Heaviest) KeepRocks(host, scene, 1e6f, rocks);
    }

    /// <summary>The cannon cannot die.</summary>
    internal static void KeepCannon(Scene scene)
    {
        foreach (var o in scene.Tagged(Tags.Player))
        {
            var pc = o.Get<PlayerControll>()!;
            pc.imuneState = true;
            pc.alive = true;
        }
    }

    /// <summary><paramref name="rocks"/> first-generation rocks allowed, born at <paramref name="difficulty"/> so they are too strong to burst.</summary>
    internal static void KeepRocks(Host host, Scene scene, float difficulty, int rocks = HeavyRocks)
    {
        var shared = GenerateRock.Shared(host);
        shared.maximum = rocks;
        shared.difficulty = difficulty;
        foreach (var o in scene.Tagged(Tags.Rock))
        {
            // A rock bounced off an immune cannon would double its hop every time and leave the field.
            var rock = o.Get<IamRock>()!;
            rock.GroundBounceForce = 0.05f;
        }
    }
}
