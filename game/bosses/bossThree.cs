using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Bosses;

/// <summary>
/// A member of the grid swarm: twelve small craft in four columns that sway fast from side to side and sink
/// slowly, out of which one member after another dives in a loop down to the ground and back. Member 0, cloned by
/// the controller, clones the others from the member template. The fight is won when the last member dies.
/// </summary>
public sealed class bossThree : Component
{
    /// <summary>How fast the formation sways from side to side, in radians of its swing per second of game time.</summary>
    public const float SwayRate = 4f;

    /// <summary>How long each half of a dive's loop takes, down and back up, in seconds.</summary>
    public const float DiveSeconds = 2f;

    /// <summary>The lowest a dive's loop comes down to, and the lift a member keeps in its place.</summary>
    public const float DiveFloor = 0.8f;

    /// <summary>How many times narrower than tall a dive's loop is.</summary>
    public const float DiveNarrowing = 1.5f;

    public Color[] bossColors = Array.Empty<Color>();
    public float colorChangeSpeed = 0.8f;
    public float spinSpeed = 0.1f;
    public SceneObject? phit, pdeath;
    public SceneObject? bossInst;
    private int colorID;
    private float colorState;
    private int numColors = 4;
    private float rotationY;
    public float yWave = 0.01f;
    public float xWave = 4.5f;
    public float initialXWave;
    /// <summary>The widest the sway may grow when the formation is low, so the outer columns stay inside the walls.</summary>
    public float xWaveMax = 2.5f;
    /// <summary>How far from the middle a member may fly: the walls' inner faces less the craft's half width.</summary>
    public float xLimit = 7.3f;
    public float bossX;
    public float bossY = 40f;
    public float bY = 40f;
    public float bossDeltaX, bossDeltaY;
    public float bossDeltaXAdd;
    public float bossDeltaYAdd = 1f;
    private bool bossDead;
    public float yDropAddon = 20f;
    public float deathTimer;
    public float hp = 1000f;
    private float powerAdd;
    private float InitialDifficulty = 1f;
    private bool gotHit;
    private float hitDur = 0.1f;
    private float hitTimer;
    public int bossNum;
    public int bossCount = 12;
    public int state;
    public float switchTimer;
    public float timeShift = 3f;
    public float timeToJump = 10f;
    public float timeOfJump = DiveSeconds;
    private int bossesSpawned = 1;
    public bool partyStarted;
    public SceneObject? coin;
    private AudioSource? myAudio;
    private bool appeared;
    private bool died;
    private bool flystate;
    public AudioClip? appear1, die1, damage1;
    public AudioClip? flyDown1, flyUp1;

    // The craft's parts: painted ones take the palette colour, glowing ones keep their own.
    private SwarmParts parts = new();

    /// <summary>True from the moment the hit points reach 0.</summary>
    public bool IsDead => bossDead;

    /// <summary>The difficulty the member was created at.</summary>
    public float Difficulty => InitialDifficulty;

    /// <summary>True once the swarm's appear sound has been played by this member.</summary>
    public bool HasAppeared => appeared;

    protected override void Create()
    {
        SwarmKit.KeepCoinsReady(this, coin);
        parts = SwarmParts.Of(Obj);

        InitialDifficulty = GenerateRock.Shared(Host).difficulty;
        myAudio = Get<AudioSource>();

        // Numbered in creation order; the last-created member dives first, the others after it in turn.
        bossNum = SwarmKit.Number(this);
        switchTimer = timeToJump + timeShift * bossNum - timeShift * bossCount - 1.2f;

        SwarmKit.TurnAtRandom(this, phit, pdeath);

        // The member's place in the grid: four columns 3.2 apart, rows 3 apart from the formation's height up.
        bossDeltaX = (bossNum % 4 - 2) * 3.2f + 1.6f;
        bossDeltaY = bossNum / 4 * 3;

        // No rocks during this fight.
        GenerateRock.Shared(Host).maximum = -999;

        // A palette of the member's own.
        bossColors = BossKit.BuildPalette(Random, numColors, 200, 255, 80, 140, 40, 70, PaletteShuffle.TenSwaps);

        // The spawn points ride with the member created last.
        foreach (var point in Tagged(Tags.Respawn))
        {
            point.Position = Obj.Position;
            point.SetParent(Obj);
        }

        // Fire power, hit points, and the whole swarm's hit points as the level's target.
        powerAdd = Prefs.GetFloat(SavedProgress.PowerAdd);
        hp = BossKit.HpThree(InitialDifficulty);
        SwarmKit.ReportTarget(this, hp, bossCount);

        // The sway the low formation's widening starts from.
        initialXWave = xWave;
    }

