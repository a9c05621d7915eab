using System.Numerics;
using Rockfall.Game.Bosses;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Flow;
using Xunit;

namespace Rockfall.Tests.Bosses;

/// <summary>
/// The parts of the fights a player meets without seeing them written down: the crush that ends the attempt, the
/// crusher's warning before it jumps, the grid's loop and its sinking, the hidden wreck and the burst that outlives
/// a swarm member.
/// </summary>
public class BossMechanicsTests
{
    [Fact]
    public void ASmashLandingOnACannonThatIsNotImmuneEndsTheAttempt()
    {
        using var b = new BossFight("bossTwo");
        var f = b.F;
        f.StartPlay();
        // No rocks: only the boss may end this attempt.
        GenerateRock.Shared(f.Host).maximum = -999;
        var cannon = f.Scene.Tagged("Player").First!;
        var landed = false;
        for (var frame = 0; frame < 60 * 30 && !landed; frame++)
        {
            f.Cannon.imuneState = false;
            foreach (var rock in f.Scene.Tagged("Rock")) f.Scene.Destroy(rock);
            f.Step();
            var state = b.Field<int>("state");
            // Up to the end of the fall the boss is above the cannon, and the cannon lives.
            if (state is 0 or 1) Assert.True(f.Cannon.alive, "the cannon died before the boss came down");
            landed = state == 3;
        }
        Assert.True(landed, "the boss never landed");
        // The boss came down on the cannon's own x.
        Assert.InRange(b.Boss.Position.X, cannon.Position.X - 0.2f, cannon.Position.X + 0.2f);
        f.Run(0.3f);
        Assert.False(f.Cannon.alive);
        f.Run(FlowHost.CardEntrance + 0.5f);
        Assert.True(f.Shows("DeathScreen"));
        Assert.False(b.Ui.Victory);
    }

    [Fact]
    public void TheCrusherFlashesAWarningWhereItIsJustBeforeItJumpsAboveTheCannon()
    {
        using var b = new BossFight("bossTwo");
        var f = b.F;
        var boss = (bossTwo)b.Component;
        // A marker in place of the teleport flash, so every flash stays countable where it was placed.
        boss.bossTeleport = f.Scene.Template("flash-marker");
        f.StartPlay();
        f.Cannon.imuneState = true;
        var cannon = f.Scene.Tagged("Player").First!;
        cannon.Position = new Vector3(-3f, cannon.Position.Y, cannon.Position.Z);

        var flashes = new List<(double at, Vector3 where)>();
        var seen = new HashSet<SceneObject>();
        double jumpedAt = -1;
        var lastState = 0;
        while (jumpedAt < 0 && f.Host.Time.GameTime < 30)
        {
            f.Step();
            foreach (var o in f.Scene.Objects)
                if (o.Name == "flash-marker" && !o.IsTemplate && seen.Add(o)) flashes.Add((f.Host.Time.GameTime, o.Position));
            if (lastState == 0 && boss.state == 1) jumpedAt = f.Host.Time.GameTime;
            lastState = boss.state;
        }
        Assert.True(jumpedAt > 0, "the boss never jumped");

        // Three flashes: the appearance, the warning, the jump.
        Assert.Equal(3, flashes.Count);
        var warning = flashes[1];
        var jump = flashes[2];
        Assert.InRange(jumpedAt - warning.at, 0.4 - 1.5 / 60, 0.4 + 1.5 / 60);
        // The warning shows where the boss still hovers (the middle, where it appeared), a unit under it; the jump's
        // flash is above the cannon.
        Assert.InRange(warning.where.X, -0.01f, 0.01f);
        Assert.Equal(boss.bossTmpY - 1f, warning.where.Y, 2);
        Assert.Equal(-3f, jump.where.X, 2);
        Assert.Equal(jumpedAt, jump.at, 3);
    }

