using Rockfall.Platform.Audio;

namespace Rockfall.Game.Content;

/// <summary>
/// The bosses' sound effects, synthesized once on first use: for each boss an arrival, a hit and a death, and the
/// smashers' landing. Each boss has its own voice: the saucers hum and warble, the crushers clang and boom.
/// </summary>
public static class BossSounds
{
    /// <summary>The three clips a boss plays on its own source.</summary>
    public sealed record Set(AudioClip Appear, AudioClip Damage, AudioClip Die);

    private static Set? one, four, five, two, seven;
    private static AudioClip? smash, stomp, teleport;

    /// <summary>The ember saucer: a rising hum with a shimmer, a glassy ping, and a long falling wail with a boom.</summary>
    public static Set One => LazyInitializer.EnsureInitialized(ref one, static () => new Set(
        Loud(Arrival("one-appear", Wave.Triangle, 110f, 330f, 1.4f, 660f)),
        Ping("one-damage", Wave.Sine, 900f, 620f),
        Demise("one-die", Wave.Triangle, 520f, 60f, 2.2f, 3)));

    /// <summary>The lantern bug: a chirping two-note call, a short buzz, and a sputtering fall.</summary>
    public static Set Four => LazyInitializer.EnsureInitialized(ref four, static () => new Set(
        Loud(Synth.Concat("four-appear",
            Synth.Tone("four-appear", Wave.Square, 440f, 0.16f, endHz: 660f, attack: 0.01f, decay: 0.2f, volume: 0.35f),
            Synth.Tone("four-appear", Wave.Square, 660f, 0.3f, endHz: 990f, attack: 0.01f, decay: 0.25f, volume: 0.35f))),
        Ping("four-damage", Wave.Square, 620f, 420f),
        Demise("four-die", Wave.Square, 700f, 90f, 1.6f, 4)));

    /// <summary>The twin-pod mothership: a deep two-voice drone, a metallic tick, and a heavy descending roar.</summary>
    public static Set Five => LazyInitializer.EnsureInitialized(ref five, static () => new Set(
        Loud(Synth.Mix("five-appear",
            Arrival("five-appear", Wave.Saw, 70f, 140f, 1.8f, 210f),
            Synth.Tone("five-appear", Wave.Sine, 55f, 1.8f, endHz: 110f, attack: 0.4f, decay: 1.2f, volume: 0.5f))),
        Ping("five-damage", Wave.Triangle, 1400f, 1100f),
        Demise("five-die", Wave.Saw, 320f, 40f, 2.6f, 5)));

    /// <summary>The crusher: a charged zap when it shows up, a dull clank, and a grinding collapse.</summary>
    public static Set Two => LazyInitializer.EnsureInitialized(ref two, static () => new Set(
        Loud(Synth.Mix("two-appear", Zap("two-appear", 1.0f), Synth.Thud("two-appear", 80f, 0.6f, 0.7f, seed: 21))),
        Clank("two-damage", 260f, 22),
        Demise("two-die", Wave.Saw, 180f, 30f, 2.0f, 23)));

    /// <summary>The stomper: a pumping low engine, a hollow knock, and a crumbling fall.</summary>
    public static Set Seven => LazyInitializer.EnsureInitialized(ref seven, static () => new Set(
        Loud(Synth.Concat("seven-appear",
            Synth.Thud("seven-appear", 70f, 0.28f, 0.8f, seed: 31),
            Synth.Thud("seven-appear", 90f, 0.28f, 0.8f, seed: 32),
            Synth.Mix("seven-appear", Synth.Thud("seven-appear", 60f, 0.5f, 0.9f, seed: 33),
                Synth.Tone("seven-appear", Wave.Saw, 120f, 0.5f, endHz: 240f, attack: 0.02f, decay: 0.3f, volume: 0.25f)))),
        Clank("seven-damage", 180f, 34),
        Demise("seven-die", Wave.Square, 240f, 35f, 2.2f, 35)));

    /// <summary>The crusher's landing: a boom with a crash of gravel.</summary>
    public static AudioClip Smash => LazyInitializer.EnsureInitialized(ref smash, static () => Landing("smash", 55f, 41));

    /// <summary>The stomper's landing, lower and longer.</summary>
    public static AudioClip Stomp => LazyInitializer.EnsureInitialized(ref stomp, static () => Landing("stomp", 42f, 42));

    /// <summary>The teleport flash: a quick rising zap.</summary>
    public static AudioClip Teleport => LazyInitializer.EnsureInitialized(ref teleport, static () => Zap("teleport", 0.35f));

    private static AudioClip? siren, blast, bigBlast, defeated;

    /// <summary>The warning before a boss: a two-tone wail, rising and falling twice, over a low throb.</summary>
    public static AudioClip Siren => LazyInitializer.EnsureInitialized(ref siren, static () => Loud(Synth.Mix("siren",
        Synth.Concat("siren",
            Synth.Tone("siren", Wave.Saw, 520f, 0.45f, endHz: 780f, attack: 0.04f, volume: 0.3f),
            Synth.Tone("siren", Wave.Saw, 780f, 0.45f, endHz: 520f, attack: 0.01f, decay: 0.5f, volume: 0.3f),
            Synth.Tone("siren", Wave.Saw, 520f, 0.45f, endHz: 780f, attack: 0.04f, volume: 0.3f),
            Synth.Tone("siren", Wave.Saw, 780f, 0.55f, endHz: 480f, attack: 0.01f, decay: 0.35f, volume: 0.3f)),
        Synth.LowPass(Synth.Tone("siren", Wave.Square, 55f, 1.9f, attack: 0.05f, decay: 1.4f, volume: 0.35f), 400f))));

