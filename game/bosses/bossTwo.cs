using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Bosses;

/// <summary>
/// The first smashing boss: it hovers with a constant jitter, then, on a wait that shortens every cycle, jumps
/// above the cannon in a flash, rises and smashes down to the ground, jolting the camera.
/// </summary>
public sealed class bossTwo : Component
{
    public float bossX;
    public float bossY = 10f;
    public float bossTmpY = 10f;
    public float bossTmpY2 = 10f;
    private float[] shakeRnd = Array.Empty<float>();
    private int shake;
    public float switchTimer;
    public float switchRedu = 0.2f;
    public float switchTime = 5f;
    public float upTime = 1.6f;
    public float upHeight = 1.6f;
    public float fallDownTime = 0.5f;
    public float stayDownTime = 0.8f;
    private bool teleporting;
    public int state;
    public float deathTimer;
    public SceneObject? bossHit;
    public SceneObject? bossSmash;
    public SceneObject? bossDeath;
    public SceneObject? bossTeleport;
    public SceneObject? bossBody;
    private float powerAdd;
    private bool bossDead;
    public float hp = 1000f;
    private float InitialDifficulty = 1f;
    private AudioSource? myAudio;
    private bool appeared;
    private bool died;
    public AudioClip? appear1, die1, damage1;

    private static readonly Quaternion TeleportTurn = Rot.Euler(-90f, 0f, 0f);

    protected override void Create()
    {
        myAudio = Get<AudioSource>();
        InitialDifficulty = GenerateRock.Shared(Host).difficulty;
        hp = BossKit.HpTwo(InitialDifficulty);
        BossKit.SetTarget(this, hp);
        shakeRnd = BossKit.ShakeTable(Random);
        powerAdd = Prefs.GetFloat(SavedProgress.PowerAdd);
        Obj.LocalRotation = Quaternion.Normalize(Obj.LocalRotation * Rot.Euler(-5f, 180f, 0f));
        // Out of view to the side until it shows up.
        bossX = 50f;
    }

    protected override void Frame()
    {
        Obj.Position = new Vector3(bossX + shakeRnd[shake], bossY + shakeRnd[shake + 1], Obj.Position.Z);
        shake = shake + 2 >= shakeRnd.Length ? 0 : shake + 1;

        switchTimer += Time.Delta;

        if (Time.Scale > 0f && bossX > 40f && switchTimer > 2f)
        {
            bossX = 0f;
            Teleport(new Vector3(0f, bossY - 1.5f, -1.2f));
            if (!appeared) BossKit.Appear(this, myAudio, appear1, ref powerAdd, ref appeared);
        }

        // It has arrived once it has shown itself.
        if (appeared && !bossDead) BossKit.ReportArrival(this);

        SmashCycle();

        if (bossDead) DeathPhase();
    }

    private void SmashCycle()
    {
        // A state left "at once" runs its next state in the same frame, from a fresh timer.
        for (var pass = 0; pass < 5; pass++)
        {
            var t = switchTimer;
            switch (state)
            {
                case 0:
                    if (t > switchTime - 0.4f && !teleporting)
                    {
                        Teleport(new Vector3(bossX, bossY - 1f, -1.2f));
                        teleporting = true;
                    }
                    if (t < switchTime) return;
                    foreach (var p in Tagged(Tags.Player)) bossX = p.Position.X;
                    switchTime -= switchRedu;
                    bossTmpY = bossY;
                    Teleport(new Vector3(bossX, bossY - 1.5f, -1.2f));
                    state = 1;
                    switchTimer = 0f;
                    break;
                default:
                    var rising = state == 1;
                    if (!BossKit.SmashStates(this, ref state, ref switchTimer, ref bossY, ref bossTmpY2, bossTmpY, upTime, upHeight,
                            fallDownTime, stayDownTime, bossSmash)) return;
                    if (rising) teleporting = false;
                    break;
            }
        }
    }

    private void Teleport(Vector3 at)
    {
        if (bossTeleport != null) Clone(bossTeleport, at, TeleportTurn);
    }

    private void DeathPhase()
    {
        if (BossKit.DeathPhase(this, myAudio, die1, ref deathTimer, ref died, 1f, 2.5f, bossDeath)) BossKit.HideBody(bossBody);
    }

    protected override void Contact(SceneObject other)
    {
        if (other.CompareTag(Tags.Bullet)) BossKit.Strike(this, ref hp, powerAdd, myAudio, damage1, bossHit);
        if (hp <= 0f) bossDie();
    }

    public void bossDie()
    {
        // The killing hit starts the hit-stop and the finale; the death burst follows once the stop is over.
        if (!bossDead) BossKit.BeginFinale(this, ref deathTimer);
        else BossKit.PlayParticles(bossDeath);
        Time.Scale = 0f;
        bossDead = true;
    }
}
