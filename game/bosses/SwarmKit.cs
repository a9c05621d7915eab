using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Bosses;

/// <summary>
/// The steps the two swarm bosses share: numbering, the hit and its report, coins, the colour cycle on the craft's
/// parts, and the death phase that ends the fight once no member is left.
/// </summary>
public static class SwarmKit
{
    /// <summary>The member's number: the living swarm members in the scene, itself included, less one.</summary>
    public static int Number(Component member) => member.Tagged(Tags.Boss).Count - 1;

    /// <summary>Member 0 clones the next member from the member template, one a frame, until the swarm is whole.</summary>
    public static void GrowSwarm(Component member, int bossNum, ref int bossesSpawned, int bossCount, SceneObject? bossInst)
    {
        if (bossNum != 0 || bossesSpawned >= bossCount || bossInst == null) return;
        bossesSpawned++;
        member.Clone(bossInst, new Vector3(50f, 50f, 0f), Quaternion.Identity);
    }

    /// <summary>Turns the member by a random angle about its vertical axis, and its particle objects back by as much.</summary>
    public static void TurnAtRandom(Component member, SceneObject? phit, SceneObject? pdeath)
    {
        var angle = member.Random.Range(-90f, 90f);
        Turn(member.Obj, phit, pdeath, angle);
    }

    /// <summary>The slow spin: the member turns by <paramref name="degrees"/>, its particle objects against it, so their sprays stay put.</summary>
    public static void Turn(SceneObject member, SceneObject? phit, SceneObject? pdeath, float degrees)
    {
        member.RotateLocal(0f, degrees, 0f);
        phit?.RotateLocal(0f, -degrees, 0f);
        pdeath?.RotateLocal(0f, -degrees, 0f);
    }

    /// <summary>Sets the whole swarm's hit points as the controller's target and makes the level a boss level.</summary>
    public static void ReportTarget(Component member, float hp, int bossCount)
    {
        foreach (var o in member.Tagged(Tags.UIController))
        {
            var ui = o.Get<UIController>();
            if (ui == null) continue;
            ui.scoreTarget = BossKit.Target(hp * bossCount);
            ui.LevelKind = LevelType.Boss;
            ui.reDrawScore();
        }
    }

    /// <summary>
    /// One bullet's damage off the member's hit points (never below 0); the controller is told the part of it the
    /// member still had. Returns the hit points left.
    /// </summary>
    public static float TakeHit(Component member, float hp, float powerAdd)
    {
        var damage = BossKit.Damage(powerAdd);
        var reported = BossKit.Reported(hp, damage);
        hp -= damage;
        if (hp < 0f) hp = 0f;
        foreach (var o in member.Tagged(Tags.UIController))
        {
            var ui = o.Get<UIController>();
            if (ui == null) continue;
            ui.gainScore(reported, LevelType.Boss);
            ui.reDrawScore();
        }
        return hp;
    }

    /// <summary>Coins made ready when a swarm comes in: more than a whole fight's shower has lying about at once.</summary>
    public const int CoinsReady = 240;

    /// <summary>
    /// Makes the swarm's coin shower ready at the fight's start, the coins and the puffs they leave, so that a shower
    /// makes nothing new in play (each member asks; only the first asking makes them).
    /// </summary>
    public static void KeepCoinsReady(Component member, SceneObject? coin)
    {
        if (coin is not { Reusable: true }) return;
        member.Scene.Prewarm(coin, CoinsReady);
        if (coin.Get<IamCoin>()?.gone is { Reusable: true } puff) member.Scene.Prewarm(puff, CoinsReady / 4);
    }

    /// <summary>
    /// Maybe a coin: a draw from <paramref name="lowest"/> to 1 drops that many coins when above 0 (so one, one time
    /// in 2 − <paramref name="lowest"/>). The coin passes through rocks, bosses and other coins.
    /// </summary>
    public static void DropCoins(Component member, SceneObject? coin, int lowest)
    {
        var random = member.Random;
        var n = random.RangeInclusive(lowest, 1);
        if (coin == null) return;
        for (var i = 0; i < n; i++)
        {
            var a = random.RangeInclusive(-45, 44);
            var b = random.RangeInclusive(-45, 44);
            var clone = member.Clone(coin, new Vector3(50f, -50f, -50f - i), Rot.Euler(90f, a, b));
            var physics = member.Host.Physics;
            foreach (var o in member.Tagged(Tags.Rock)) physics.Ignore(clone, o, true);
            foreach (var o in member.Tagged(Tags.Boss)) physics.Ignore(clone, o, true);
            foreach (var o in member.Tagged(Tags.Coin))
                if (o != clone) physics.Ignore(clone, o, true);
            var at = member.Obj.Position;
            clone.Position = new Vector3(at.X + random.Range(-0.5f, 0.5f), at.Y + random.Range(-0.5f, 0.5f),
                at.Z + random.Range(-0.5f, 0.5f));
        }
    }

    /// <summary>Plays every particle effect on the object and below it (a member without the object skips this).</summary>
    public static void Play(SceneObject? effects)
    {
        if (effects == null) return;
        foreach (var c in effects.Components)
            if (c is ParticleEffect p) p.Play();
        foreach (var child in effects.Children) Play(child);
    }

