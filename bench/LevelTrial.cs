using System.Globalization;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Bench;

/// <summary>
/// The bot on one level from a given store, once per seed: whether it wins within a play-time limit, how long it
/// took, how often it died and to what (the boss or a rock), and what was left of a boss at each death.
/// </summary>
public static class LevelTrial
{
    /// <summary>What one seed made of the level.</summary>
    public sealed record Result(int Seed, int Level, bool Won, double PlaySeconds, int Attempts, int DeathsByBoss, int DeathsByRock,
        int LivesUsed, IReadOnlyList<string> BossLeft, Exception? Failure);

    /// <param name="describe">Print what was near the cannon at each death: the bosses and the rocks, with their places.</param>
    public static int Run(string storeFile, float minutes, int firstSeed, int seeds, bool describe)
    {
        var c = CultureInfo.InvariantCulture;
        var store = File.ReadAllText(storeFile);
        Console.WriteLine(string.Format(c, "level trial from {0}: at most {1} minutes of play per seed", storeFile, minutes));
        Console.WriteLine("| seed | level | won | play (s) | attempts | deaths by boss | deaths by rock | lives used | left of the boss at each death |");
        Console.WriteLine("|---:|---:|---|---:|---:|---:|---:|---:|---|");
        for (var seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            var r = Trial(store, minutes, seed, describe);
            Console.WriteLine(string.Format(c, "| {0} | {1} | {2} | {3:F0} | {4} | {5} | {6} | {7} | {8} |", seed, r.Level,
                r.Won ? "yes" : "no", r.PlaySeconds, r.Attempts, r.DeathsByBoss, r.DeathsByRock, r.LivesUsed, string.Join(" ", r.BossLeft)));
            if (r.Failure != null) Console.Error.WriteLine(r.Failure);
        }
        return 0;
    }

    /// <summary>One seed on the store's level (a new player's first when null), until it is won or <paramref name="minutes"/> of play have gone.</summary>
    public static Result Trial(string? store, float minutes, int seed, bool describe = false)
    {
        var c = CultureInfo.InvariantCulture;
        using var run = new BotRun(seed, store);
        var byBoss = 0;
        var byRock = 0;
        var left = new List<string>();
        var wasAlive = true;
        var level = 0;
        while (true)
        {
            if (!run.Frame()) break;
            var rec = run.Current!;
            if (level == 0) level = rec.Level;
            if (rec.Level != level || rec.PlaySeconds > minutes * 60f) break;
            var scene = run.Host.Scene;
            var pc = scene?.Tagged(Tags.Player).First?.Get<PlayerControll>();
            var alive = pc?.alive ?? true;
            if (wasAlive && !alive && scene != null && pc != null)
            {
                if (describe) Describe(scene, pc.Obj.Position, rec.PlaySeconds);
                if (NearestIsBoss(scene, pc.Obj.Position)) byBoss++;
                else byRock++;
                var ui = scene.Tagged(Tags.UIController).First?.Get<UIController>();
                if (ui is { LevelKind: LevelType.Boss }) left.Add(((int)(ui.scoreTarget - ui.score)).ToString(c));
            }
            wasAlive = alive;
        }
        var r = run.Levels[0];
        return new Result(seed, r.Level, run.Level > r.Level, r.PlaySeconds, r.Attempts, byBoss, byRock, r.LivesUsed, left, run.Failure);
    }

    private static void Describe(Scene scene, System.Numerics.Vector3 at, double t)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "death at {0:F1} s, cannon x {1:F2}", t, at.X));
        foreach (var o in scene.Tagged(Tags.Boss))
            Console.WriteLine(string.Format(c, "  boss {0} at ({1:F2}, {2:F2}) gap {3:F2}", o.Name, o.Position.X, o.Position.Y, Gap(o, at)));
        foreach (var o in scene.Tagged(Tags.Rock))
        {
            var v = o.Get<Body>()?.Velocity ?? default;
            Console.WriteLine(string.Format(c, "  rock at ({0:F2}, {1:F2}) v ({2:F2}, {3:F2}) r {4:F2} hp {5} gap {6:F2}", o.Position.X, o.Position.Y,
                v.X, v.Y, (o.Get<SphereCollider>()?.Radius ?? 0.5f) * o.LossyScale.X, o.Get<IamRock>()?.hp, Gap(o, at)));
        }
    }

    // What killed the cannon: the boss when one is nearer the cannon's box than any rock.
    private static bool NearestIsBoss(Scene scene, System.Numerics.Vector3 at)
    {
        var boss = float.PositiveInfinity;
        foreach (var o in scene.Tagged(Tags.Boss)) boss = MathF.Min(boss, Gap(o, at));
        var rock = float.PositiveInfinity;
        foreach (var o in scene.Tagged(Tags.Rock)) rock = MathF.Min(rock, Gap(o, at));
        return boss < rock;
    }

    private static float Gap(SceneObject o, System.Numerics.Vector3 at)
    {
        var d = o.Position - at;
        var s = o.LossyScale;
        var size = o.Get<BoxCollider>() is { } b ? MathF.Max(b.Size.X * s.X, b.Size.Y * s.Y) * 0.5f
            : (o.Get<SphereCollider>()?.Radius ?? 0.5f) * MathF.Max(s.X, s.Y);
        return MathF.Sqrt(d.X * d.X + d.Y * d.Y) - size;
    }
}
