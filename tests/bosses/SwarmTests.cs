/*
 * Checks the grid swarm (`bossThree`) and the ring swarm (`bossSix`) from assembly through hits
 * and deaths to the win. Each test builds a `SwarmField`, usually lets `Assemble` run the frames
 * that create the twelve members, then writes fields on live members, sends contacts and steps
 * time. `Threes` and `Sixes` list members in creation order, so an index equals the member's
 * number only while none has been destroyed. They are rebuilt on each access, so tests that kill
 * members keep their own references. Shared cases pick the swarm with `six` and reach either type
 * through `Hp`, `SetHp` and `Parts`.
 */
using System.Numerics;
using Rockfall.Game.Bosses;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Xunit;

namespace Rockfall.Tests.Bosses;

public class SwarmTests
{
    /// <summary>
    /// The expected values go up in whole steps: 7500 for each started 50 of difficulty in the
    /// grid, 100000 for each started 500 in the ring. At 2187 the grid gives 2187 / 50 = 43.74, so
    /// 44 steps and 330000; the ring gives 4.374, so 5 steps and 500000. The pairs 50/51 and
    /// 500/501 pin the edges.
    /// </summary>
    [Theory]
    // grid (false) or ring (true) swarm, difficulty -> hit points of each member
    [InlineData(false, 1f, 7500f)]
    [InlineData(false, 50f, 7500f)]
    [InlineData(false, 51f, 15000f)]
    [InlineData(false, 2187f, 330000f)]
    [InlineData(true, 1f, 100000f)]
    [InlineData(true, 500f, 100000f)]
    [InlineData(true, 501f, 200000f)]
    [InlineData(true, 2187f, 500000f)]
    public void EveryMemberHasTheHitPointsOfTheDifficultyAndTheBarCoversTheSwarm(bool six, float difficulty, float hp)
    {
        using var f = new SwarmField(six, difficulty);
        f.Assemble();
        var members = six ? f.Sixes.Select(m => m.hp).ToList() : f.Threes.Select(m => m.hp).ToList();
        Assert.Equal(12, members.Count);
        Assert.All(members, h => Assert.Equal(hp, h));
        // The bar's target is the sum over the whole swarm, for example 12 * 7500 = 90000 at
        // difficulty 1.
        Assert.Equal((int)(hp * 12), f.Ui.scoreTarget);
        Assert.Equal(5, f.Ui.levelType);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MembersAreNumberedInCreationOrderEachWithItsOwnPalette(bool six)
    {
        using var f = new SwarmField(six);
        f.Assemble();
        var numbers = six ? f.Sixes.Select(m => m.bossNum).ToList() : f.Threes.Select(m => m.bossNum).ToList();
        Assert.Equal(Enumerable.Range(0, 12), numbers);

        var palettes = six ? f.Sixes.Select(m => m.bossColors).ToList() : f.Threes.Select(m => m.bossColors).ToList();
        for (var i = 0; i < palettes.Count; i++)
        {
            Assert.Equal(4, palettes[i].Length);
            // The last colour repeats the first, so a palette ends where it began.
            Assert.Equal(palettes[i][0], palettes[i][3]);
            // Compares references, not colours: two members may show equal colours but must not
            // share one array.
            for (var j = 0; j < i; j++) Assert.NotSame(palettes[i], palettes[j]);
        }
        // Member 0 clones the others from the member template, never from itself or another live member.
        var inst = six ? f.Sixes[0].bossInst : f.Threes[0].bossInst;
        Assert.NotNull(inst);
        Assert.True(inst!.IsTemplate);
    }

    [Fact]
    public void TheGridHasFourColumnsAndItsMembersDiveInTurnFromTheLastCreated()
    {
        using var f = new SwarmField(six: false);
        f.Assemble();
        var m = f.Threes;
        for (var n = 0; n < 12; n++)
        {
            // The remainder picks the column and the whole-number division the row. Member 6
            // stands in column 2 at 1.6 and in row 1, so 3 units up.
            Assert.Equal(new[] { -4.8f, -1.6f, 1.6f, 4.8f }[n % 4], m[n].bossDeltaX, 4);
            Assert.Equal(n / 4 * 3f, m[n].bossDeltaY);
        }
        // Member 11 first, 4.2 s into play; member 10 three seconds later.
        f.T.Run(4.0f);
        Assert.All(m, b => Assert.Equal(0, b.state));
        // This short run and the four seconds before it bracket the first dive: all members still
        // wait before it, and only member 11 has left after it.
        f.T.Run(0.4f);
        Assert.Equal(1, m[11].state);
        Assert.All(m.Take(11), b => Assert.Equal(0, b.state));
        f.T.Run(3f);
        Assert.Equal(1, m[10].state);
        // State 1 is the drop and state 2 the climb, so member 11 is already on its way back while
        // member 10 goes down.
        Assert.Equal(2, m[11].state);
    }

    [Fact]
    public void ADiveDropsToTheGroundLineWithItsSoundsAndReturnsToItsPlace()
    {
        using var f = new SwarmField(six: false);
        f.Assemble();
        var m = f.Threes[11];
        var source = m.Obj.Get<AudioSource>()!;
        while (m.state == 0) f.T.Step();
        // Checked on the first frame of the dive, because the climb puts another clip on the same
        // source.
        Assert.Same(m.flyDown1, source.Clip);
        var lowest = float.MaxValue;
        var sawClimb = false;
        while (m.state != 0)
        {
            f.T.Step();
            // Sampled every frame, since the lowest point lies somewhere inside the dive and is
            // gone by the time the member is back.
            lowest = MathF.Min(lowest, m.Obj.Position.Y);
            if (m.state == 2 && !sawClimb)
            {
                sawClimb = true;
                Assert.Same(m.flyUp1, source.Clip);
            }
        }
        Assert.True(sawClimb);
        // Down to the rest height 0.8 over the ground (the bob is a hundredth), where the cannon is.
        Assert.InRange(lowest, 0.78f, 0.9f);
        // Back in its place in the grid, level with its row.
        Assert.Equal(0.8f, m.bossDeltaYAdd);
        // Member 8 shares row 2 with member 11 (8 / 4 and 11 / 4 are both 2) and has not dived
        // yet, so it marks the row's height. One decimal of precision leaves room for the bob.
        Assert.Equal(f.Threes[8].Obj.Position.Y, m.Obj.Position.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHitFlashesThePaintedPartsWhiteWhileTheGlowingPartsKeepTheirColour(bool six)
    {
        using var f = new SwarmField(six);
        f.Assemble();
        var member = six ? (Component)f.Sixes[5] : f.Threes[5];
        var renderers = Parts(member);
        // Emission tells the two kinds apart: parts with any glow must ignore the flash, parts
        // with none must take it.
        var glowing = renderers.Where(r => r.Emission > 0f).ToList();
        var painted = renderers.Where(r => r.Emission == 0f).ToList();
        Assert.NotEmpty(glowing);
        Assert.NotEmpty(painted);
        // Copied into a list before the hit; a lazy query would read the colours afterwards and
        // compare them with themselves.
        var glow = glowing.Select(r => r.Color).ToList();

        f.Shoot(member);
        f.T.Step();
        Assert.All(painted, r => Assert.Equal(Color.White, r.Color));
        f.T.Run(0.2f);
        Assert.All(painted, r => Assert.NotEqual(Color.White, r.Color));
        // After the flash the painted parts must agree on one colour, so none is left behind on
        // white or on an older shade.
        Assert.All(painted, r => Assert.Equal(painted[0].Color, r.Color));
        Assert.Equal(glow, glowing.Select(r => r.Color));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSwarmIsInViewWithinAFewSecondsOfPlay(bool six)
    {
        using var f = new SwarmField(six);
        f.Assemble();
        f.T.Run(3f);
        // In view three seconds into play: between the cannon and the top of the screen, inside the walls.
        var members = six ? f.Sixes.Cast<Component>().ToList() : f.Threes.Cast<Component>().ToList();
        Assert.Equal(12, members.Count);
        foreach (var b in members)
        {
            var p = b.Obj.Position;
            Assert.InRange(p.Y, 6f, 19f);
            // The view reaches 7.2 to either side of the middle, the walls stand at 8; a craft is 1.7 across.
            Assert.InRange(MathF.Abs(p.X), 0f, 7.2f - 0.85f);
        }
    }

    [Fact]
    public void BeforePlayTheSwarmWaitsAboveTheField()
    {
        // With `started` false the fixture never starts the game, so the members assemble while
        // still on the start screen.
        using var f = new SwarmField(six: true, started: false);
        f.Assemble();
        Assert.All(f.Sixes, m => Assert.True(m.Obj.Position.Y > 35f));
        Assert.All(f.Sixes, m => Assert.False(m.PartyStarted));
    }

    [Fact]
    public void EveryRingMemberStartsItsOwnDescentAndOnlyMemberZeroAnnouncesIt()
    {
        // Play begins only after assembly, so all twelve members exist at the start and each has
        // to notice it for itself.
        using var f = new SwarmField(six: true, started: false);
        f.Assemble();
        f.Ui.StartTheGame();
        f.T.Run(2f);
        var m = f.Sixes;
        Assert.All(m, b => Assert.True(b.PartyStarted));
        Assert.All(m, b => Assert.Equal(b.bossFlightY, b.bY));
        // The expected sequence has exactly one element, so this fails if nobody announces, if two
        // do, or if the one that does is not member 0.
        Assert.Equal(new[] { true }, m.Where(b => b.HasAppeared).Select(b => b.bossNum == 0));
        // Evenly round the ring.
        for (var n = 0; n < 12; n++) Assert.Equal(30f * n, m[n].bossDeltaAlpha, 3);
        var centre = new Vector2(0f, m[0].bY);
        // Measured from the middle of the field at the formation's height, so it holds whatever
        // angle the ring has turned to.
        Assert.All(m, b => Assert.Equal(b.bossRadius, Vector2.Distance(new Vector2(b.Obj.Position.X, b.Obj.Position.Y), centre), 3));
    }

    [Fact]
    public void MemberOneAnnouncesTheGridAndALoneMemberMakesNoAnnouncement()
    {
        using (var f = new SwarmField(six: false))
        {
            f.Assemble();
            f.T.Step(2);
            Assert.Equal(new[] { 1 }, f.Threes.Where(b => b.HasAppeared).Select(b => b.bossNum));
        }
        // The fixture sets the count to twelve before it calls `tune`, so this value wins and
        // member 0 summons nobody.
        using (var f = new SwarmField(six: false, tune: (a, b) => ((bossThree)a).bossCount = 1))
        {
            // A full second in place of `Assemble`, which gives further members or an announcement
            // time to turn up if they were going to.
            f.T.Run(1f);
            var lone = Assert.Single(f.Threes);
            Assert.Equal(0, lone.bossNum);
            Assert.False(lone.HasAppeared);
        }
    }

    [Fact]
    public void TheGridStaysInsideTheWallsAsItSinksAndItsSwayWidensOnlyToTheCap()
    {
        using var f = new SwarmField(six: false);
        f.Assemble();
        var m = f.Threes;
        var widest = 0f;
        // Long enough for the formation to sink below the height at which the sway would grow without bound.
        for (var frame = 0; frame < 200 * 20; frame++)
        {
            // Steps of a twentieth of a second make the 4000 frames cover 200 seconds. The limits
            // are checked after each step, so even a one-frame overshoot fails.
            f.T.Step(1, 1f / 20f);
            foreach (var b in m)
            {
                Assert.InRange(MathF.Abs(b.Obj.Position.X), 0f, b.xLimit);
                Assert.True(b.xWave <= b.xWaveMax + 1e-4f, "sway " + b.xWave);
                widest = MathF.Max(widest, MathF.Abs(b.Obj.Position.X));
            }
        }
        // These last checks prove that the run reached the hard case: the formation sank low, the
        // sway hit its cap, and some member came close to the wall limit. Without them the loop
        // could pass on a swarm that hardly moved.
        Assert.True(m[0].bY < 2f, "the formation sank to " + m[0].bY);
        Assert.Equal(m[0].xWaveMax, m[0].xWave, 3);
        Assert.True(widest > m[0].xLimit - 0.05f, "widest " + widest);
    }

    /// <summary>
    /// In the capped rows the sway stops at 1.5, which is 1.25 times the starting sway, so that
    /// start is 1.2. Uncapped at height 2.5 it would reach 4 * 1.2 = 4.8.
    /// </summary>
    [Theory]
    // formation height, widest sway allowed -> the sway it settles at, in multiples of the starting sway
    [InlineData(5f, 100f, 1f)]
    [InlineData(3f, 100f, 1.5f)]
    [InlineData(2.5f, 100f, 4f)]
    [InlineData(2.5f, 1.5f, 1.25f)]
    [InlineData(1f, 1.5f, 1.25f)]
    public void ALowFormationWidensItsSwayUpToTheCap(float height, float cap, float times)
    {
        using var f = new SwarmField(six: false);
        f.Assemble();
        var m = f.Threes[0];
        // Held at the height while the game stands still: the widening goes on, the sinking does not.
        f.Host.Time.Scale = 0f;
        m.bossY = height;
        m.xWaveMax = cap;
        // Frames still run at time scale zero, and 300 of them are enough for the sway to settle.
        f.T.Step(300);
        Assert.Equal(height, m.bY);
        Assert.Equal(times * m.initialXWave, m.xWave, 3);
    }

    /// <summary>
    /// The damage in these rows equals 1 plus the fire power, rounded with halves going to the even
    /// number: 1.5 gives 2, 2.5 also gives 2, 3.5 gives 4. The last two rows overkill: a power of 4
    /// would take 5 from a member with 3 hit points, but only 3 are taken and reported.
    /// </summary>
    [Theory]
    // hit points before, stored fire power -> hit points after, reported to the controller
    [InlineData(7500f, 0f, 7499f, 1f)]
    [InlineData(10f, 0.5f, 8f, 2f)]
    [InlineData(10f, 1.5f, 8f, 2f)]
    [InlineData(10f, 2.5f, 6f, 4f)]
    [InlineData(3f, 4f, 0f, 3f)]
    [InlineData(1f, 3.5f, 0f, 1f)]
    public void AMemberReportsAtMostTheHitPointsItHad(float before, float powerAdd, float after, float reported)
    {
        foreach (var six in new[] { false, true })
        {
            // A fresh field for each swarm, so the score starts at zero and equals what this
            // single hit reported.
            using var f = new SwarmField(six, powerAdd: powerAdd);
            f.Assemble();
            var member = six ? (Component)f.Sixes[4] : f.Threes[4];
            if (member is bossThree three) three.hp = before;
            else ((bossSix)member).hp = before;
            f.Shoot(member);
            Assert.Equal(after, member is bossThree t ? t.hp : ((bossSix)member).hp);
            Assert.Equal(reported, f.Ui.score);
        }
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 2.5f)]
    public void AMemberDiesOnceAndWhileOthersLiveTheFightGoesOn(bool six, float winTime)
    {
        using var f = new SwarmField(six);
        f.Assemble();
        var rock = f.StandIn("Rock");
        var member = six ? (Component)f.Sixes[3] : f.Threes[3];
        SetHp(member, 1f);
        f.Shoot(member);
        // Checked without stepping a frame: the tag changes inside the contact itself, so the tag
        // count below drops to eleven at once.
        Assert.Equal("DeadBoss", member.Obj.Tag);
        Assert.Equal(1f, f.Ui.score);
        Assert.Equal(11, f.Count("Boss"));

        // More bullets do nothing to a dead member.
        f.Shoot(member);
        f.Shoot(member);
        Assert.Equal(1f, f.Ui.score);
        Assert.Equal(0f, Hp(member));

        // The two runs bracket the removal at `winTime`: a tenth of a second before it the object
        // still exists but is hidden, a tenth after it is gone.
        f.T.Run(winTime - 0.1f);
        Assert.False(member.Obj.IsDestroyed);
        Assert.All(Parts(member), r => Assert.False(r.Visible));
        f.T.Run(0.2f);
        Assert.True(member.Obj.IsDestroyed);

        // The others are untouched, the game runs on, and nothing was cleared.
        Assert.Equal(11, f.Count("Boss"));
        Assert.True(f.Host.Time.Scale > 0f);
        Assert.False(rock.IsDestroyed);
        Assert.True(f.Count("Bullet") >= 3);
        Assert.False(f.Ui.Victory);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 2.5f)]
    public void TheLastDeathFreezesClearsAndWinsOnceOnRealTime(bool six, float winTime)
    {
        using var f = new SwarmField(six);
        f.Assemble();
        var members = six ? f.Sixes.Cast<Component>().ToList() : f.Threes.Cast<Component>().ToList();
        for (var i = 0; i < 11; i++)
        {
            SetHp(members[i], 1f);
            f.Shoot(members[i]);
        }
        // Longer than either swarm's removal time, so the eleven are gone before the last one is
        // hit and any freeze would come from that hit alone.
        f.T.Run(3f);
        Assert.True(f.Host.Time.Scale > 0f);
        // The rock and the bullet are created only now, so their removal can be put down to the
        // last death.
        var rock = f.StandIn("Rock");
        var bullet = f.StandIn("Bullet");
        var level = f.Host.Prefs.GetInt("currentLevel");

        // The last member: the game freezes at once, and the rest plays out on real time.
        SetHp(members[11], 1f);
        f.Shoot(members[11]);
        f.T.Step();
        Assert.Equal(0f, f.Host.Time.Scale);
        // Read after the freeze has set in; the same value at the end proves that no game time
        // passed in between.
        var gameTime = f.Host.Time.GameTime;
        // The killing hit's flash stands still with the game: the member shows white until it is hidden.
        f.T.Step(10);
        Assert.All(Parts(members[11]).Where(r => r.Emission == 0f), r => Assert.Equal(Color.White, r.Color));

        // With this call 16 frames have passed since the killing hit (about 0.27 s) and the rock
        // must still be there. After three more, at about 0.32 s, the field must be clear.
        f.T.Step(5);
        Assert.False(rock.IsDestroyed);
        f.T.Step(3);
        Assert.True(rock.IsDestroyed);
        Assert.True(bullet.IsDestroyed);
        Assert.Equal(0, f.Count("Rock"));
        Assert.Equal(0, f.Count("Bullet"));

        // The frames already stepped since the killing hit: 1 + 10 + 5 + 3. Counting on from here,
        // the win must fall on frame 30 or 31 for the grid and 150 or 151 for the ring. The limit
        // of 400 ends the loop if no win comes.
        var frames = 19;
        while (!f.Ui.Victory && frames < 400)
        {
            f.T.Step();
            frames++;
        }
        Assert.True(f.Ui.Victory);
        // The game stood still the whole while.
        Assert.InRange(frames / 60f, winTime - 0.001f, winTime + 1f / 60f + 0.001f);
        Assert.Equal(gameTime, f.Host.Time.GameTime);
        Assert.Equal(level + 1, f.Host.Prefs.GetInt("currentLevel"));
        Assert.True(f.Ui.bossLoot);
        Assert.Equal(2, f.Shared.maximum);

        // Another second after the win, so that a second win, which would write its log line
        // again, has time to show.
        f.T.Run(1f);
        Assert.Equal(1, f.LogCount("Current Level : "));
        Assert.Empty(six ? f.Sixes.Cast<Component>() : f.Threes.Cast<Component>());
    }

    [Fact]
    public void TwoMembersDyingTogetherWinOnce()
    {
        // Both the first member and the template are set, so the clone holds the same count of two
        // as the member that summons it.
        using var f = new SwarmField(six: false, tune: (a, b) =>
        {
            ((bossThree)a).bossCount = 2;
            ((bossThree)b).bossCount = 2;
        });
        f.Assemble();
        var m = f.Threes;
        Assert.Equal(2, m.Count);
        // No frame runs between the two hits, so both members are dying at the same time when the
        // win is decided.
        foreach (var b in m)
        {
            b.hp = 1f;
            f.Shoot(b);
        }
        f.T.Run(1.5f);
        Assert.True(f.Ui.Victory);
        Assert.Equal(1, f.LogCount("Current Level : "));
        // The level starts at 1 in the fixture; a win counted twice would leave 3.
        Assert.Equal(2, f.Host.Prefs.GetInt("currentLevel"));
    }

    [Theory]
    // forced coin draw -> coins dropped (the grid draws from -8, the ring from -10, to 1)
    [InlineData(false, 1, 1)]
    [InlineData(false, 0, 0)]
    [InlineData(false, -8, 0)]
    [InlineData(true, 1, 1)]
    [InlineData(true, -10, 0)]
    public void AHitMayDropACoinThatPassesThroughRocksBossesAndCoins(bool six, int draw, int coins)
    {
        using var f = new SwarmField(six);
        f.Assemble();
        var member = six ? (Component)f.Sixes[2] : f.Threes[2];
        var rock = f.Scene.Clone(f.Scene.Tagged("RockGenerator").First!.Get<GenerateRock>()!.enemy!, new Vector3(3, 6, 0),
            Quaternion.Identity);
        // This frame has no length, so nothing moves on. It runs before the draws are forced, so
        // it cannot use any of them up.
        f.T.Step(1, 0f);
        var at = member.Obj.Position;
        var before = f.Count("Coin");
        // The order matters: the first value decides the coin, and the last three become its
        // offset from the member, as the position check below shows.
        f.Host.Random.Force(draw, 0, 0, 0.1, -0.2, 0.3);
        f.Shoot(member);
        Assert.Equal(before + coins, f.Count("Coin"));
        if (coins == 0) return;

        var coin = f.Scene.Tagged("Coin").Last!;
        Assert.Equal(at + new Vector3(0.1f, -0.2f, 0.3f), coin.Position);
        var physics = f.Host.Physics;
        var coinCollider = coin.Get<Collider>()!;
        Assert.True(physics.IsIgnored(coinCollider, rock.Get<Collider>()!));
        Assert.True(physics.IsIgnored(coinCollider, member.Obj.Get<Collider>()!));
        // Member 7 was not hit, so this shows that the coin ignores the other members too, not
        // just the one that dropped it.
        Assert.True(physics.IsIgnored(coinCollider, (six ? (Component)f.Sixes[7] : f.Threes[7]).Obj.Get<Collider>()!));
    }

    [Fact]
    public void TheGridSendsTheRocksAwayAndTheRingKeepsOnlyItsOwnSpawnPoints()
    {
        using (var f = new SwarmField(six: false))
        {
            f.Assemble();
            // A limit below zero is how the grid keeps rocks away.
            Assert.True(f.Shared.maximum < 0);
            // The spawn points ride with the member created last.
            Assert.All(f.Scene.Tagged("Respawn").ToList(), p => Assert.Same(f.Threes[11].Obj, p.Parent));
        }
        using (var f = new SwarmField(six: true))
        {
            f.Assemble();
            Assert.Equal(3, f.Shared.maximum);
            var points = f.Scene.Tagged("Respawn").ToList();
            // `Single` also proves that the playfield's other spawn points no longer carry the
            // tag.
            var point = Assert.Single(points);
            Assert.Equal("BossResp", point.Name);

            // The ring's rocks come from it; when its member dies it stays behind and rocks keep coming.
            f.T.Run(12f);
            Assert.True(f.Count("Rock") > 0);
            // Kept in a variable because `Sixes` leaves destroyed members out, so index 0 would
            // later mean another member.
            var carrier = f.Sixes[0];
            carrier.hp = 1f;
            f.Shoot(carrier);
            // Longer than the ring's 2.5 seconds to removal, so the carrier is destroyed by the
            // checks that follow.
            f.T.Run(3f);
            Assert.True(carrier.Obj.IsDestroyed);
            Assert.False(point.IsDestroyed);
            // The point has to be detached before its carrier goes, as it would otherwise still
            // hang under the destroyed object.
            Assert.Null(point.Parent);
        }
    }

    /// <summary>
    /// Anything that is not a `bossThree` is cast to `bossSix`, so a component of another type
    /// throws instead of giving a wrong number.
    /// </summary>
    private static float Hp(Component member) => member is bossThree t ? t.hp : ((bossSix)member).hp;

    private static void SetHp(Component member, float hp)
    {
        if (member is bossThree t) t.hp = hp;
        else ((bossSix)member).hp = hp;
    }

    /// <summary>
    /// Walks the member's object and then its children, depth first. The order stays the same while
    /// the tree does, which lets a test compare colours before and after by position. Hidden
    /// renderers are included, so the checks on visibility can see them.
    /// </summary>
    private static List<MeshRenderer> Parts(Component member)
    {
        var list = new List<MeshRenderer>();
        void Walk(SceneObject o)
        {
            foreach (var c in o.Components)
                if (c is MeshRenderer r) list.Add(r);
            foreach (var child in o.Children) Walk(child);
        }
        Walk(member.Obj);
        return list;
    }
}
