using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Game.Presentation;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Bosses;

/// <summary>How the three green-orange-red channel ranges of a boss palette are shuffled before use.</summary>
public enum PaletteShuffle
{
    /// <summary>Ten swaps of two independently drawn slots.</summary>
    TenSwaps,

    /// <summary>Batches of five swaps until the green slot holds a value below 160.</summary>
    UntilGreenBelow160,
}

/// <summary>
/// What the bosses share: the arithmetic of hit points, damage, palette, colour blend and drop-in, and the steps that
/// reach the level around them (reports, the win, the cleared field, the spawn points, sounds and effects).
/// </summary>
public static class BossKit
{
    /// <summary>Hit points as an integer product of a ceiling on the float quotient, stored as a float.</summary>
    public static float HitPoints(float quotient, int unit) => (int)MathF.Ceiling(quotient) * (float)unit;

    public static float HpOne(float d) => HitPoints(d * 120f / 2000f, 10000);
    public static float HpTwo(float d) => HitPoints(d * 150f / 10000f, 20000);
    public static float HpThree(float d) => HitPoints(d / 50f, 7500);
    public static float HpFour(float d) => HitPoints(d * 200f / 600f, 2000);
    public static float HpFive(float d) => HitPoints(d * 100f / 10000f, 30000);
    public static float HpSix(float d) => HitPoints(d / 500f, 100000);
    public static float HpSeven(float d) => HitPoints(d * 200f / 5000f, 20000);

    /// <summary>The damage of one bullet: fire power plus one, rounded with halves to even.</summary>
    public static int Damage(float powerAdd) => (int)MathF.Round(powerAdd + 1f, MidpointRounding.ToEven);

    /// <summary>
    /// The controller's target for a boss: its hit points rounded with halves to even. Hit points past what the
    /// controller's integer target holds (a boss far beyond the testers' levels) are held at the largest target.
    /// </summary>
    public static int Target(float hp)
    {
        var r = MathF.Round(hp, MidpointRounding.ToEven);
        if (!(r < int.MaxValue)) return float.IsNaN(r) ? 0 : int.MaxValue;
        return r <= int.MinValue ? int.MinValue : (int)r;
    }

    /// <summary>
    /// Builds a palette of <paramref name="numColors"/> opaque entries whose last is a copy of the first. Each
    /// entry draws a, b and c from their ranges (upper bounds excluded), shuffles the three slots, and takes
    /// them as red, green and blue over 255.
    /// </summary>
    public static Color[] BuildPalette(Rng rng, int numColors, int aLo, int aHi, int bLo, int bHi, int cLo, int cHi,
        PaletteShuffle shuffle)
    {
        var palette = new Color[Math.Max(numColors, 1)];
        Span<int> slot = stackalloc int[3];
        for (var i = 0; i < numColors - 1; i++)
        {
            slot[0] = rng.Range(aLo, aHi);
            slot[1] = rng.Range(bLo, bHi);
            slot[2] = rng.Range(cLo, cHi);
            if (shuffle == PaletteShuffle.TenSwaps)
            {
                Swaps(rng, slot, 10);
            }
            else
            {
                // Bounded so a forced draw in a test can never hold the loop for good.
                var guard = 0;
                do Swaps(rng, slot, 5);
                while (slot[1] >= 160 && ++guard < 1000);
            }
            palette[i] = new Color(slot[0] / 255f, slot[1] / 255f, slot[2] / 255f, 1f);
        }
        palette[^1] = palette[0];
        return palette;
    }

    private static void Swaps(Rng rng, Span<int> slot, int count)
    {
        for (var s = 0; s < count; s++)
        {
            // Held to the three slots, so a draw forced by a test cannot reach past them.
            var x = Math.Clamp(rng.Range(0, 3), 0, 2);
            var y = Math.Clamp(rng.Range(0, 3), 0, 2);
            (slot[x], slot[y]) = (slot[y], slot[x]);
        }
    }