    /// <summary>
    /// A member's death: it stops counting as a boss, and its death burst leaves it so the burst plays out after the
    /// member is gone (the game may be frozen by then, so the burst's object goes after a while of game time or with
    /// the level); its chunks take the member's colour. Spawn points it carries stay behind in the level, so rocks
    /// keep coming where it died.
    /// </summary>
    public static void MarkDead(Component member, SceneObject? pdeath, Color color)
    {
        var obj = member.Obj;
        obj.Tag = Tags.DeadBoss;
        if (pdeath != null)
        {
            pdeath.SetParent(null);
            foreach (var c in pdeath.Components)
            {
                if (c is not ParticleEffect { Look: ParticleLook.Cube } chunks) continue;
                chunks.Palette = null;
                chunks.StartColor = color.WithAlpha(1f);
            }
            Play(pdeath);
            member.Destroy(pdeath, 4f);
        }
        var children = obj.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (children[i].CompareTag(Tags.Respawn)) children[i].SetParent(null);
    }

    /// <summary>
    /// The death's colour fade: from the colour shown last to transparent white. The painted parts blend from now on,
    /// so the fade can be seen.
    /// </summary>
    public static void PrepareFade(Color[] bossColors, SwarmParts parts, ref int colorID, ref float colorState)
    {
        colorID = 0;
        if (bossColors.Length > 0) bossColors[0] = parts.Shown;
        if (bossColors.Length > 1) bossColors[1] = new Color(1f, 1f, 1f, 0f);
        colorState = 0f;
        parts.Fade();
    }

    /// <summary>
    /// The colour cycle's advance on real time: a living member moves on to the next entry (back to the first after
    /// the last but one); a dead one holds the end of its fade and hides.
    /// </summary>
    public static void AdvanceColor(ref int colorID, ref float colorState, int numColors, float colorChangeSpeed,
        float unscaledStep, bool bossDead, SwarmParts parts)
    {
        colorState += colorChangeSpeed * unscaledStep;
        if (!(colorState > 1f)) return;
        if (bossDead)
        {
            colorState = 1f;
            parts.Show(false);
            return;
        }
        colorID = colorID + 1 < numColors - 1 ? colorID + 1 : 0;
        colorState = 0f;
    }

    /// <summary>
    /// A member has just died: if it was the last of its swarm, the hit-stop and the finale begin at it. (Its death
    /// phase starts the finale too, at whichever dead member comes first, should this be missed.)
    /// </summary>
    public static void LastDown(Component member, ref float deathTimer)
    {
        if (member.Tagged(Tags.Boss).Count != 0) return;
        if (BossStage.Of(member) is not { FinaleTime: < 0f } stage) return;
        deathTimer = -BossKit.HitStop;
        stage.Begin(member.Obj.Position, member.Get<BossCard>()?.reach ?? 1.5f);
    }

    /// <summary>
    /// One frame of a dead member's death phase, on real time. The last member to go freezes the game; from the hide
    /// time on the member is hidden and, once no member is left, every bullet and rock is cleared; at the win time the
    /// member goes, and once no member is left the fight is won (the controller takes the first call only).
    /// </summary>
    public static void DeathPhase(Component member, ref float deathTimer, ref bool died, AudioSource? myAudio, AudioClip? die1,
        float hideTime, float winTime, SwarmParts parts)
    {
        var time = member.Time;
        deathTimer += time.UnscaledDelta;
        if (!died)
        {
            if (myAudio != null)
            {
                myAudio.Clip = die1;
                myAudio.Play();
            }
            died = true;
        }
        var lastGone = member.Tagged(Tags.Boss).Count == 0;
        var stage = lastGone ? BossStage.Of(member) : null;
        if (lastGone)
        {
            time.Scale = 0f;
            // The swarm is beaten: the hit-stop and the finale at the member that went last, once.
            if (stage != null && stage.FinaleTime < 0f)
            {
                deathTimer = -BossKit.HitStop;
                stage.Begin(member.Obj.Position, member.Get<BossCard>()?.reach ?? 1.5f);
            }
        }
        if (deathTimer >= hideTime)
        {
            parts.Show(false);
            if (lastGone)
            {
                foreach (var o in member.Tagged(Tags.Bullet)) member.Destroy(o);
                foreach (var o in member.Tagged(Tags.Rock)) member.Destroy(o);
            }
        }
        // The last of the swarm waits for the finale to play out before the win; the others go at their win time.
        if (lastGone && stage != null)
        {
            if (stage.FinaleTime < BossKit.FinaleSeconds) return;
        }
        else if (deathTimer < winTime) return;
        if (lastGone)
        {
            GenerateRock.Shared(member.Host).maximum = 2;
            foreach (var o in member.Tagged(Tags.UIController)) o.Get<UIController>()?.Win();
        }
        member.Destroy(member.Obj);
    }

    /// <summary>The damage sound: the clip at a pitch from 1 to 2 and a volume from 0.2 to 0.8.</summary>
    public static void DamageSound(Component member, AudioSource? myAudio, AudioClip? damage1)
    {
        var pitch = member.Random.Range(1f, 2f);
        var volume = member.Random.Range(0.2f, 0.8f);
        if (myAudio == null) return;
        myAudio.Clip = damage1;
        myAudio.Pitch = pitch;
        myAudio.Volume = volume;
        myAudio.Play();
    }

    /// <summary>Sets the clip on the member's source and plays it.</summary>
    public static void PlayClip(AudioSource? myAudio, AudioClip? clip)
    {
        if (myAudio == null) return;
        myAudio.Clip = clip;
        myAudio.Play();
    }
}