    protected override void Frame()
    {
        var time = Time;
        var step = time.Delta;
        var running = time.Scale > 0f;

        // The formation widens its sway when it is low, fed by last frame's sway, as far as the walls allow.
        if (bY < 4f)
        {
            var d = 4f - bY;
            xWave = MathF.Min(initialXWave + d * d * xWave / 3f, MathF.Max(xWaveMax, initialXWave));
        }

        SwarmKit.GrowSwarm(this, bossNum, ref bossesSpawned, bossCount, bossInst);

        // The dive clock runs on game time.
        switchTimer += step;

        // Play has begun for this member once the game runs; member 1 announces the swarm.
        if (running) partyStarted = true;
        if (partyStarted && bossNum == 1 && !appeared) Appear();

        // The slow spin, on real time.
        rotationY = spinSpeed * time.UnscaledDelta;
        if (phit != null) SwarmKit.Turn(Obj, phit, pdeath, rotationY);

        // This frame's colour, white while the hit flash is on.
        parts.Paint(BossKit.Blend(bossColors, colorID, colorState, gotHit));

        if (bossDead) SwarmKit.DeathPhase(this, ref deathTimer, ref died, myAudio, die1, 0.3f, 0.5f, parts);

        SwarmKit.AdvanceColor(ref colorID, ref colorState, numColors, colorChangeSpeed, time.UnscaledDelta, bossDead,
            parts);

        // The fast sway, on the game clock.
        bossX = MathF.Sin(SwayRate * (float)time.GameTime) * xWave;

        // Held high until play begins; then the formation sinks a unit per 20 s of play.
        bY = partyStarted ? bossY : 40f;
        if (running) bossY -= step / 20f;

        Dive();

        // A diver swinging out wide slides along the side instead of leaving the field.
        var x = Math.Clamp(bossX + bossDeltaX + bossDeltaXAdd, -xLimit, xLimit);
        var y = bossDeltaY + yDropAddon + bY + bossDeltaYAdd + MathF.Sin(time.Unscaled) * yWave;
        Obj.Position = new Vector3(x, y, Obj.Position.Z);

        yDropAddon = BossKit.DropIn(yDropAddon, step);
        // The swarm has arrived once it is complete and the first member has sunk in with it.
        if (bossNum == 0 && running && bossesSpawned >= bossCount && yDropAddon < 0.5f) BossKit.ReportArrival(this);

        // The hit flash lasts a tenth of a second of game time.
        if (gotHit)
        {
            hitTimer += step;
            if (hitTimer > hitDur) gotHit = false;
        }
    }

    /// <summary>The dive: wait in formation, swing out to the right and down to the ground, then out to the left and back up.</summary>
    private void Dive()
    {
        // Half the member's height above its rest line: the loop's radius.
        var r = (bY + bossDeltaY) / 2f;
        if (state == 0)
        {
            bossDeltaXAdd = 0f;
            bossDeltaYAdd = DiveFloor;
            if (!(switchTimer > timeToJump)) return;
            switchTimer = 0f;
            state = 1;
        }
        if (state == 1)
        {
            if (!flystate)
            {
                SwarmKit.PlayClip(myAudio, flyDown1);
                flystate = true;
            }
            var a = (90f - 180f * switchTimer / timeOfJump) * Rot.Deg2Rad;
            bossDeltaYAdd = r * MathF.Sin(a) - r + DiveFloor;
            bossDeltaXAdd = r * MathF.Cos(a) / DiveNarrowing;
            if (!(switchTimer > timeOfJump)) return;
            switchTimer = 0f;
            SwarmKit.PlayClip(myAudio, flyUp1);
            flystate = true;
            state = 2;
        }
        if (state == 2)
        {
            if (!flystate)
            {
                SwarmKit.PlayClip(myAudio, flyUp1);
                flystate = true;
            }
            var a = (180f * switchTimer / timeOfJump - 90f) * Rot.Deg2Rad;
            bossDeltaYAdd = r * MathF.Sin(a) - r + DiveFloor;
            bossDeltaXAdd = -r * MathF.Cos(a) / DiveNarrowing;
            if (!(switchTimer > timeOfJump)) return;
            switchTimer = 0f;
            bossDeltaXAdd = 0f;
            bossDeltaYAdd = DiveFloor;
            flystate = false;
            state = 0;
        }
    }

    /// <summary>The swarm's appearance: fire power read again (an upgrade bought on the start screen counts) and the appear sound.</summary>
    private void Appear()
    {
        powerAdd = Prefs.GetFloat(SavedProgress.PowerAdd);
        SwarmKit.PlayClip(myAudio, appear1);
        appeared = true;
    }

    protected override void Contact(SceneObject other)
    {
        // A dead member takes nothing more.
        if (bossDead) return;

        // A bullet may knock a coin loose, sparks, flashes the member and takes its damage off.
        if (other.CompareTag(Tags.Bullet))
        {
            createCoin();
            SwarmKit.Play(phit);
            gotHit = true;
            hitTimer = 0f;
            hp = SwarmKit.TakeHit(this, hp, powerAdd);
        }

        // The member dies once.
        if (hp <= 0f)
        {
            SwarmKit.MarkDead(this, pdeath, BossKit.Blend(bossColors, colorID, colorState, false));
            bossDead = true;
            bossDeath();
            SwarmKit.LastDown(this, ref deathTimer);
        }
    }

    /// <summary>The death: the colour fades out. The game runs on until the last member's death phase freezes it.</summary>
    public void bossDeath()
    {
        SwarmKit.PrepareFade(bossColors, parts, ref colorID, ref colorState);
        colorState = 0f;
    }

    /// <summary>One coin, one time in ten.</summary>
    public void createCoin() => SwarmKit.DropCoins(this, coin, -8);
}