    /// <summary>Entry <paramref name="colorID"/> blended towards the next by <paramref name="colorState"/> (0..1); white while flashing.</summary>
    public static Color Blend(Color[] palette, int colorID, float colorState, bool flash)
    {
        if (flash) return new Color(1f, 1f, 1f, 1f);
        if (palette.Length == 0) return Color.White;
        var from = palette[Math.Clamp(colorID, 0, palette.Length - 1)];
        var to = palette[Math.Clamp(colorID + 1, 0, palette.Length - 1)];
        var t = Math.Clamp(colorState, 0f, 1f);
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    /// <summary>The drop-in height after one frame: it decays by the larger of three times itself per second and 0.01.</summary>
    public static float DropIn(float yDropAddon, float gameStep)
    {
        if (yDropAddon == 0f) return 0f;
        var next = yDropAddon - MathF.Max(yDropAddon * gameStep * 3f, 0.01f);
        return next < 0f ? 0f : next;
    }

    /// <summary>What a swarm member reports for a hit: the damage, less whatever would go below zero hit points.</summary>
    public static float Reported(float hpBefore, int damage) => MathF.Min(damage, MathF.Max(hpBefore, 0f));

    // ----- the fight as an event -----

    /// <summary>Real seconds everything holds still after the killing hit, under a white flash.</summary>
    public const float HitStop = 0.15f;

    /// <summary>Real seconds from the killing hit to the win at the least: the break-up and "BOSS DEFEATED!" play out.</summary>
    public const float FinaleSeconds = 3.4f;

    /// <summary>
    /// The killing hit: the hit-stop (the death phase's clock starts below zero, so its sound, effects and timings
    /// all wait it out) and the stage's finale at the boss.
    /// </summary>
    public static void BeginFinale(Component boss, ref float deathTimer)
    {
        deathTimer = -HitStop;
        var reach = boss.Get<BossCard>()?.reach ?? 2f;
        BossStage.Of(boss)?.Begin(boss.Obj.Position, reach);
    }

    /// <summary>
    /// The boss has come in on its path and the fight is on: the spawner may launch rocks from now on (it holds them
    /// on a boss level until then).
    /// </summary>
    public static void ReportArrival(Component boss)
    {
        foreach (var o in boss.Tagged(Tags.RockGenerator))
            if (o.Get<GenerateRock>() is { bossArrived: false } g) g.bossArrived = true;
    }

    // ----- what every boss does to the level around it -----

    /// <summary>Sets the level's target to the boss's total hit points on every controller and redraws the HUD.</summary>
    public static void SetTarget(Component boss, float totalHp)
    {
        foreach (var o in boss.Tagged(Tags.UIController))
        {
            var ui = o.Get<UIController>();
            if (ui == null) continue;
            ui.scoreTarget = Target(totalHp);
            ui.reDrawScore();
        }
    }

    /// <summary>Reports a hit's damage as boss score and redraws the HUD, on every controller.</summary>
    public static void ReportHit(Component boss, float damage)
    {
        foreach (var o in boss.Tagged(Tags.UIController))
        {
            var ui = o.Get<UIController>();
            if (ui == null) continue;
            ui.gainScore(damage, LevelType.Boss);
            ui.reDrawScore();
        }
    }

    /// <summary>The end of a death sequence: the level is won (the controller acts once).</summary>
    public static void CallWin(Component boss)
    {
        foreach (var o in boss.Tagged(Tags.UIController)) o.Get<UIController>()?.Win();
    }

    /// <summary>Destroys every bullet and every rock in the scene.</summary>
    public static void ClearField(Component boss)
    {
        foreach (var o in boss.Tagged(Tags.Bullet)) boss.Destroy(o);
        foreach (var o in boss.Tagged(Tags.Rock)) boss.Destroy(o);
    }

    /// <summary>Moves every rock spawn point to the boss and hangs it under the boss, so rocks come from where it is.</summary>
    public static void CarrySpawnPoints(Component boss)
    {
        foreach (var o in boss.Tagged(Tags.Respawn))
        {
            o.Position = boss.Obj.Position;
            o.SetParent(boss.Obj, keepWorld: true);
        }
    }

    /// <summary>Jolts every camera rig, as a landing does.</summary>
    public static void JoltCameras(Component boss)
    {
        foreach (var o in boss.Tagged(Tags.MainCamera)) o.Get<CameraFollow>()?.JumpBoss();
    }

    // ----- sounds and effects -----

    /// <summary>Plays <paramref name="clip"/> on the boss's own source.</summary>
    public static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source == null) return;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>The damage sound: pitch drawn from 1 to 2 and volume from 0.2 to 0.8.</summary>
    public static void PlayDamage(AudioSource? source, AudioClip? clip, Rng rng)
    {
        if (source == null) return;
        source.Pitch = rng.Range(1f, 2f);
        source.Volume = rng.Range(0.2f, 0.8f);
        Play(source, clip);
    }

