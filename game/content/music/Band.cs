using Rockfall.Platform.Audio;

namespace Rockfall.Game.Content.Music;

/// <summary>The drum kit every track shares (hats to the right, the open hat to the left), and the way a kit part is played across bars.</summary>
public static class Band
{
    /// <summary>
    /// The level of every game track (-20 dBFS), so no track comes in louder than another, and the most a track may
    /// peak. The mix's music group brings them to what is heard (GameMix).
    /// </summary>
    public const float TrackLoudness = 0.1f, TrackPeak = 0.7f;

    /// <summary>
    /// The start tune is made 4 dB louder than the game tracks: it plays alone, where the tracks play under the
    /// effects at the same music-box volume. Its peaks may reach full scale here; the music group brings them well down.
    /// </summary>
    public const float StartLoudness = 0.16f, StartPeak = 1f;

    /// <summary>A sine thump that drops two and a half octaves in a few milliseconds.</summary>
    public static readonly Instrument Kick = new()
    {
        Name = "kick", Wave = Wave.Sine, HitNote = 31, FollowsKey = false, PitchDrop = 30f, PitchDropTime = 0.022f,
        Attack = 0.001f, Decay = 0.11f, Sustain = 0f, Release = 0.04f, Gain = 1f,
    };

    /// <summary>The snare's crack: a broad band of noise.</summary>
    public static readonly Instrument SnareNoise = new()
    {
        Name = "snare", Wave = Wave.Noise, FollowsKey = false, Filter = FilterMode.BandPass, Cutoff = 2200f,
        Resonance = 0.1f, Attack = 0.001f, Decay = 0.075f, Sustain = 0f, Release = 0.03f, Gain = 0.9f, Echo = 0.15f, Seed = 11,
    };

    /// <summary>The snare's body: a short pitched knock under the crack.</summary>
    public static readonly Instrument SnareBody = new()
    {
        Name = "snare body", Wave = Wave.Triangle, HitNote = 52, FollowsKey = false, PitchDrop = 7f, PitchDropTime = 0.02f,
        Attack = 0.001f, Decay = 0.05f, Sustain = 0f, Release = 0.02f, Gain = 0.55f,
    };

    /// <summary>A closed hi-hat: high noise, gone in a few hundredths of a second.</summary>
    public static readonly Instrument Hat = new()
    {
        Name = "hat", Wave = Wave.Noise, FollowsKey = false, Filter = FilterMode.HighPass, Cutoff = 7500f,
        Attack = 0.0005f, Decay = 0.022f, Sustain = 0f, Release = 0.01f, Gain = 0.32f, Seed = 23, Pan = 0.35f,
    };

    /// <summary>An open hi-hat that hisses for a beat.</summary>
    public static readonly Instrument OpenHat = new()
    {
        Name = "open hat", Wave = Wave.Noise, FollowsKey = false, Filter = FilterMode.HighPass, Cutoff = 6500f,
        Attack = 0.001f, Decay = 0.12f, Sustain = 0f, Release = 0.04f, Gain = 0.22f, Seed = 29, Pan = -0.3f,
    };

    /// <summary>Plays a snare pattern on both layers of the snare.</summary>
    public static void Snare(Song song, string pattern, int fromBar = 0, int toBar = -1)
    {
        song.Add(SnareNoise, pattern, fromBar, toBar);
        song.Add(SnareBody, pattern, fromBar, toBar);
    }
}
