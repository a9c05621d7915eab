using Rockfall.Game.Audio;
using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Rocks;

/// <summary>Class-wide state of the rocks' voices: when the last strike was heard.</summary>
public sealed class RockVoiceShared
{
    public double lastHit = double.NegativeInfinity;
}

/// <summary>
/// The rock's strike and burst sounds: a quiet tick when a bullet takes hit points (thinned to one every
/// <see cref="hitGap"/> seconds across all rocks, so rapid fire does not turn into noise) and a crack when it bursts,
/// lower the bigger the rock was. They play through the one-shot sounds of the spawner, which outlives the rock.
/// No random draws: the game's own sequence of draws is untouched.
/// </summary>
public sealed class RockVoice : Component
{
    public AudioClip? hitSound, burstSound;
    public float hitVolume = 0.5f;
    public float burstVolume = 0.8f;
    public float hitGap = 0.07f;

    private float lastHp = float.NaN;
    private float size = 1f;
    private bool burst;

    protected override void LateFrame()
    {
        var rock = Get<IamRock>();
        if (rock == null) return;
        if (rock.hp < lastHp)
        {
            if (rock.hp <= 0f) Burst(rock);
            else Hit(rock);
        }
        lastHp = rock.hp;
        if (rock.hp > 0f) size = MathF.Abs(Obj.LossyScale.Y);
    }

    protected override void Destroyed()
    {
        // A burst destroys the rock within the frame of the last strike, before its late step.
        var rock = Get<IamRock>();
        if (rock != null && rock.hp <= 0f) Burst(rock);
    }

    private void Hit(IamRock rock)
    {
        var shared = Host.Shared<RockVoiceShared>();
        var now = Time.RealSinceStart;
        if (now - shared.lastHit < hitGap) return;
        shared.lastHit = now;
        // Smaller rocks tick a little higher.
        Play(hitSound, hitVolume, Math.Clamp(1.5f - 0.08f * size, 0.9f, 1.5f));
    }

    private void Burst(IamRock rock)
    {
        if (burst) return;
        burst = true;
        // Pitch by size: the smallest rocks crack an octave above the biggest.
        Play(burstSound, burstVolume, Math.Clamp(MathF.Sqrt(3f / MathF.Max(size, 0.1f)), 0.6f, 1.7f));
    }

    private void Play(AudioClip? clip, float volume, float pitch)
    {
        if (clip == null) return;
        foreach (var o in Tagged(Tags.RockGenerator))
        {
            var sm = o.Get<SoundManager>();
            if (sm == null) continue;
            sm.volume = volume;
            sm.pitch = pitch;
            sm.pan = Math.Clamp(Obj.Position.X / 12f, -1f, 1f);
            sm.OneShotSound(clip, Obj.Position);
            return;
        }
    }
}