    [Fact]
    public void AGridMembersDiveSwingsOutRightAndDownThenLeftAndUpInOneLoop()
    {
        using var f = new SwarmField(six: false);
        f.Assemble();
        var m = f.Threes[11];
        while (m.state == 0) f.T.Step();
        var half = m.timeOfJump;

        // Fraction of a half, in the down half and the up half -> sideways offset in units of r / 1.5, height offset
        // from the rest line in units of r: a loop of radius r out to the right on the way down, to the left on the way up.
        var path = new (int state, float at, float x, float y)[]
        {
            (1, 0.25f, 0.7071f, -0.2929f),
            (1, 0.5f, 1f, -1f),
            (1, 0.75f, 0.7071f, -1.7071f),
            (2, 0.25f, -0.7071f, -1.7071f),
            (2, 0.5f, -1f, -1f),
            (2, 0.75f, -0.7071f, -0.2929f),
        };
        foreach (var (state, at, x, y) in path)
        {
            while (!(m.state == state && m.switchTimer >= at * half)) f.T.Step();
            var r = (m.bY + m.bossDeltaY) / 2f;
            // One frame of the loop is about 4.5 degrees of it.
            var slack = 0.06f * r;
            Assert.InRange(m.bossDeltaXAdd, x * r / 1.5f - slack, x * r / 1.5f + slack);
            Assert.InRange(m.bossDeltaYAdd - 0.8f, y * r - slack, y * r + slack);
        }
        while (m.state != 0) f.T.Step();
        Assert.Equal(0f, m.bossDeltaXAdd);
        Assert.Equal(0.8f, m.bossDeltaYAdd);
    }

    [Fact]
    public void TheGridWaitsHighBeforePlayThenSinksAUnitEveryTwentySecondsOfPlay()
    {
        using var f = new SwarmField(six: false, started: false);
        f.Assemble();
        var m = f.Threes[0];
        var startY = m.bossY;
        f.T.Run(5f);
        Assert.Equal(startY, m.bossY);
        Assert.Equal(40f, m.bY);

        f.Ui.StartTheGame();
        f.T.Run(5f);
        var y0 = m.bossY;
        var seen0 = m.Obj.Position.Y;
        f.T.Run(10f);
        Assert.Equal(0, m.state);
        Assert.Equal(y0 - 0.5f, m.bossY, 2);
        Assert.Equal(m.bossY, m.bY, 2);
        // The whole member comes down with it (the bob aside).
        Assert.InRange(seen0 - m.Obj.Position.Y, 0.5f - 2.5f * m.yWave, 0.5f + 2.5f * m.yWave);

        // Frozen, it holds its height.
        f.Host.Time.Scale = 0f;
        var held = m.bossY;
        f.T.Run(3f);
        Assert.Equal(held, m.bossY);
    }

    [Theory]
    [InlineData("bossOne")]
    [InlineData("bossFour")]
    [InlineData("bossFive")]
    public void AHoveringBossHidesItsWholeModelAtTheHideTime(string boss)
    {
        using var b = new BossFight(boss);
        var f = b.F;
        f.StartPlay();
        f.Run(2f);
        var model = new List<MeshRenderer>();
        Renderers(b.Boss, model);
        Assert.True(model.Count > 1, "the model has parts below its hull");
        Assert.All(model, r => Assert.True(r.Visible));

        b.Hp = 1f;
        b.Shoot();
        f.Run(2f);
        Assert.False(b.Boss.IsDestroyed);
        Assert.All(model, r => Assert.False(r.Visible, r.Obj.Name + " is still drawn"));
    }

    [Fact]
    public void ASwarmMembersDeathBurstLeavesItAndPlaysOnWhereItDied()
    {
        using var f = new SwarmField(six: false);
        f.Assemble();
        f.T.Run(1f);
        var member = f.Threes[3];
        var burst = member.pdeath!;
        var at = member.Obj.Position;
        member.hp = 1f;
        f.Shoot(member);

        Assert.Null(burst.Parent);
        Assert.True(Vector3.Distance(at, burst.Position) < 0.5f);
        Assert.Contains(burst.Components, c => c is ParticleEffect { IsAlive: true });
        f.T.Run(0.6f);
        // The member is gone; its burst is not, and it has not moved with the swarm.
        Assert.True(member.Obj.IsDestroyed);
        Assert.False(burst.IsDestroyed);
        Assert.True(Vector3.Distance(at, burst.Position) < 0.5f);
        Assert.Contains(burst.Components, c => c is ParticleEffect { IsAlive: true });
    }

    private static void Renderers(SceneObject o, List<MeshRenderer> into)
    {
        foreach (var c in o.Components)
            if (c is MeshRenderer r) into.Add(r);
        foreach (var child in o.Children) Renderers(child, into);
    }
}
