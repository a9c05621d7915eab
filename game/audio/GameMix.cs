using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;

namespace Rockfall.Game.Audio;

/// <summary>
/// The game's mix: the level of each group, the music's volume law, the limits and the ducking. The music box's own
/// volumes (0.12 on the start screen and for dimmed music, 0.4 in play after a restore) stay what they are; this is
/// where they become what is heard.
/// </summary>
/// <remarks>
/// Set from recordings of a minute of play with the autoplay bot (bench "mix", three seeds): the whole at -16.4 to
/// -16.8 LUFS with true peaks at -1.7 dBTP, the music 5.4 to 6.3 dB under the effects while they sound, the start tune
/// alone at -18.3 LUFS. With the volume law the music box's 0.12 and 0.4 are 3 dB apart as heard rather than 10.
/// </remarks>
public static class GameMix
{
    /// <summary>Gain of the effects group: the synthesized effects are made near full scale.</summary>
    public const float EffectsLevel = 1f;

    /// <summary>Gain of the music group, applied after the volume law: +1.8 dB, so the tracks (made at -20 dBFS) sit some 5 dB under the effects.</summary>
    public const float MusicLevel = 1.23f;

    /// <summary>
    /// The music's volume law: a source at volume v plays at v^0.3, so the music box's 0.12 and 0.4 are 3 dB apart as
    /// heard: dimmed music is a gentle step down, and music restored after a pause still sits under the effects.
    /// </summary>
    public const float MusicVolumeLaw = 0.3f;

    /// <summary>The effects group never passes -4 dBFS, so a pile-up of hits and bursts cannot swamp the rest.</summary>
    public const float EffectsCeilingDb = -4f;

    /// <summary>The whole mix never passes -1.5 dBFS, which keeps its true peaks under -1 dBTP.</summary>
    public const float CeilingDb = -1.5f;

    /// <summary>The music gives way by this much under the loudest effects.</summary>
    public const float LoudDuckDb = 5f;

    /// <summary>And by up to this much under a busy stretch of effects: half of what they pass <see cref="DuckThresholdDb"/>.</summary>
    public const float BusyDuckDb = 3f;

    /// <summary>The effects' short-term level (dBFS) above which the music starts to give way: only the loudest stretches of play.</summary>
    public const float DuckThresholdDb = -18f;

    /// <summary>Field half-width at which a positional effect is fully to one side, as the rocks' pan uses.</summary>
    public const float PanWidth = 12f;

    public static void Apply(Mixer mixer)
    {
        mixer.EffectsLevel = EffectsLevel;
        mixer.MusicLevel = MusicLevel;
        mixer.MusicVolumeLaw = MusicVolumeLaw;
        mixer.EffectsCeiling = Db(EffectsCeilingDb);
        mixer.Ceiling = Db(CeilingDb);
        mixer.LoudDuck = LoudDuckDb;
        mixer.BusyDuck = BusyDuckDb;
        mixer.DuckThreshold = DuckThresholdDb;
        mixer.PanWidth = PanWidth;
        // The win jingle is one of the loudest moments (the bosses' arrivals are marked where they are made): the music
        // gives way under it while it plays.
        FlowSounds.Win.Loud = true;
    }

    private static float Db(float db) => MathF.Pow(10f, db / 20f);
}
