using System.Globalization;
using System.Numerics;
using Rockfall.Desktop.Cli;
using Rockfall.Game.Bosses;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Bench;

/// <summary>
/// Damage per second of each cannon at the upgrades the bot has bought by levels 10, 20, 30 and 40, on a boss (a
/// boss-sized target straight above the cannon, struck for the game's boss damage per hit) and on a rock shower (the
/// level's own rocks, launched every 0.8 s up to six at a time so the field never runs dry, the cannon steered under
/// the lowest one; the damage is the hit points of every rock burst, children included). Real cannons, projectiles
/// and physics, headless.
/// </summary>
public static class CannonDps
{
    private const string SceneName = "Cannon Dps";
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;
    public static readonly int[] Levels = [10, 20, 30, 40];
    private const int ShowerStarts = 10;

    /// <summary>The upgrades at a level: fire speed and fire power.</summary>
    public readonly record struct Upgrade(int Level, float ShootAdd, float PowerAdd);

    public static void Run(float seconds)
    {
        var upgrades = BotUpgrades();
        Console.WriteLine("Damage per second by cannon (x = against the base cannon at the same upgrades), " +
                          seconds.ToString("G3", C) + " s of play per figure, the rock shower's the mean of " + ShowerStarts + " starts");
        Console.WriteLine();
        Console.WriteLine("| level | fire speed | fire power | cannon | boss | x | rock shower | x |");
        Console.WriteLine("|---:|---:|---:|---|---:|---:|---:|---:|");
        foreach (var u in upgrades)
        {
            double baseBoss = 0, baseRocks = 0;
            foreach (var kind in CannonKinds.All)
            {
                var boss = Measure(u, kind.codeName, rocks: false, seconds);
                // The shower's draws follow the clock the spawner seeds from: a mean over several starts.
                var rocks = 0.0;
                for (var run = 0; run < ShowerStarts; run++) rocks += Measure(u, kind.codeName, rocks: true, seconds, run) / ShowerStarts;
                if (kind.mode == 0) (baseBoss, baseRocks) = (boss, rocks);
                Console.WriteLine(string.Format(C, "| {0} | {1:G5} | {2:G5} | {3} | {4:F0} | {5:F2} | {6:F0} | {7:F2} |", u.Level, u.ShootAdd,
                    u.PowerAdd, kind.codeName, boss, boss / baseBoss, rocks, rocks / baseRocks));
            }
        }
    }

    /// <summary>The bot plays a new game to level 40 and notes the upgrades it played each of the four levels with.</summary>
    public static List<Upgrade> BotUpgrades()
    {
        using var run = new BotRun(1);
        while (run.Level <= Levels[^1] && run.Frame()) { }
        var found = new List<Upgrade>();
        foreach (var level in Levels)
            if (run.Levels.FirstOrDefault(l => l.Level == level) is { } r) found.Add(new Upgrade(level, r.ShootAdd, r.PowerAdd));
        return found;
    }

    /// <summary>Damage per second of one cannon at one level's upgrades, on a boss or on a rock shower.</summary>
    public static double Measure(Upgrade u, string cannon, bool rocks, float seconds, int run = 0)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-dps-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new DateTime(2026, 12, 23, 10, 0, 0).AddSeconds(run * 17).ToString("s", C);
            var options = Options.Parse(new[] { "--headless", "--data-dir", dir, "--start-time", clock, "--seed", "3" });
            using var session = new Session(options, window: false);
            var host = session.Host;
            host.AddScene(SceneName, scene => Build(scene, rocks));
            var prefs = host.Prefs;
            prefs.SetInt(SavedProgress.CurrentLevel, u.Level);
            prefs.SetFloat(SavedProgress.ShootAdd, u.ShootAdd);
            prefs.SetFloat(SavedProgress.PowerAdd, u.PowerAdd);
            prefs.SetInt(SavedProgress.CannonKey(cannon), 1);
            prefs.SetString(SavedProgress.SelectedCannon, cannon);
            host.LoadScene(SceneName);
            // The load happens at the end of a frame, the new scene's creation steps in the next.
            for (var i = 0; i < 10 && host.Scene?.Name != SceneName; i++) host.Step(PlayBench.Frame);
            host.Step(PlayBench.Frame);

            var scene = host.Scene!;
            var ui = scene.Tagged(Tags.UIController).First!.Get<UIController>()!;
            ui.scoreTarget = int.MaxValue;
            var pc = scene.Tagged(Tags.Player).First!.Get<PlayerControll>()!;
            pc.tapToStart();
            var target = scene.Find("Target")?.Get<DpsTarget>();

            // The first rocks come 2.6 s into play; the measure starts once they are in the field.
            double start = 0, startScore = 0;
            var warm = rocks ? 8f : 2f;
            for (var t = 0f; t < warm + seconds; t += PlayBench.Frame)
            {
                if (t < warm || t - PlayBench.Frame < warm) (start, startScore) = (target?.damage ?? 0, ui.score);
                PlayBench.KeepCannon(scene);
                if (rocks) Steer(scene, pc);
                host.Step(PlayBench.Frame);
            }
            return rocks ? (ui.score - startScore) / seconds : (target!.damage - start) / seconds;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // The playfield and a controller on a rock shower that is never won; for the boss, the target and no rocks.
    private static void Build(Scene scene, bool rocks)
    {
        PlayfieldContent.Build(scene);
        var ui = scene.Create("UIController");
        ui.Tag = Tags.UIController;
        ui.Add(new UIController { levelTypes = Enumerable.Repeat((int)LevelType.RockShower, 25).ToList() });
        var spawner = scene.Tagged(Tags.RockGenerator).First!.Get<GenerateRock>()!;
        if (!rocks)
        {
            spawner.generateEmAll = false;
            var target = scene.Create("Target");
            target.Tag = Tags.Boss;
            target.Position = new Vector3(0f, 9f, -0.8f);
            target.Add(new Body { Kind = BodyKind.Kinematic, UseGravity = false, Mass = 1f });
            target.Add(new BoxCollider { Size = new Vector3(4.6f, 3f, 4.6f) });
            target.Add(new DpsTarget());
            return;
        }
        spawner.spawnTime = 0.8f;
        spawner.Obj.Add(new ShowerLimits());
    }

    // Under the lowest rock in the field, as a player keeps the nearest danger in the stream.
    private static void Steer(Scene scene, PlayerControll pc)
    {
        SceneObject? lowest = null;
        foreach (var o in scene.Tagged(Tags.Rock))
        {
            var p = o.Position;
            if (MathF.Abs(p.X) > 7.5f || p.Y < 1.5f) continue;
            if (lowest == null || p.Y < lowest.Position.Y) lowest = o;
        }
        if (lowest == null) return;
        pc.tapPoz = new Vector3(lowest.Position.X, 0f, 0f);
        pc.moveToTap = true;
    }

    /// <summary>A boss-sized target that counts the boss damage of every strike.</summary>
    private sealed class DpsTarget : Component
    {
        public double damage;
        private float powerAdd;

        protected override void Create() => powerAdd = Prefs.GetFloat(SavedProgress.PowerAdd);

        protected override void Contact(SceneObject other)
        {
            if (other.CompareTag(Tags.Bullet)) damage += BossKit.Damage(powerAdd);
        }
    }

    /// <summary>Keeps the shower's limits up after the spawner's own set-up: six top-level rocks, 24 in all.</summary>
    private sealed class ShowerLimits : Component
    {
        protected override void Frame()
        {
            var spawner = Get<GenerateRock>();
            if (spawner == null) return;
            spawner.maximum = 6;
            spawner.totalMaximum = 24;
        }
    }
}