    /// <summary>One blast of a boss's break-up: a short boom with a crackle.</summary>
    public static AudioClip Blast => LazyInitializer.EnsureInitialized(ref blast, static () => Synth.Mix("blast",
        Synth.Thud("blast", 70f, 0.45f, 0.9f, seed: 51),
        Synth.Scale(Synth.LowPass(Synth.Tone("blast", Wave.Noise, 6000f, 0.4f, attack: 0.002f, decay: 0.09f, volume: 0.7f, seed: 52), 3200f), 0.8f)));

    /// <summary>The last blast: a deep, long boom that rolls away, with a rush of debris.</summary>
    public static AudioClip BigBlast => LazyInitializer.EnsureInitialized(ref bigBlast, static () => Synth.Mix("big-blast",
        Synth.Thud("big-blast", 40f, 1.4f, 1f, seed: 53),
        Synth.Scale(Synth.LowPass(Synth.Tone("big-blast", Wave.Noise, 5000f, 1.2f, attack: 0.003f, decay: 0.3f, volume: 0.8f, seed: 54), 1800f), 0.9f),
        Synth.Scale(Synth.Whoosh("big-blast", 1.3f, 150f, 1200f, 0.6f, 55), 0.6f)));

    /// <summary>The sting under "BOSS DEFEATED!": a bright rising arpeggio that lands on a held chord.</summary>
    public static AudioClip Defeated => LazyInitializer.EnsureInitialized(ref defeated, static () => Synth.Concat("defeated",
        Synth.Tone("defeated", Wave.Square, 523f, 0.11f, attack: 0.005f, decay: 0.1f, volume: 0.3f),
        Synth.Tone("defeated", Wave.Square, 659f, 0.11f, attack: 0.005f, decay: 0.1f, volume: 0.3f),
        Synth.Tone("defeated", Wave.Square, 784f, 0.11f, attack: 0.005f, decay: 0.1f, volume: 0.3f),
        Synth.Mix("defeated",
            Synth.Tone("defeated", Wave.Square, 1047f, 0.9f, attack: 0.005f, decay: 0.5f, volume: 0.28f),
            Synth.Tone("defeated", Wave.Triangle, 784f, 0.9f, attack: 0.01f, decay: 0.6f, volume: 0.3f),
            Synth.Tone("defeated", Wave.Triangle, 523f, 0.9f, attack: 0.01f, decay: 0.7f, volume: 0.3f))));

    private static AudioClip Arrival(string name, Wave wave, float fromHz, float toHz, float seconds, float shimmerHz) =>
        Synth.Mix(name,
            Synth.Tone(name, wave, fromHz, seconds, endHz: toHz, attack: seconds * 0.5f, decay: seconds * 0.5f, volume: 0.45f),
            Synth.Tone(name, Wave.Sine, shimmerHz, seconds, endHz: shimmerHz * 1.5f, attack: seconds * 0.7f, decay: seconds * 0.3f, volume: 0.18f));

    private static AudioClip Ping(string name, Wave wave, float hz, float endHz) =>
        Synth.LowPass(Synth.Tone(name, wave, hz, 0.12f, endHz: endHz, attack: 0.001f, decay: 0.04f, volume: 0.5f), hz * 5f);

    private static AudioClip Clank(string name, float hz, int seed) =>
        Synth.Mix(name,
            Synth.Ting(name, hz * 3.1f, 0.18f, 0.35f, ratio: 1.41f),
            Synth.Scale(Synth.Thud(name, hz, 0.14f, 0.6f, seed), 0.8f));

    private static AudioClip Demise(string name, Wave wave, float fromHz, float toHz, float seconds, int seed) =>
        Synth.Mix(name,
            Synth.LowPass(Synth.Tone(name, wave, fromHz, seconds, endHz: toHz, attack: 0.01f, decay: seconds * 0.45f, volume: 0.5f), fromHz * 4f),
            Synth.Concat(name, Synth.Silence(name, 0.15f), Landing(name, 50f, seed)),
            Synth.Scale(Synth.Whoosh(name, seconds * 0.8f, 200f, 1800f, 0.5f, seed), 0.6f));

    private static AudioClip Landing(string name, float hz, int seed) =>
        Synth.Mix(name,
            Synth.Thud(name, hz, 0.7f, 1f, seed),
            Synth.Scale(Synth.LowPass(Synth.Tone(name, Wave.Noise, 8000f, 0.5f, attack: 0.002f, decay: 0.12f, volume: 0.6f, seed: seed), 2500f), 0.7f));

    private static AudioClip Zap(string name, float seconds) =>
        Synth.Mix(name,
            Synth.Tone(name, Wave.Saw, 200f, seconds, endHz: 1600f, attack: 0.005f, decay: seconds * 0.5f, volume: 0.3f),
            Synth.Scale(Synth.Whoosh(name, seconds, 600f, 5000f, 0.5f, 9), 0.5f));

    // A boss's arrival is one of the loudest moments: the music gives way under it while it plays.
    private static AudioClip Loud(AudioClip clip)
    {
        clip.Loud = true;
        return clip;
    }
}
