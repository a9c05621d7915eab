/*
 * Exercises a single rock from birth to end: hit points, size, colour, damage, splitting, drops,
 * bounces, sounds and walls. Each case builds its own Playfield, queues any random draws it
 * depends on, and usually clones a rock with NewRock, whose creation step passes no game time.
 * Contacts are sent by hand through Playfield.Touch, so their effects can be read at once; the
 * cases about falling, settling and passing through walls run frames instead. Forced draws are
 * used up in order, so they must be queued just before the call that takes them.
 */
using System.Numerics;
using Rockfall.Game.Audio;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Render;
using Xunit;

namespace Rockfall.Tests.Play;

public class RockTests
{
    /// <summary>
    /// maxPossibleHp is four times the difficulty, rounded: 0.35 gives 1.4 and so 1, 37 gives 148.
    /// It ignores the giant factor, so a giant's hit points may exceed it, as with 56 against 8.
    /// The drawn float is rounded half to even before any factor applies: 6.5 becomes 6, 7.5
    /// becomes 8.
    /// </summary>
    [Theory]
    // difficulty, level, level type, forced draws (hp float, the 1-in-12 draw, then the giant factor or the floor's redraw)
    //   -> hit points at birth, initialHp, maxPossibleHp
    [InlineData(0.35f, 1, 0, new double[] { 0.9, 5, 1 }, 1f, 1, 1)]         // rounds to 1, then the floor redraws...
    [InlineData(0.35f, 1, 0, new double[] { 1.2, 5, 2 }, 2f, 2, 1)]         // ...1 or 2
    [InlineData(2f, 4, 0, new double[] { 6.5, 3 }, 6f, 6, 8)]               // halves to even; no giant before level 5
    [InlineData(2f, 5, 0, new double[] { 7.5, 3, 7 }, 56f, 56, 8)]          // a giant: 8 x 7
    [InlineData(5f, 6, 0, new double[] { 13.2, 0 }, 14f, 14, 20)]           // 13 is replaced by 14
    [InlineData(37f, 9, 0, new double[] { 111, 3, 6 }, 670f, 670, 148)]     // 666 after the giant factor becomes 670
    [InlineData(2f, 7, 6, new double[] { 7, 0 }, 4f, 4, 8)]                 // quadruple gold: halved, rounded up
    [InlineData(2f, 7, 6, new double[] { 13, 0 }, 7f, 7, 8)]                // 13 -> 14 comes before the halving
    [InlineData(0.4f, 7, 6, new double[] { 1.4, 0, 1 }, 1f, 1, 2)]          // halved to 1, then the floor redraws
    public void BirthHitPoints(float difficulty, int level, int levelType, double[] draws, float hp, int initialHp, int maxPossibleHp)
    {
        using var p = new Playfield(level: level, levelType: levelType);
        p.Shared.difficulty = difficulty;
        // Queued only after the playfield is built, because the spawner's own creation step draws
        // its colours and would use these up.
        p.Host.Random.Force(draws);
        var rock = p.NewRock(0, 5);

        Assert.Equal(hp, rock.hp);
        Assert.Equal(initialHp, rock.initialHp);
        Assert.Equal(maxPossibleHp, rock.maxPossibleHp);
        Assert.Equal(difficulty, rock.BirthDifficulty);
        // A draw left in the queue would mean the rock skipped a branch the row expects, such as
        // the floor's redraw.
        Assert.Equal(0, p.Host.Random.ForcedLeft);
        // Small whole hit points read as the plain number.
        Assert.Equal(initialHp.ToString(System.Globalization.CultureInfo.InvariantCulture), rock.hpBar!.Get<TextLabel>()!.Text);
    }

    [Fact]
    public void ARockBornAtFullStrengthIsLargestAndShrinksAndRecoloursAsItIsHit()
    {
        using var p = new Playfield();
        p.Shared.difficulty = 2f;
        // NewRock copies the shared colours into the rock before its creation step, so they have
        // to be set first.
        p.Shared.startColor = new Color(1f, 0f, 0f, 0f);
        p.Shared.endColor = new Color(0f, 0f, 1f, 0f);
        p.Host.Random.Force(8, 0, 0);
        var rock = p.NewRock(0, 5);
        // Width is 1.2 + 6.8 x hp / maxPossibleHp; 8 of 8 gives the full 8, and the depth comes to
        // half of that.
        Assert.Equal(new Vector3(8f, 8f, 4f), rock.Obj.LocalScale);
        var look = rock.Obj.Get<MeshRenderer>()!;
        // The end colour's share is hp / maxPossibleHp less one eighth: 7/8 at 8 hit points, 3/8
        // at 4 below. Alpha comes out as 1 although both given colours have 0.
        Assert.Equal(new Color(0.125f, 0f, 0.875f, 1f), look.Color);

        var bullet = p.Tagged("Bullet");
        for (var i = 0; i < 4; i++) Playfield.Touch(rock.Obj, bullet);
        Assert.Equal(4f, rock.hp);
        Assert.Equal(1.2f + 6.8f * 0.5f, rock.Obj.LocalScale.X, 4);
        Assert.Equal(new Color(0.625f, 0f, 0.375f, 1f), look.Color);
        Assert.Equal("4", rock.hpBar!.Get<TextLabel>()!.Text);
    }