    /// <summary>Plays every particle effect on the object and below it.</summary>
    public static void PlayParticles(SceneObject? effect)
    {
        if (effect == null) return;
        foreach (var c in effect.Components)
            if (c is ParticleEffect p) p.Play();
        foreach (var child in effect.Children) PlayParticles(child);
    }

    /// <summary>Stops the emission of every particle effect on the object and below it; living particles finish.</summary>
    public static void StopParticles(SceneObject? effect)
    {
        if (effect == null) return;
        foreach (var c in effect.Components)
            if (c is ParticleEffect p) p.Stop();
        foreach (var child in effect.Children) StopParticles(child);
    }

    /// <summary>Sets the start colour of every particle effect on the object and below it.</summary>
    public static void TintParticles(SceneObject? effect, Color color)
    {
        if (effect == null) return;
        foreach (var c in effect.Components)
            if (c is ParticleEffect p) p.StartColor = color;
        foreach (var child in effect.Children) TintParticles(child, color);
    }

    /// <summary>Sets the colour of the object's own renderer.</summary>
    public static void Paint(SceneObject? part, Color color)
    {
        if (part?.Get<MeshRenderer>() is { } r) r.Color = color;
    }

    /// <summary>Hides the object's renderer and every renderer of its model below it (particle objects draw on).</summary>
    public static void HideModel(SceneObject? part)
    {
        if (part == null) return;
        foreach (var c in part.Components)
            if (c is MeshRenderer r) r.Visible = false;
        foreach (var child in part.Children) HideModel(child);
    }

