using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Rocks;

/// <summary>The class-wide values of the rock spawner: they survive scene reloads.</summary>
public sealed class GenerateRockShared
{
    public int maximum = 2;
    public float difficulty = 1f;
    public Color startColor;
    public Color endColor;
}

/// <summary>The rock spawner: the game's difficulty, the level's two rock colours, spawning and splitting.</summary>
public sealed class GenerateRock : Component
{
    /// <summary>The class-wide values of this host.</summary>
    public static GenerateRockShared Shared(Host host) => host.Shared<GenerateRockShared>();

    public bool generateEmAll;
    public SceneObject? enemy;
    public float spawnTime = 4f;
    public int maximum { get => Shared(Host).maximum; set => Shared(Host).maximum = value; }
    public int totalMaximum = 12;
    public float difficulty { get => Shared(Host).difficulty; set => Shared(Host).difficulty = value; }
    public float difficultyMult = 1.05f;
    public float initDiff = 1f;
    public float DiffMult = 1.05f;
    public Color startColor { get => Shared(Host).startColor; set => Shared(Host).startColor = value; }
    /// <summary>Boss levels: seconds between spawn attempts.</summary>
    public float bossSpawnTime = 4f;
    /// <summary>
    /// Boss levels: the growth of the difficulty per top-level rock. The boss's hit points are fixed when it comes,
    /// so rocks that kept growing through a long fight only made the fight longer still.
    /// </summary>
    public float bossDiffMult = 1.05f;
    /// <summary>Boss levels: no rock is launched until the boss has arrived on its path.</summary>
    public bool holdForBoss;
    /// <summary>Set by the boss once it has arrived.</summary>
    public bool bossArrived;
    public Color endColor { get => Shared(Host).endColor; set => Shared(Host).endColor = value; }
    private int level;
    // Below 0 until fetched from the controller at the first spawn attempt.
    private LevelType levelType = (LevelType)(-1);

    // Scratch triple of the colour draws, kept so that the end colour's shuffles work on the changed values.
    private readonly int[] triple = new int[3];

    protected override void Create()
    {
        maximum = 2;

        var clock = Host.Clock;
        var hour = clock.Now.Hour;
        var minute = clock.Now.Minute;
        var second = clock.Now.Second;
        Random.Seed(hour * 3600 + minute * 60 + second);

        var l = Math.Max(Prefs.GetInt(SavedProgress.CurrentLevel), 1);
        level = l;
        difficulty = initDiff * l * l / 3f;
        difficultyMult = DiffMult;

        triple[0] = Random.Range(200, 240);
        triple[1] = Random.Range(80, 120);
        triple[2] = Random.Range(20, 50);
        Shuffle(10);
        startColor = TripleColor();

        triple[0] = Random.Range(200, 255);
        triple[1] = Random.Range(80, 140);
        triple[2] = Random.Range(40, 70);
        do
        {
            Shuffle(5);
            endColor = TripleColor();
        } while (MathF.Abs(startColor.r - endColor.r) + MathF.Abs(startColor.g - endColor.g) +
                 MathF.Abs(startColor.b - endColor.b) < 1f);

        Invoke("RockGenerateStart", 2.6f);
    }

    /// <summary>Random swaps of the triple; a middle entry of 200 or more then turns it into a dimmed green.</summary>
    private void Shuffle(int swaps)
    {
        for (var k = 0; k < swaps; k++)
        {
            var i = Random.Range(0, 3);
            var j = Random.Range(0, 3);
            (triple[i], triple[j]) = (triple[j], triple[i]);
        }
        // For example 30, 220, 100 becomes 10, 190, 33. No entry is then 200 or more, so later
        // shuffles of the same triple cannot dim it twice.
        if (triple[1] >= 200)
        {
            triple[0] /= 3;
            triple[2] /= 3;
            triple[1] = 190;
        }
    }

    private Color TripleColor() => new(triple[0] / 255f, triple[1] / 255f, triple[2] / 255f, 0f);

    /// <summary>Starts the spawn rhythm (a boss level's own, when it is one).</summary>
    public void RockGenerateStart()
    {
        var interval = spawnTime;
        if (BossLevel())
        {
            interval = bossSpawnTime;
            difficultyMult = bossDiffMult;
        }
        InvokeRepeating("Spawn", interval, interval);
    }