    /// <summary>
    /// The edge itself is already outside: at exactly 7.5 on either side the bullet does nothing.
    /// </summary>
    [Theory]
    // rock x -> damaged by a bullet?
    [InlineData(0f, true)]
    [InlineData(7.49f, true)]
    [InlineData(-7.49f, true)]
    [InlineData(7.5f, false)]
    [InlineData(-7.5f, false)]
    [InlineData(9f, false)]
    public void BulletsHurtOnlyInsideThePlayField(float x, bool damaged)
    {
        using var p = new Playfield();
        // resetHp takes difficulty, hit points and generation. The setup hook runs before the
        // creation step, which keeps these values, so the hit points don't hang on a random draw.
        var rock = p.NewRock(0, 5, r => r.resetHp(1f, 5, 1));
        // Moved after birth, so it is the position at the moment of the contact that decides.
        rock.Obj.Position = new Vector3(x, 5, 0);
        Playfield.Touch(rock.Obj, p.Tagged("Bullet"));
        Assert.Equal(damaged ? 4f : 5f, rock.hp);
    }

    [Fact]
    public void FirePowerAddsToEveryHit()
    {
        // The upgrade adds to a base damage of 1: 10 - (1 + 1.5) = 7.5. It is stored before the
        // scene is built.
        using var p = new Playfield(before: h => h.Prefs.SetFloat("powerAdd", 1.5f));
        var rock = p.NewRock(0, 5, r => r.resetHp(1f, 10, 1));
        Playfield.Touch(rock.Obj, p.Tagged("Bullet"));
        Assert.Equal(7.5f, rock.hp);
        Assert.Equal("7.5", rock.hpBar!.Get<TextLabel>()!.Text);
    }

    /// <summary>
    /// Each child gets 0.4 of the hit points its parent was born with, cut to a whole number: 300
    /// gives 120, 120 gives 48, and 3 gives 1.2 and so 1. With 2 the share is only 0.8, and no
    /// children appear.
    /// </summary>
    [Theory]
    // born hp, difficulty, generation -> children created and their hit points
    [InlineData(3, 1f, 0, 2, 1)]
    [InlineData(2, 1f, 0, 0, 0)]
    [InlineData(1, 1f, 0, 0, 0)]
    [InlineData(300, 100f, 0, 2, 120)]
    [InlineData(120, 100f, 1, 2, 48)]
    [InlineData(48, 100f, 2, 0, 0)]   // the last generation
    [InlineData(5, 100f, 0, 0, 0)]    // far weaker than its difficulty: no split
    [InlineData(25, 100f, 0, 2, 10)]  // exactly a quarter of it: splits
    public void ABurstScoresSplitsIntoTwoAndDropsOneSetOfCoins(int hp, float difficulty, int generation, int children, int childHp)
    {
        using var p = new Playfield();
        var rock = p.NewRock(2f, 6f);
        rock.resetHp(difficulty, hp, generation);
        var score = p.Ui.score;

        // Nearly spent, so one bullet bursts it. Score and children must still follow the hit
        // points at birth, not this remainder.
        rock.hp = 0.5f;
        var bullet = p.Tagged("Bullet");
        Playfield.Touch(rock.Obj, bullet);
        Playfield.Touch(rock.Obj, bullet); // a second bullet in the same step finds it spent

        Assert.True(rock.Obj.IsDestroyed);
        Assert.Equal(score + hp, p.Ui.score);
        // Read without another frame: the destroyed parent is no longer found by its tag, so the
        // list holds just the children.
        var kids = p.Scene.Tagged("Rock").ToList();
        Assert.Equal(children, kids.Count);
        foreach (var k in kids)
        {
            var r = k.Get<IamRock>()!;
            Assert.Equal(childHp, r.initialHp);
            Assert.Equal(generation + 1, r.Generation);
            Assert.Equal(difficulty, r.BirthDifficulty);
        }
        Assert.Equal(1, p.Count("Coin"));
        Assert.Equal(1, p.CountNamed("xplode"));
    }

