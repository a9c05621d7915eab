using Rockfall.Platform.Audio;

namespace Rockfall.Game.Content;

/// <summary>
/// The playfield's sound effects, synthesized once: the shot, three ground thuds and three coin clinks, the rocks'
/// hit and burst, the pick-up. Each is limited in how many of it sound at once and varies a little from play to play,
/// so that rapid fire stays a run of distinct sounds rather than a wash of noise.
/// </summary>
public static class GameSounds
{
    private static AudioClip? shot;
    private static AudioClip[]? thuds, clinks;

    /// <summary>A short bright blip; the cannon plays it at pitch 1.6 to 2.4, so it is made low and short.</summary>
    public static AudioClip Shot => LazyInitializer.EnsureInitialized(ref shot, static () =>
        Limited(Synth.Shot("shot", hz: 520f, seconds: 0.09f, volume: 0.35f, seed: 3), voices: 3, pitch: 0f, level: 1.5f));

    /// <summary>Three low thuds of a rock landing (the rock varies the pitch 0.6 to 1.2 on top).</summary>
    public static IReadOnlyList<AudioClip> Thuds => LazyInitializer.EnsureInitialized(ref thuds, static () => new[]
    {
        Limited(Synth.Thud("thud1", hz: 120f, seconds: 0.26f, volume: 0.75f, seed: 5), voices: 3, pitch: 0f, level: 2f),
        Limited(Synth.Thud("thud2", hz: 98f, seconds: 0.3f, volume: 0.75f, seed: 6), voices: 3, pitch: 0f, level: 2f),
        Limited(Synth.Thud("thud3", hz: 140f, seconds: 0.24f, volume: 0.7f, seed: 7), voices: 3, pitch: 0f, level: 2f),
    });

    private static AudioClip? hit, burst, pickup;

    /// <summary>A bullet striking a rock: a tiny dry tick, quiet, since rapid fire makes many; mostly tone, a breath of noise.</summary>
    public static AudioClip Hit => LazyInitializer.EnsureInitialized(ref hit, static () => Limited(Synth.Scale(Synth.Mix("hit",
        Synth.Tone("hit", Wave.Triangle, 1700f, 0.05f, endHz: 700f, attack: 0.001f, decay: 0.012f, volume: 1f),
        Dull(Synth.Tone("hit", Wave.Noise, Synth.Rate, 0.015f, attack: 0.0005f, decay: 0.003f, volume: 0.4f, seed: 11), 3500f)), 0.22f),
        voices: 2, pitch: 1f, level: 2f));

    /// <summary>
    /// A rock bursting: a short crack over a low thump; the rock pitches it by its size. The crack is brief and
    /// kept under 2 kHz, so a string of bursts is heard as thumps rather than hiss.
    /// </summary>
    public static AudioClip Burst => LazyInitializer.EnsureInitialized(ref burst, static () => Limited(Synth.Scale(Synth.Mix("burst",
        Synth.Thud("burst", hz: 150f, seconds: 0.34f, volume: 1f, seed: 13),
        Dull(Synth.Tone("burst", Wave.Noise, Synth.Rate, 0.08f, attack: 0.001f, decay: 0.02f, volume: 0.6f, seed: 17), 2000f)), 0.5f),
        voices: 3, pitch: 0.7f, level: 1.5f));

    /// <summary>A coin picked up: a short ting that rises; quick pick-ups step its pitch up.</summary>
    public static AudioClip Pickup => LazyInitializer.EnsureInitialized(ref pickup, static () => Limited(Synth.Scale(Synth.Mix("pickup",
        Synth.Tone("pickup", Wave.Sine, 1319f, 0.16f, endHz: 1976f, attack: 0.002f, decay: 0.06f, volume: 1f),
        Synth.Tone("pickup", Wave.Sine, 3951f, 0.1f, attack: 0.001f, decay: 0.02f, volume: 0.3f)), 0.3f), voices: 3, pitch: 0f, level: 1f));

    /// <summary>Three metallic clinks of a coin landing.</summary>
    public static IReadOnlyList<AudioClip> Clinks => LazyInitializer.EnsureInitialized(ref clinks, static () => new[]
    {
        Limited(Synth.Ting("clink1", hz: 2093f, seconds: 0.3f, volume: 0.35f, ratio: 2.76f), voices: 2, pitch: 0f, level: 1.5f),
        Limited(Synth.Ting("clink2", hz: 2349f, seconds: 0.28f, volume: 0.35f, ratio: 2.4f), voices: 2, pitch: 0f, level: 1.5f),
        Limited(Synth.Ting("clink3", hz: 2637f, seconds: 0.26f, volume: 0.35f, ratio: 3.1f), voices: 2, pitch: 0f, level: 1.5f),
    });

    /// <summary>At most <paramref name="voices"/> of the clip at once, each play up to <paramref name="pitch"/> semitones and <paramref name="level"/> dB away from the last.</summary>
    private static AudioClip Limited(AudioClip clip, int voices, float pitch, float level)
    {
        clip.MaxVoices = voices;
        clip.PitchVariety = pitch;
        clip.LevelVariety = level;
        return clip;
    }

    // Two poles of low-pass: the noise of a crack loses its hiss, not only its top.
    private static AudioClip Dull(AudioClip clip, float hz) => Synth.LowPass(Synth.LowPass(clip, hz), hz);
}
