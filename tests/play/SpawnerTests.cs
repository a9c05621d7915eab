using System.Numerics;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Physics;
using Xunit;

namespace Rockfall.Tests.Play;

public class SpawnerTests
{
    [Theory]
    // stored level -> the level's starting difficulty
    [InlineData(0, 1f / 3f)]
    [InlineData(1, 1f / 3f)]
    [InlineData(2, 4f / 3f)]
    [InlineData(3, 3f)]
    [InlineData(10, 100f / 3f)]
    public void DifficultyStartsAtTheLevelSquaredOverThreeAndGrowsWithEveryTopLevelRock(int stored, float start)
    {
        using var p = new Playfield(before: h => h.Prefs.SetInt("currentLevel", stored));
        Assert.Equal(start, p.Shared.difficulty, 5);

        p.Spawner.Rock(false, 0, 10, 0, 1, 1, 2, 1);
        Assert.Equal(start * 1.05f, p.Shared.difficulty, 5);
        p.T.Step(1, 0f);
        var first = p.Scene.Tagged("Rock").First!.Get<IamRock>()!;
        Assert.Equal(start * 1.05f, first.BirthDifficulty, 5);

        // Children leave the difficulty alone.
        p.Spawner.Rock(true, 0, 5, 0, 3, 2f, 2, 1);
        Assert.Equal(start * 1.05f, p.Shared.difficulty, 5);
        p.Spawner.Rock(false, 0, 10, 0, 1, 1, 2, 1);
        Assert.Equal(start * 1.05f * 1.05f, p.Shared.difficulty, 5);
    }

    [Fact]
    public void TheRandomGeneratorIsSeededFromTheLocalTimeOfDay()
    {
        using var p = new Playfield(start: new DateTime(2026, 12, 23, 13, 7, 42, DateTimeKind.Local));
        Assert.Equal(13 * 3600 + 7 * 60 + 42, p.Host.Random.SeedValue);
    }

    [Fact]
    public void TheFirstSpawnComesAfterTheWarmUpAndThenEveryFourSeconds()
    {
        using var p = new Playfield();
        p.Shared.maximum = 100;
        p.Spawner.totalMaximum = 100;
        // Rocks that land on the cannon would end the attempt and freeze the game; only the rhythm counts here.
        p.Pc.imuneState = true;
        var counts = new List<int>();
        for (var s = 0; s < 16; s++)
        {
            p.T.Run(1f);
            counts.Add(p.Count("Rock"));
        }
        // 2.6 s to start, then 4 s to the first attempt: rocks at 6.6, 10.6, 14.6 s.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3 }, counts);
    }

    [Theory]
    // top-level rocks alive, other rocks alive, maximum, total maximum -> launched?
    [InlineData(0, 0, 2, 12, true)]
    [InlineData(1, 0, 2, 12, true)]
    [InlineData(2, 0, 2, 12, false)]
    [InlineData(1, 10, 2, 12, true)]
    [InlineData(1, 11, 2, 12, false)]
    [InlineData(0, 12, 5, 12, false)]
    [InlineData(0, 0, -1, 12, false)]
    public void ANewTopLevelRockNeedsRoomUnderBothLimits(int topLevel, int children, int maximum, int totalMaximum, bool launched)
    {
        using var p = new Playfield();
        var spawner = p.Spawner;
        for (var i = 0; i < topLevel; i++) p.NewRock(0, 5);
        for (var i = 0; i < children; i++) p.NewRock(0, 5, r => r.resetHp(1f, 1, 1));
        p.Shared.maximum = maximum;
        spawner.totalMaximum = totalMaximum;

        var before = p.Count("Rock");
        spawner.Spawn();
        Assert.Equal(before + (launched ? 1 : 0), p.Count("Rock"));
    }

    [Fact]
    public void ANegativeMaximumStopsTopLevelRocksButNotChildren()
    {
        using var p = new Playfield();
        p.Shared.maximum = -1;
        p.Spawner.Spawn();
        Assert.Equal(0, p.Count("Rock"));
        p.Spawner.Rock(true, 1, 5, 0, 2, 1f, 2, 1);
        Assert.Equal(2, p.Count("Rock"));
    }

