using Rockfall.Platform.Audio;

namespace Rockfall.Game.Content;

/// <summary>
/// The swarms' sound effects, synthesized once: the grid swarm's buzzing arrival, pops and dive swoops, and the
/// ring swarm's shimmering arrival, glassy hits and deep bursts.
/// </summary>
public static class SwarmSounds
{
    private static AudioClip? gridAppear, gridDie, diveDown, diveUp, ringAppear, ringDie, ringDamage;

    /// <summary>The grid swarm arrives: a buzzing two-voice chord that climbs an octave, over a rush of air.</summary>
    public static AudioClip GridAppear => LazyInitializer.EnsureInitialized(ref gridAppear, static () => Loud(Synth.Scale(Synth.Mix("grid-appear",
        Synth.LowPass(Synth.Tone("grid-appear", Wave.Saw, 196f, 0.9f, endHz: 392f, attack: 0.08f, decay: 0.45f, volume: 0.5f), 2400f),
        Synth.LowPass(Synth.Tone("grid-appear", Wave.Square, 294f, 0.9f, endHz: 588f, attack: 0.1f, decay: 0.4f, volume: 0.3f), 2000f),
        Synth.Whoosh("grid-appear", 0.8f, 250f, 1800f, 0.4f, seed: 11)), 0.7f)));

    /// <summary>A grid member bursts: a snappy pop that falls away.</summary>
    public static AudioClip GridDie => LazyInitializer.EnsureInitialized(ref gridDie, static () => Synth.Scale(Synth.Mix("grid-die",
        Synth.Shot("grid-die", hz: 760f, seconds: 0.22f, volume: 0.8f, seed: 13),
        Synth.LowPass(Synth.Tone("grid-die", Wave.Noise, 44100f, 0.35f, attack: 0.001f, decay: 0.08f, volume: 0.6f, seed: 17), 3000f)), 0.8f));

    /// <summary>A member peels off and swoops down: a falling whine.</summary>
    public static AudioClip DiveDown => LazyInitializer.EnsureInitialized(ref diveDown, static () => Synth.Scale(Synth.Mix("dive-down",
        Synth.LowPass(Synth.Tone("dive-down", Wave.Triangle, 1400f, 1.1f, endHz: 260f, attack: 0.05f, decay: 0.7f, volume: 0.6f), 3000f),
        Synth.Whoosh("dive-down", 1.0f, 400f, 2200f, 0.25f, seed: 19)), 0.7f));

    /// <summary>And climbs back: a rising whine.</summary>
    public static AudioClip DiveUp => LazyInitializer.EnsureInitialized(ref diveUp, static () => Synth.Scale(Synth.Mix("dive-up",
        Synth.LowPass(Synth.Tone("dive-up", Wave.Triangle, 300f, 1.0f, endHz: 1100f, attack: 0.15f, decay: 0.6f, volume: 0.6f), 3000f),
        Synth.Whoosh("dive-up", 0.9f, 300f, 1600f, 0.2f, seed: 23)), 0.65f));

    /// <summary>The ring swarm arrives: bell notes climbing a minor arpeggio over a low hum.</summary>
    public static AudioClip RingAppear => LazyInitializer.EnsureInitialized(ref ringAppear, static () => Loud(Synth.Scale(Synth.Mix("ring-appear",
        Synth.Tone("ring-appear", Wave.Sine, 110f, 1.4f, endHz: 220f, attack: 0.2f, decay: 0.7f, volume: 0.5f),
        Bell(0f, 440f), Bell(0.12f, 523.25f), Bell(0.24f, 659.25f), Bell(0.36f, 880f), Bell(0.48f, 1046.5f)), 0.75f)));

    /// <summary>A ring member bursts: a deep thump with a glassy shatter on top.</summary>
    public static AudioClip RingDie => LazyInitializer.EnsureInitialized(ref ringDie, static () => Synth.Scale(Synth.Mix("ring-die",
        Synth.Thud("ring-die", hz: 72f, seconds: 0.7f, volume: 1f, seed: 29),
        Synth.Tone("ring-die", Wave.Sine, 900f, 0.9f, endHz: 120f, attack: 0.002f, decay: 0.35f, volume: 0.35f),
        Synth.LowPass(Synth.Tone("ring-die", Wave.Noise, 44100f, 0.5f, attack: 0.001f, decay: 0.12f, volume: 0.5f, seed: 31), 6000f)), 0.85f));

    /// <summary>A bullet strikes a ring member: a short glassy tick (played at pitch 1 to 2).</summary>
    public static AudioClip RingDamage => LazyInitializer.EnsureInitialized(ref ringDamage, static () => Synth.Ting("ring-damage", hz: 1250f, seconds: 0.09f, volume: 0.4f, ratio: 2.3f));

    private static AudioClip Bell(float at, float hz)
    {
        var note = Synth.Ting("ring-appear", hz, 0.6f, 0.35f);
        return at <= 0f ? note : Synth.Concat("ring-appear", Synth.Silence("ring-appear", at), note);
    }

    // A swarm's arrival is one of the loudest moments: the music gives way under it while it plays.
    private static AudioClip Loud(AudioClip clip)
    {
        clip.Loud = true;
        return clip;
    }
}
