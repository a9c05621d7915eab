using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Bosses;

/// <summary>
/// The first hovering boss: it sinks in from above, sways and bobs, turns slowly, cycles through warm colours and
/// carries the rock spawn points, so every rock of the fight falls from it.
/// </summary>
public sealed class bossOne : Component
{
    public Color[] bossColors = Array.Empty<Color>();
    public float colorChangeSpeed = 0.8f;
    public float spinSpeed = 0.1f;
    public float particleAmp = 1.8f;
    public SceneObject? psystem;
    public SceneObject? phit;
    public SceneObject? pdeath;
    private int colorID;
    private float colorState;
    private int numColors = 9;
    private float rotationY;
    public float yWave = 0.01f;
    public float xWave = 4.5f;
    public float bossX;
    public float bossY = 10f;
    private float timeScaled;
    private bool bossDead;
    private float yDropAddon = 20f;
    public float deathTimer;
    public float hp = 1000f;
    private float powerAdd;
    private float InitialDifficulty = 1f;
    private bool gotHit;
    private float hitDur = 0.1f;
    private float hitTimer;
    private AudioSource? myAudio;
    private bool appeared;
    private bool died;
    public AudioClip? appear1, die1, damage1;

    protected override void Create()
    {
        myAudio = Get<AudioSource>();
        InitialDifficulty = GenerateRock.Shared(Host).difficulty;
        bossColors = BossKit.BuildPalette(Random, numColors, 200, 255, 80, 140, 40, 70, PaletteShuffle.TenSwaps);
        BossKit.PlayParticles(psystem);
        timeScaled = Time.Unscaled;
        BossKit.CarrySpawnPoints(this);
        powerAdd = Prefs.GetFloat(SavedProgress.PowerAdd);
        hp = BossKit.HpOne(InitialDifficulty);
        BossKit.SetTarget(this, hp);
    }

    protected override void Frame()
    {
        // Appearance: the first frame of play.
        if (Time.Scale > 0f && !appeared)
        {
            BossKit.Appear(this, myAudio, appear1, ref powerAdd, ref appeared);
            if (myAudio != null) myAudio.Volume = 1f;
        }

        rotationY = spinSpeed * Time.UnscaledDelta;
        BossKit.Spin(Obj, rotationY);
        BossKit.Spin(psystem, -2f * rotationY);

        var color = BossKit.Blend(bossColors, colorID, colorState, gotHit);
        BossKit.Paint(Obj, color);
        var particleColor = bossDead
            ? new Color(1f, 1f, 1f, 0f)
            : new Color(color.r * particleAmp, color.g * particleAmp, color.b * particleAmp, 0.7f);

        if (bossDead) DeathPhase();

        BossKit.TintParticles(psystem, particleColor);
        if (BossKit.AdvanceColors(ref colorID, ref colorState, colorChangeSpeed, Time.UnscaledDelta, numColors, bossDead))
        {
            BossKit.HideModel(Obj);
            BossKit.StopParticles(psystem);
        }

        timeScaled += Time.Delta;
        bossX = MathF.Sin(timeScaled) * xWave;
        // On the start screen and while paused a living boss waits above the playfield.
        var height = Time.Scale == 0f && !bossDead ? 40f : bossY;
        Obj.Position = new Vector3(bossX, height + yDropAddon + MathF.Sin(Time.Unscaled) * yWave, Obj.Position.Z);
        yDropAddon = BossKit.DropIn(yDropAddon, Time.Delta);
        // It has arrived once it has sunk in to its hover height in play.
        if (Time.Scale > 0f && yDropAddon < 0.5f && !bossDead) BossKit.ReportArrival(this);
        BossKit.FlashTimer(ref gotHit, ref hitTimer, hitDur, Time.Delta);
    }

    private void DeathPhase()
    {
        if (!BossKit.DeathPhase(this, myAudio, die1, ref deathTimer, ref died, 1.2f, 4f, pdeath)) return;
        BossKit.HideModel(Obj);
    }

    protected override void Contact(SceneObject other)
    {
        if (other.CompareTag(Tags.Bullet))
        {
            gotHit = true;
            hitTimer = 0f;
            BossKit.Strike(this, ref hp, powerAdd, myAudio, damage1, phit);
        }
        if (hp <= 0f) bossDeath();
    }

    public void bossDeath()
    {
        // The killing hit starts the hit-stop and the finale; the death burst follows once the stop is over.
        if (!bossDead) BossKit.BeginFinale(this, ref deathTimer);
        else BossKit.PlayParticles(pdeath);
        BossKit.PrepareFade(bossColors, Get<MeshRenderer>()?.Color ?? Color.White, ref colorID, ref colorState);
        Time.Scale = 0f;
        colorState = 0f;
        // The fade waits out the hit-stop with the rest of the death.
        if (!bossDead) colorState = -BossKit.HitStop * colorChangeSpeed;
        bossDead = true;
    }
}