    [Theory]
    // level type -> maximum after the first spawn attempt
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 5)]
    public void TheLevelTypeRaisesTheTopLevelLimitOnce(int levelType, int maximum)
    {
        using var p = new Playfield(levelType: levelType);
        p.Spawner.generateEmAll = true;
        p.Spawner.Spawn();
        p.Spawner.Spawn();
        Assert.Equal(maximum, p.Shared.maximum);
    }

    [Fact]
    public void ASpawnerSwitchedOffDoesNothing()
    {
        using var p = new Playfield(levelType: 6);
        p.Spawner.generateEmAll = false;
        p.Spawner.Spawn();
        Assert.Equal(0, p.Count("Rock"));
        Assert.Equal(2, p.Shared.maximum);
    }

    [Fact]
    public void ATopLevelRockStartsAtASpawnPointShiftedInDepthAndChildrenStartToEitherSide()
    {
        using var p = new Playfield();
        var right = p.Scene.Find("Respawn Right")!;
        // Spawn point 1 of 2 (the right one), depth shift 5 -> 0.5.
        p.Host.Random.Force(1, 5f);
        p.Spawner.Rock(false, 0, 10, 0, 1, 1, 2, 1);
        var rock = p.Scene.Tagged("Rock").First!;
        Assert.Equal(right.Position + new Vector3(0, 0, 0.5f), rock.Position);

        p.Spawner.Rock(true, 1f, 4f, 0.25f, 2, 1f, 2, 1);
        var children = p.Scene.Tagged("Rock").ToList().Skip(1).ToList();
        Assert.Equal(2, children.Count);
        Assert.Equal(1.8f, children[0].Position.X, 5);
        Assert.Equal(0.2f, children[1].Position.X, 5);
        Assert.All(children, c => Assert.Equal(new Vector3(0, 4f, 0.25f), c.Position with { X = 0 }));
        foreach (var c in children)
        {
            var r = c.Get<IamRock>()!;
            Assert.Equal(1, r.Generation);
            Assert.Equal(2f, r.hp);
            Assert.Equal(p.Shared.startColor, r.startColor);
            Assert.Equal(p.Shared.endColor, r.endColor);
        }
    }

    [Theory]
    // first triple draws, ten swaps -> the start colour in 0-255 steps
    [InlineData(new[] { 220, 100, 30 }, new[] { 0, 0 }, 220, 100, 30)]
    [InlineData(new[] { 220, 100, 30 }, new[] { 0, 2 }, 30, 100, 220)]
    [InlineData(new[] { 220, 100, 30 }, new[] { 0, 1 }, 33, 190, 10)] // the large value in the middle: a dimmed green
    public void TheStartColourIsAShuffledTripleWithTheGreenRule(int[] triple, int[] firstSwap, int r, int g, int b)
    {
        using var p = new Playfield();
        var draws = new List<double> { triple[0], triple[1], triple[2], firstSwap[0], firstSwap[1] };
        for (var i = 1; i < 10; i++) draws.AddRange(new double[] { 0, 0 });
        p.Host.Random.Force(draws.ToArray());
        Playfield.Recreate(p.Spawner);
        var start = p.Shared.startColor;
        Assert.Equal(r / 255f, start.r, 5);
        Assert.Equal(g / 255f, start.g, 5);
        Assert.Equal(b / 255f, start.b, 5);
        Assert.Equal(0f, start.a);
    }

    [Fact]
    public void TheTwoColoursAlwaysEndUpFarApart()
    {
        // Every second of a day seeds the generator; a spread of them covers every shuffle there is.
        for (var seconds = 0; seconds < 86400; seconds += 97)
        {
            var at = new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Local).AddSeconds(seconds);
            using var p = new Playfield(start: at);
            var a = p.Shared.startColor;
            var b = p.Shared.endColor;
            Assert.True(MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) >= 1f, $"seed {seconds}");
        }
    }

    [Theory]
    // spawn point (0 left at x -10, 1 right at x 10, or one at x 0), cannon x -> the rock's launch impulse along x
    [InlineData(1, -6.4f, -0.098f)]   // cannon far on the other side: thrown harder
    [InlineData(1, 6.4f, -0.055f)]    // cannon on the same side: the base push
    [InlineData(0, -6.4f, 0.055f)]
    [InlineData(0, 3.2f, 0.0765f)]
    [InlineData(2, 0f, 0.055f)]       // a point at x 0 counts as the left side
    public void ATopLevelRockIsThrownTowardTheMiddleHarderTheFartherTheCannonStandsOpposite(int point, float cannonX,
        float impulse)
    {
        using var p = new Playfield();
        if (point == 2)
        {
            foreach (var o in p.Scene.Tagged("Respawn").ToList()) o.Position = Vector3.Zero;
            point = 0;
        }
        p.Cannon.Position = new Vector3(cannonX, 0, 0);
        p.Cannon.Get<Body>()!.Position = new Vector3(cannonX, 0, 0);
        p.Host.Random.Force(point, 0f);
        p.Spawner.Rock(false, 0, 10, 0, 1, 1, 2, 1);
        var body = p.Scene.Tagged("Rock").First!.Get<Body>()!;
        Assert.Equal(impulse, body.Velocity.X * body.Mass, 5);
    }
}