    private bool BossLevel()
    {
        foreach (var o in Tagged(Tags.UIController))
            if (o.Get<UIController>() is { LevelKind: LevelType.Boss }) return true;
        return false;
    }

    /// <summary>One spawn attempt: a new top-level rock while both limits leave room.</summary>
    public void Spawn()
    {
        if (!generateEmAll) return;

        if (levelType < 0)
        {
            foreach (var o in Tagged(Tags.UIController))
            {
                var ui = o.Get<UIController>();
                if (ui == null) continue;
                levelType = ui.LevelKind;
                if (levelType == LevelType.Survival) maximum += 1;
                if (levelType == LevelType.QuadrupleGoldBonus) maximum += 3;
                if (levelType == LevelType.Boss) maximum += 1;
            }
        }

        // A boss level's rocks wait for its boss.
        if (levelType == LevelType.Boss && holdForBoss && !bossArrived) return;

        var topLevel = 0;
        var all = 0;
        foreach (var o in Tagged(Tags.Rock))
        {
            all++;
            var rock = o.Get<IamRock>();
            if (rock != null && rock.Generation == 0) topLevel++;
        }

        if (topLevel < maximum && all < totalMaximum) Rock(false, 0, 10, 0, 1, 1, 2, 1);
    }

    /// <summary>The sideways impulse a burst rock's children are thrown with, one to each side.</summary>
    public const float ChildThrow = 0.0285f;

    /// <summary>How far to each side of a burst rock its children start.</summary>
    public const float ChildOffset = 0.8f;

    /// <summary>
    /// Launches one top-level rock from a spawn point (<paramref name="useCustomSpawn"/> false), or creates
    /// <paramref name="numChildren"/> child rocks around the given point, thrown to alternate sides.
    /// </summary>
    public void Rock(bool useCustomSpawn, float customX, float customY, float customZ, int customHP, float customDifficulty,
        int numChildren, int Generation)
    {
        if (enemy == null) return;
        if (!useCustomSpawn) difficulty *= difficultyMult;

        var px = 0f;
        foreach (var p in Tagged(Tags.Player)) px = p.Position.X;

        float a, c;
        Vector3 basePos;
        Quaternion rotation;
        int count;
        if (!useCustomSpawn)
        {
            var points = Tagged(Tags.Respawn);
            var n = points.Count;
            if (n == 0) return;
            var pick = Random.Range(0, n);
            SceneObject point = null!;
            var k = 0;
            foreach (var o in points)
            {
                if (k++ == pick) { point = o; break; }
            }
            var s = point.Position.X > 0f ? 1f : -1f;
            var m = 0.055f + 0.043f * MathF.Max(0f, -s * px) / 6.4f;
            a = -s * m;
            basePos = point.Position;
            basePos.Z += Random.Range(-10f, 10f) / 10f;
            // The quaternion's components read as degrees: a spawn point that stands unrotated gives no rotation.
            var q = point.Rotation;
            rotation = Rot.Euler(q.X, q.Y, q.Z);
            count = 1;
            c = 0f;
        }
        else
        {
            a = ChildThrow;
            c = ChildOffset;
            rotation = Quaternion.Identity;
            basePos = new Vector3(customX, customY, customZ);
            count = numChildren;
        }

        for (var i = 0; i < count; i++)
        {
            var clone = Clone(enemy, new Vector3(-50f, -50f, -50f - 10f * i), rotation);

            var physics = Host.Physics;
            foreach (var boss in Tagged(Tags.Boss)) physics.Ignore(clone, boss, true);
            foreach (var other in Tagged(Tags.Rock))
                if (other != clone) physics.Ignore(clone, other, true);
            foreach (var coin in Tagged(Tags.Coin)) physics.Ignore(clone, coin, true);

            if (i > 0)
            {
                a = -a;
                c = -c;
            }
            clone.Get<Body>()?.AddImpulse(new Vector3(a, 0, 0));

            var rock = clone.Get<IamRock>();
            if (rock != null)
            {
                rock.startColor = startColor;
                rock.endColor = endColor;
                if (useCustomSpawn)
                {
                    rock.resetHp(customDifficulty, customHP, Generation);
                    rock.childJump();
                }
            }

            clone.Position = new Vector3(basePos.X + c, basePos.Y, basePos.Z);
        }
    }
}
