using Rockfall.Platform.Audio;

namespace Rockfall.Game.Cannon;

/// <summary>The four bought cannons' own sounds, synthesized once, so each is heard apart from the base cannon's pop.</summary>
public static class CannonVoices
{
    private static AudioClip? zap, plasma, minigun, caboom;

    /// <summary>The zap cannon's loop: an electric buzz, a square hum over crackling noise; a whole number of cycles, so it loops without a click.</summary>
    public static AudioClip ZapLoop => LazyInitializer.EnsureInitialized(ref zap, static () => Synth.Mix("zap-loop",
        Synth.Tone("zap-loop", Wave.Square, 110f, 0.5f, attack: 0.001f, volume: 0.22f),
        Synth.LowPass(Synth.Tone("zap-loop", Wave.Noise, 1f, 0.5f, attack: 0.001f, volume: 0.3f, seed: 11), 2400f)));

    /// <summary>The plasma bolt: a deep falling whoop.</summary>
    public static AudioClip PlasmaShot => LazyInitializer.EnsureInitialized(ref plasma, static () => Synth.Mix("plasma-shot",
        Synth.Tone("plasma-shot", Wave.Sine, 620f, 0.22f, endHz: 160f, attack: 0.002f, decay: 0.08f, volume: 0.55f),
        Synth.Tone("plasma-shot", Wave.Triangle, 1240f, 0.12f, endHz: 300f, attack: 0.001f, decay: 0.03f, volume: 0.2f)));

    /// <summary>The minigun's loop: a rattle of twenty short cracks a second.</summary>
    public static AudioClip MinigunLoop => LazyInitializer.EnsureInitialized(ref minigun, static () =>
    {
        var crack = Synth.Concat("minigun-crack", Synth.Shot("minigun-crack", hz: 700f, seconds: 0.035f, volume: 0.45f, seed: 7),
            Synth.Silence("minigun-crack", 0.015f));
        var cracks = new AudioClip[10];
        Array.Fill(cracks, crack);
        return Synth.Concat("minigun-loop", cracks);
    });

    /// <summary>The mortar's boom: a low thump with a burst of noise.</summary>
    public static AudioClip Caboom => LazyInitializer.EnsureInitialized(ref caboom, static () => Synth.Mix("caboom",
        Synth.Thud("caboom", hz: 70f, seconds: 0.45f, volume: 0.9f, seed: 9),
        Synth.LowPass(Synth.Tone("caboom", Wave.Noise, 1f, 0.3f, attack: 0.001f, decay: 0.07f, volume: 0.5f, seed: 13), 900f)));
}
