using Rockfall.Desktop.Cli;
using Rockfall.Game.Bosses;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Scenes;

namespace Rockfall.Bench;

/// <summary>
/// A swarm fight under the heaviest load the game allows: "Game Scene" at a boss level whose boss list holds one
/// swarm, all twelve members alive throughout (too strong to die), the cannon at the fire-speed cap, and rocks kept
/// at both of the spawner's limits, 12 first-generation and 12 in all, too strong to burst.
/// </summary>
public static class SwarmBench
{
    private const string SceneName = "Swarm Bench";

    /// <summary>The difficulty of the fight: members of tens of millions of hit points, rocks of hundreds of thousands.</summary>
    private const float Difficulty = 1e5f;

    public static PlayBench.Result Run(bool six, float seconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = Options.Parse(new[] { "--headless", "--data-dir", dir, "--start-time", "2026-12-23T10:00:00", "--seed", "7" });
            using var session = new Session(options, window: false);
            var host = session.Host;
            host.AddScene(SceneName, scene => Build(scene, six));
            // The first frame loads the level on the fresh data folder: the first start writes its starting values.
            session.Frame(PlayBench.Frame);
            host.Prefs.SetFloat(SavedProgress.ShootAdd, 3600f);
            host.Prefs.SetInt(SavedProgress.CurrentLevel, 5);
            host.Prefs.SetInt(SavedProgress.BossId, 0);
            host.LoadScene(SceneName);
            session.Frame(PlayBench.Frame);

            session.AttachBot();
            // Warm up: the swarm assembles, the start tap, rocks up to the limits, a full stream of bullets, the JIT.
            for (var t = 0f; t < 8f; t += PlayBench.Frame)
            {
                session.BeforeStep?.Invoke(host);
                Keep(host);
                host.Step(PlayBench.Frame);
            }
            var members = host.Scene!.Tagged(Tags.Boss).Count;
            if (members != 12) Console.Error.WriteLine("swarm bench: " + members + " members alive after the warm-up");
            return PlayBench.Measure(session, seconds, Keep, PlayBench.SettleSeconds);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>"Game Scene" whose boss list holds the one swarm, its spawner launching a rock every 0.3 s while there is room.</summary>
    private static void Build(Scene scene, bool six)
    {
        GameScene.Build(scene);
        var spawner = scene.Tagged(Tags.RockGenerator).First!.Get<GenerateRock>()!;
        spawner.spawnTime = 0.3f;
        // A boss level has a rhythm of its own; the load wants the fast one from the first moment.
        spawner.bossSpawnTime = 0.3f;
        spawner.holdForBoss = false;
        // The level's difficulty, which the members read at their creation: the spawner's start value times 25 / 3 at level 5.
        spawner.initDiff = Difficulty * 3f / 25f;
        var coin = spawner.enemy!.Get<IamRock>()!.coin!;
        var ui = scene.Tagged(Tags.UIController).First!.Get<UIController>()!;
        var first = six ? SwarmContent.BossSix(scene, coin) : SwarmContent.BossThree(scene, coin);
        // Twelve members, the components' own size and the heaviest swarm, whatever the shipped swarms hold.
        if (six) first.Get<bossSix>()!.bossCount = first.Get<bossSix>()!.bossInst!.Get<bossSix>()!.bossCount = 12;
        else first.Get<bossThree>()!.bossCount = first.Get<bossThree>()!.bossInst!.Get<bossThree>()!.bossCount = 12;
        ui.bossObj = new List<SceneObject> { first };
    }

    /// <summary>Holds the load: the cannon cannot die, and the rocks stay at both limits and too strong to burst.</summary>
    private static void Keep(Host host)
    {
        var scene = host.Scene;
        if (scene == null) return;
        PlayBench.KeepCannon(scene);
        // The grid swarm stops the rocks at its creation and the ring swarm limits them to 3: the load wants all 12.
        PlayBench.KeepRocks(host, scene, Difficulty);
        foreach (var o in scene.Tagged(Tags.RockGenerator)) o.Get<GenerateRock>()!.totalMaximum = 12;
    }
}
