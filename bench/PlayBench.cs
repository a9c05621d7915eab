using System.Diagnostics;
using System.Globalization;
using Rockfall.Desktop;
using Rockfall.Game;
using Rockfall.Platform;

namespace Rockfall.Bench;

/// <summary>Plays "Game Scene" headless under a chosen load and times every frame's <see cref="Host.Step"/>.</summary>
public static class PlayBench
{
    public enum Load { Heaviest, Ordinary }

    public const float Frame = 1f / 60f;

    public sealed record Result(int Frames, double Seconds, double MeanMs, double P99Ms, double MaxMs, double BytesPerFrame,
        int Gen0, int Gen2, int PeakBullets, int PeakRocks)
    {
        public void Print(string title)
        {
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(title);
            Console.WriteLine(string.Format(c, "  frames {0}, game work {1:F2} s: {2:F0} frames per second", Frames, Seconds, Frames / Seconds));
            Console.WriteLine(string.Format(c, "  Host.Step mean {0:F3} ms, p99 {1:F3} ms, max {2:F3} ms", MeanMs, P99Ms, MaxMs));
            Console.WriteLine(string.Format(c, "  allocated {0:F0} bytes per frame; collections gen0 {1}, gen2 {2}", BytesPerFrame, Gen0, Gen2));
            Console.WriteLine(string.Format(c, "  peak bullets {0}, peak rocks {1}", PeakBullets, PeakRocks));
        }
    }

    public static Result Run(Load load, float seconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = Options.Parse(new[] { "--headless", "--data-dir", dir, "--start-time", "2026-12-23T10:00:00", "--seed", "7" });
            using var session = new Session(options, window: false);
            var host = session.Host;
            EnsureGameScene(host);
            // The first frame loads the level on the fresh data folder: the first start writes its starting values
            // (and would wipe an upgrade stored before it).
            session.Frame(Frame);
            if (load == Load.Heaviest) host.Prefs.SetFloat("shootAdd", 3600f);
            // The store is read at creation: start the level afresh with it.
            host.LoadScene(Rockfall.Game.Scenes.GameScenes.StartScene);
            session.Frame(Frame);

            Autoplay.Attach(session);
            var warmUp = load == Load.Heaviest ? 8f : 3f;
            if (load == Load.Heaviest) Prepare(host);

            // Warm up: the start tap, the spawner's first rocks, a full stream of bullets, the JIT.
            for (var t = 0f; t < warmUp; t += Frame) Step(session, load);

            return Measure(session, seconds, h => Keep(h, load));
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
    public static Result Measure(Session session, float seconds, Action<Host> keep)
    {
        var host = session.Host;
        var n = (int)MathF.Round(seconds / Frame);
        var times = new double[n];
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        var bytes = 0L;
        var peakBullets = 0;
        var peakRocks = 0;
        var total = 0L;
        for (var i = 0; i < n; i++)
        {
            session.BeforeStep?.Invoke(host);
            keep(host);
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Step(Frame);
            var t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            total += t1 - t0;
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            if (host.Scene != null)
            {
                peakBullets = Math.Max(peakBullets, host.Scene.Tagged("Bullet").Count);
                peakRocks = Math.Max(peakRocks, host.Scene.Tagged("Rock").Count);
            }
        }
        Array.Sort(times);
        return new Result(n, (double)total / Stopwatch.Frequency, times.Average(), times[(int)(n * 0.99)], times[^1],
            (double)bytes / n, GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2, peakBullets, peakRocks);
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
            ui.Tag = "UIController";
            ui.Add(new UIController { level = 1, levelType = 0 });
        });
        host.LoadScene(name);
    }

    private static void Step(Session session, Load load)
    {
        Keep(session.Host, load);
        session.Frame(Frame);
    }

    /// <summary>The heaviest load the game allows: both rock limits at 12, the rocks too strong to burst.</summary>
    private static void Prepare(Host host)
    {
        var scene = host.Scene!;
        foreach (var o in scene.Tagged("RockGenerator"))
        {
            var spawner = o.Get<GenerateRock>()!;
            spawner.spawnTime = 0.3f;
            spawner.totalMaximum = 12;
        }
    }

    /// <summary>Holds the load: the cannon cannot die, and in the heavy case the rocks stay many and strong.</summary>
    private static void Keep(Host host, Load load)
    {
        var scene = host.Scene;
        if (scene == null) return;
        KeepCannon(scene);
        if (load == Load.Heaviest) KeepRocks(host, scene, 1e6f);
    }

    /// <summary>The cannon cannot die.</summary>
    internal static void KeepCannon(Scene scene)
    {
        foreach (var o in scene.Tagged("Player"))
        {
            var pc = o.Get<PlayerControll>()!;
            pc.imuneState = true;
            pc.alive = true;
        }
    }

    /// <summary>Twelve first-generation rocks allowed, born at <paramref name="difficulty"/> so they are too strong to burst.</summary>
    internal static void KeepRocks(Host host, Scene scene, float difficulty)
    {
        var shared = GenerateRock.Shared(host);
        shared.maximum = 12;
        shared.difficulty = difficulty;
        foreach (var o in scene.Tagged("Rock"))
        {
            // A rock bounced off an immune cannon would double its hop every time and leave the field.
            var rock = o.Get<IamRock>()!;
            rock.GroundBounceForce = 0.05f;
        }
    }
}