    /// <summary>Turns an object by <paramref name="degrees"/> about its own vertical axis.</summary>
    public static void Spin(SceneObject? part, float degrees)
    {
        if (part == null || degrees == 0f) return;
        part.LocalRotation = Quaternion.Normalize(part.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Rot.Deg2Rad));
    }

    // ----- the colour cycle -----

    /// <summary>
    /// Advances the colour cycle by one frame. A living boss moves on to the next entry when the blend completes
    /// (back to 0 at the closing copy); a dead one holds the blend at its end. True when a dead boss's fade is done.
    /// </summary>
    public static bool AdvanceColors(ref int colorID, ref float colorState, float colorChangeSpeed, float unscaledStep,
        int numColors, bool dead)
    {
        colorState += colorChangeSpeed * unscaledStep;
        if (!(colorState > 1f)) return false;
        if (dead)
        {
            colorState = 1f;
            return true;
        }
        colorID = colorID + 1 < numColors - 1 ? colorID + 1 : 0;
        colorState = 0f;
        return false;
    }

    /// <summary>Readies the fade of a dead boss: from the colour shown last to transparent white.</summary>
    public static void PrepareFade(Color[] palette, Color shown, ref int colorID, ref float colorState)
    {
        colorID = 0;
        colorState = 0f;
        if (palette.Length > 0) palette[0] = shown;
        if (palette.Length > 1) palette[1] = new Color(1f, 1f, 1f, 0f);
    }

    /// <summary>The hit flash after one frame: it ends once it has lasted longer than <paramref name="hitDur"/> of game time.</summary>
    public static void FlashTimer(ref bool gotHit, ref float hitTimer, float hitDur, float gameStep)
    {
        if (!gotHit) return;
        hitTimer += gameStep;
        if (hitTimer > hitDur) gotHit = false;
    }

    // ----- the smash cycle -----

    /// <summary>The smashing bosses' shake table: 32 offsets drawn from -0.1 to 0.1.</summary>
    public static float[] ShakeTable(Rng rng)
    {
        var table = new float[32];
        for (var i = 0; i < table.Length; i++) table[i] = rng.Range(-0.1f, 0.1f);
        return table;
    }

    /// <summary>
    /// How far a timed move of <paramref name="duration"/> s has come after <paramref name="t"/> s, held to 0..1. A
    /// frame that ends past the move's end would otherwise carry the move beyond its goal, and with uneven frames
    /// the boss's resting height would creep from cycle to cycle.
    /// </summary>
    public static float Fraction(float t, float duration)
    {
        if (!(duration > 0f)) return 1f;
        return Math.Clamp(t / duration, 0f, 1f);
    }

    /// <summary>The square of <see cref="Fraction"/>: a move that starts slowly and ends fast.</summary>
    public static float Square(float t, float duration)
    {
        var k = Fraction(t, duration);
        return k * k;
    }

    /// <summary>Hides the renderer of a smashing boss's body and of each of the body's direct children.</summary>
    public static void HideBody(SceneObject? body)
    {
        if (body == null) return;
        if (body.Get<MeshRenderer>() is { } own) own.Visible = false;
        foreach (var child in body.Children)
            if (child.Get<MeshRenderer>() is { } r) r.Visible = false;
    }

    // ----- the steps a hovering or smashing boss shares -----

    /// <summary>The appearance: fire power read again (an upgrade bought on the start screen counts), the appear sound.</summary>
    public static void Appear(Component boss, AudioSource? source, AudioClip? appear1, ref float powerAdd, ref bool appeared)
    {
        powerAdd = boss.Prefs.GetFloat(SavedProgress.PowerAdd);
        Play(source, appear1);
        appeared = true;
    }

    /// <summary>
    /// A bullet strikes a hovering or smashing boss: the damage sound and hit particles, the hit points (never below
    /// 0) and the report of the whole damage.
    /// </summary>
    public static void Strike(Component boss, ref float hp, float powerAdd, AudioSource? source, AudioClip? damage1, SceneObject? hitEffect)
    {
        var damage = Damage(powerAdd);
        PlayParticles(hitEffect);
        PlayDamage(source, damage1, boss.Random);
        hp = MathF.Max(hp - damage, 0f);
        ReportHit(boss, damage);
    }

    /// <summary>
    /// One frame of a single boss's death phase, on real time: the death sound, then from the hide time on the
    /// field cleared of bullets and rocks every frame, and at the win time the win and the boss gone. True from
    /// the hide time on, when the caller hides its parts.
    /// </summary>
    public static bool DeathPhase(Component boss, AudioSource? source, AudioClip? die1, ref float deathTimer, ref bool died,
        float hideTime, float winTime, SceneObject? deathEffect)
    {
        deathTimer += boss.Time.UnscaledDelta;
        if (!died && deathTimer > 0f)
        {
            if (source != null)
            {
                source.Pitch = 1f;
                source.Volume = 1f;
            }
            Play(source, die1);
            // The death burst waits out the hit-stop with the sound.
            PlayParticles(deathEffect);
            died = true;
        }
        winTime = MathF.Max(winTime, FinaleSeconds - HitStop);
        var hide = deathTimer >= hideTime;
        if (hide) ClearField(boss);
        if (deathTimer >= winTime)
        {
            CallWin(boss);
            source?.Stop();
            boss.Destroy(boss.Obj);
        }
        return hide;
    }

    /// <summary>
    /// States 1 to 4 of the smash cycle: the rise from <paramref name="bossTmpY"/>, the fall to the ground with its
    /// landing, the stay and the return. Every change of state restarts the timer; true when the state left runs its
    /// next one in this same frame (the return hands back to the wait in the next frame).
    /// </summary>
    public static bool SmashStates(Component boss, ref int state, ref float switchTimer, ref float bossY, ref float bossTmpY2,
        float bossTmpY, float upTime, float upHeight, float fallDownTime, float stayDownTime, SceneObject? bossSmash)
    {
        var t = switchTimer;
        switch (state)
        {
            case 1:
                bossY = bossTmpY + Square(t, upTime) * upHeight;
                if (t < upTime) return false;
                bossTmpY2 = bossY;
                break;
            case 2:
                bossY = bossTmpY2 * (1f - Square(t, fallDownTime)) + 0.8f;
                if (t < fallDownTime) return false;
                PlayParticles(bossSmash);
                bossSmash?.Get<AudioSource>()?.Play();
                JoltCameras(boss);
                break;
            case 3:
                bossY = 0.8f;
                if (t < stayDownTime) return false;
                break;
            default:
                bossY = Fraction(t, fallDownTime) * bossTmpY;
                if (t < fallDownTime) return false;
                state = 0;
                switchTimer = 0f;
                return false;
        }
        state++;
        switchTimer = 0f;
        return true;
    }
}