    /// <summary>
    /// Up to level 3 a rock drops one coin without a forced draw. In the later levels tested the
    /// draw is the count, and a negative one means no coin.
    /// </summary>
    [Theory]
    // level, forced coin-count draw -> coins dropped
    [InlineData(1, null, 1)]
    [InlineData(3, null, 1)]
    [InlineData(4, -1, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(8, 1, 1)]
    [InlineData(8, 2, 2)]
    public void CoinsOfATopLevelRockFollowTheLevel(int level, int? countDraw, int coins)
    {
        using var p = new Playfield(level: level);
        var rock = p.NewRock(0, 5);
        if (countDraw is { } d) p.Host.Random.Force(d);
        rock.createCoin();
        Assert.Equal(coins, p.Count("Coin"));
        foreach (var c in p.Scene.Tagged("Coin"))
        {
            Assert.InRange(c.Position.X, -0.5f, 0.5f);
            Assert.InRange(c.Position.Y, 4.5f, 5.5f);
        }
    }

    /// <summary>
    /// Of the forced draws only 2 pays out, so 0, 2, 3, 2 leaves two coins.
    /// </summary>
    [Fact]
    public void OnQuadrupleGoldOneHitInFourDropsACoin()
    {
        using var p = new Playfield(level: 2, levelType: 6);
        var rock = p.NewRock(0, 5);
        // Enough hit points to outlast four hits; a burst would drop coins of its own and spoil
        // the count.
        rock.hp = 50f;
        var bullet = p.Tagged("Bullet");
        foreach (var draw in new[] { 0, 2, 3, 2 })
        {
            p.Host.Random.Force(draw);
            Playfield.Touch(rock.Obj, bullet);
        }
        Assert.Equal(2, p.Count("Coin"));
    }

    /// <summary>
    /// The ground applies the current hop force without changing it, while each cannon contact
    /// doubles it: 0.05, 0.1, 0.2. Doubling a float is exact, so no tolerance is needed.
    /// </summary>
    [Fact]
    public void EveryCannonBounceDoublesTheRockHopForGood()
    {
        using var p = new Playfield();
        var rock = p.NewRock(3f, 1f, r => r.resetHp(1f, 3, 1));
        var ground = p.Tagged("Ground");
        var cannon = p.Cannon;

        Playfield.Touch(rock.Obj, ground);
        Assert.Equal(0.05f, rock.GroundBounceForce);
        Playfield.Touch(rock.Obj, cannon);
        Assert.Equal(0.1f, rock.GroundBounceForce);
        Playfield.Touch(rock.Obj, ground);
        Assert.Equal(0.1f, rock.GroundBounceForce);
        Playfield.Touch(rock.Obj, cannon);
        Assert.Equal(0.2f, rock.GroundBounceForce);
    }

    [Fact]
    public void ABounceJoltsTheCameraRaisesDustAndThudsWhereTheRockIs()
    {
        using var p = new Playfield();
        var rock = p.NewRock(6f, 1.5f, r => r.resetHp(1f, 3, 1));
        var cameraY = p.CameraRig.Position.Y;
        // The first draw picks the thud, counted from zero, so 2 means groundSound3; the second is
        // its pitch.
        p.Host.Random.Force(2, 0.8f);
        Playfield.Touch(rock.Obj, p.Tagged("Ground"));

        Assert.Equal(cameraY + 0.1f, p.CameraRig.Position.Y, 4);
        var dust = p.Scene.Objects.Single(o => o.Name == "hitground" && !o.IsDestroyed);
        Assert.Equal(new Vector3(6f, 0.2f, 0), dust.Position);
        Assert.True(dust.Get<ParticleEffect>()!.IsPlaying);

        var sounds = rock.Obj.Get<SoundManager>()!.soundPlayerChilds;
        var thud = Assert.Single(sounds).Get<AudioSource>()!;
        Assert.Same(rock.groundSound3, thud.Clip);
        // Pan is x / 12, so a rock at 6 sounds halfway to the right.
        Assert.Equal(0.5f, thud.Pan);
        Assert.Equal(0.8f, thud.Pitch);
    }

    [Fact]
    public void ARockThatFallsOutOfTheWorldGoesQuietly()
    {
        using var p = new Playfield();
        var rock = p.NewRock(0, 5, r => r.resetHp(1f, 3, 0));
        var score = p.Ui.score;
        // Just below -5 in height. The check belongs to the rock's frame update, hence the step
        // that follows.
        rock.Obj.Position = new Vector3(0, -5.01f, 0);
        p.T.Step(1);
        Assert.True(rock.Obj.IsDestroyed);
        Assert.Equal(score, p.Ui.score);
        Assert.Equal(0, p.Count("Coin"));
    }

    /// <summary>
    /// A suffix starts strictly above its threshold: 10000 stays plain and 1000000 still reads
    /// 1000K. The one decimal is cut, not rounded (12399 gives 12.3K), and dropped when zero.
    /// </summary>
    [Theory]
    [InlineData(3f, "3")]
    [InlineData(2.5f, "2.5")]
    [InlineData(9999f, "9999")]
    [InlineData(10000f, "10000")]
    [InlineData(10001f, "10K")]
    [InlineData(12399f, "12.3K")]
    [InlineData(999999f, "999.9K")]
    [InlineData(1000000f, "1000K")]
    [InlineData(1000001f, "1M")]
    [InlineData(1234567f, "1.2M")]
    [InlineData(2147483647f, "2.1B")]
    [InlineData(1.5e13f, "15T")]
    public void HitPointNumbersAreAbbreviatedAboveTenThousand(float val, string text)
    {
        using var p = new Playfield();
        Assert.Equal(text, p.NewRock(0, 5).num2k(val));
    }

    [Fact]
    public void ARockSettlesToALivelyBounceThatNeitherDiesAwayNorRunsAway()
    {
        using var p = new Playfield();
        // Keeps the spawner from adding rocks during the run; the direct call to Rock below still
        // launches one.
        p.Spawner.generateEmAll = false;
        // Out of the field, so that no cannon bounce doubles the hop.
        p.Cannon.Position = new Vector3(-30f, 0, 0);
        p.Spawner.Rock(false, 0, 10, 0, 1, 1, 2, 1);
        p.T.Step(1, 0f);
        var rock = p.Scene.Tagged("Rock").First!;

        var apexes = new List<float>();
        float lastY = rock.Position.Y, lastRise = 0f;
        for (var step = 0; step < 50 * 30; step++)
        {
            p.PhysicsFrames(1);
            var y = rock.Position.Y;
            var rise = y - lastY;
            // An apex is the step where the rise turns from positive to zero or less. The first 10
            // s are left out so the bounce can settle.
            if (lastRise > 0f && rise <= 0f && step > 50 * 10) apexes.Add(y);
            lastRise = rise;
            lastY = y;
        }
        // Assert.All passes on an empty list, so a rock that had stopped bouncing would go
        // unnoticed without this count.
        Assert.True(apexes.Count >= 5, $"{apexes.Count} bounces in 20 s");
        Assert.All(apexes, y => Assert.InRange(y, 7f, 11.5f));
    }
    /// <summary>
    /// The limit lies at 8 on either side, and a rock born exactly there collides with the walls
    /// from the start.
    /// </summary>
    [Theory]
    // where a top-level rock is born -> whether it passes through the side walls at first
    [InlineData(10f, true)]
    [InlineData(-8.5f, true)]
    [InlineData(8f, false)]
    [InlineData(7f, false)]
    public void ARockBornBeyondAWallPassesThroughTheWallsForOnePointSixSeconds(float x, bool passes)
    {
        using var p = new Playfield();
        var rock = p.NewRock(x, 13f).Obj.Get<Collider>()!;
        var walls = p.Scene.Tagged("Wall").ToList();
        Assert.Equal(2, walls.Count);
        bool Passes() => walls.All(w => p.Host.Physics.IsIgnored(rock, w.Get<Collider>()!));

        Assert.Equal(passes, Passes());
        // 1.6 s is 80 physics steps of 0.02 s, so 79 falls just short of the end and two more pass
        // it.
        p.PhysicsFrames(79);
        Assert.Equal(passes, Passes());
        p.PhysicsFrames(2);
        Assert.DoesNotContain(walls, w => p.Host.Physics.IsIgnored(rock, w.Get<Collider>()!));
    }

    [Theory]
    // the wall touched -> the sideways push (1.5 x WallBounceForce, toward the middle) as a change of velocity
    [InlineData("Wall Right", -1f)]
    [InlineData("Wall Left", 1f)]
    public void AWallPushesTheRockBackTowardTheMiddle(string wall, float side)
    {
        using var p = new Playfield();
        // The rock stands at 7 in both rows, so the direction has to come from the wall touched,
        // not from the rock's own side.
        var rock = p.NewRock(7f, 5f, r => r.resetHp(1f, 3, 1));
        var body = rock.Obj.Get<Body>()!;
        var before = body.Velocity;
        Playfield.Touch(rock.Obj, p.Scene.Find(wall)!);
        // Change of velocity times mass is the impulse. No physics step runs in between, so
        // gravity adds nothing to the vertical part.
        var dv = (body.Velocity - before) * body.Mass;
        Assert.Equal(side * 1.5f * rock.WallBounceForce, dv.X, 6);
        Assert.Equal(0f, dv.Y, 6);
    }
}
