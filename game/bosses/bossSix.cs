using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Bosses;

/// <summary>
/// A member of the ring swarm: twelve craft on a ring that drops in from above and spins, fast at first and then
/// settling, while rocks fall from the spawn points the ring brings. Member 0, cloned by the controller, clones
/// the others from the member template. The fight is won when the last member dies.
/// </summary>
public sealed class bossSix : Component
{
    public Color[] bossColors = Array.Empty<Color>();
    public float colorChangeSpeed = 0.8f;
    public float spinSpeed = 0.1f;
    public SceneObject? phit, pdeath;
    public SceneObject? bossInst;
    private int colorID;
    private float colorState;
    private int numColors = 4;
    private float rotationY;
    public float bossX;
    public float bossY = 40f;
    public float bossFlightY = 11f;
    public float bY = 40f;
    public float bossDeltaAlpha;
    public float bossDeltaAlphaAddon;
    public float bossSpinSpeed = 240f;
    public float bossSpinSpeedTarget = 30f;
    public float bossRadius = 2f;
    private bool bossDead;
    public float deathTimer;
    public float hp = 1000f;
    private float powerAdd;
    private float InitialDifficulty = 1f;
    private bool gotHit;
    private float hitDur = 0.1f;
    private float hitTimer;
    public int bossNum;
    public int bossCount = 12;
    private int bossesSpawned = 1;
    private bool partyStarted;
    public SceneObject? coin;
    private AudioSource? myAudio;
    private bool appeared;
    private bool died;
    public AudioClip? appear1, die1, damage1;

    // The craft's parts: painted ones take the palette colour, glowing ones keep their own.
    private SwarmParts parts = new();

    /// <summary>True from the moment the hit points reach 0.</summary>
    public bool IsDead => bossDead;

    /// <summary>True once play has begun for this member and its descent has started.</summary>
    public bool PartyStarted => partyStarted;

    /// <summary>True once the swarm's appear sound has been played by this member.</summary>
    public bool HasAppeared => appeared;

    protected override void Create()
    {
        SwarmKit.KeepCoinsReady(this, coin);
        parts = SwarmParts.Of(Obj);

        InitialDifficulty = GenerateRock.Shared(Host).difficulty;
        myAudio = Get<AudioSource>();

        bossNum = SwarmKit.Number(this);
        SwarmKit.TurnAtRandom(this, phit, pdeath);

        // Evenly round the ring, 30 degrees apart for twelve.
        bossDeltaAlpha = 360f / bossCount * bossNum;

        // Rocks come only from the spawn points named "BossResp" that the ring carries.
        GenerateRock.Shared(Host).maximum = 3;
        foreach (var point in Tagged(Tags.Respawn))
            if (point.Name != "BossResp") Destroy(point);

        bossColors = BossKit.BuildPalette(Random, numColors, 200, 255, 80, 140, 40, 70, PaletteShuffle.TenSwaps);

        powerAdd = Prefs.GetFloat(SavedProgress.PowerAdd);
        hp = BossKit.HpSix(InitialDifficulty);
        SwarmKit.ReportTarget(this, hp, bossCount);
    }

    protected override void Frame()
    {
        var time = Time;
        var step = time.Delta;
        var running = time.Scale > 0f;

        SwarmKit.GrowSwarm(this, bossNum, ref bossesSpawned, bossCount, bossInst);

        // The ring turns on game time.
        bossDeltaAlphaAddon += step * bossSpinSpeed;

        // Every member starts its descent with play; member 0 announces the swarm.
        if (!partyStarted && running)
        {
            if (bossNum == 0) Appear();
            partyStarted = true;
        }

        // The slow spin on real time, the colour (white while flashing), the death phase, the colour cycle.
        rotationY = spinSpeed * time.UnscaledDelta;
        if (phit != null) SwarmKit.Turn(Obj, phit, pdeath, rotationY);
        parts.Paint(BossKit.Blend(bossColors, colorID, colorState, gotHit));
        if (bossDead) SwarmKit.DeathPhase(this, ref deathTimer, ref died, myAudio, die1, 0.3f, 2.5f, parts);
        SwarmKit.AdvanceColor(ref colorID, ref colorState, numColors, colorChangeSpeed, time.UnscaledDelta, bossDead,
            parts);

        // The ring drops to its flight height and its turn slows to its cruising rate, a share per frame.
        if (partyStarted)
        {
            if (bY != bossFlightY && running)
            {
                bY += (bossFlightY - bY) / 12f;
                if (bY - bossFlightY < 0.05f) bY = bossFlightY;
            }
            if (bossSpinSpeed > bossSpinSpeedTarget && running)
            {
                bossSpinSpeed -= (bossSpinSpeed - bossSpinSpeedTarget) / 64f;
                if (bossSpinSpeed - bossSpinSpeedTarget < 1f) bossSpinSpeed = bossSpinSpeedTarget;
            }
        }
        else
        {
            bY = 40f;
        }

        // The ring has arrived once it is complete and down at its flight height.
        if (bossNum == 0 && running && bossesSpawned >= bossCount && bY == bossFlightY) BossKit.ReportArrival(this);

        // The member's place on the ring.
        var alpha = (bossDeltaAlpha + bossDeltaAlphaAddon) * Rot.Deg2Rad;
        bossX = bossRadius * MathF.Cos(alpha);
        bossY = bossRadius * MathF.Sin(alpha) + bY;
        Obj.Position = new Vector3(bossX, bossY, Obj.Position.Z);

        // The hit flash lasts a tenth of a second of game time.
        if (gotHit)
        {
            hitTimer += step;
            if (hitTimer > hitDur) gotHit = false;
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
        if (bossDead) return;

        if (other.CompareTag(Tags.Bullet))
        {
            createCoin();
            SwarmKit.Play(phit);
            SwarmKit.DamageSound(this, myAudio, damage1);
            gotHit = true;
            hitTimer = 0f;
            hp = SwarmKit.TakeHit(this, hp, powerAdd);
        }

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

    /// <summary>One coin, one time in twelve.</summary>
    public void createCoin() => SwarmKit.DropCoins(this, coin, -10);
}
