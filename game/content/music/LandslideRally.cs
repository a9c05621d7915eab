/*
 * Lays out a 48-bar song in which the chord parts, the tunes and the drums are placed separately
 * and meet only through their bar numbers. Compose defines the sound of each instrument, then the
 * phrases as text, then where each phrase plays. Chords.Play counts its progression from the first
 * bar of each call, so a tune fits its chords only if it starts a whole number of four-bar passes
 * after that bar.
 */
using Rockfall.Platform.Audio;

namespace Rockfall.Game.Content.Music;

/// <summary>
/// A swung, funky track in D major at 126 beats a minute: syncopated bass, chord stabs with echo, brassy lead.
/// Intro, the theme, a bell interlude, the theme an octave up, a breakdown on bass and drums, a minor bridge, the theme again.
/// </summary>
public static class LandslideRally
{
    public static Song Compose()
    {
        // Written in C major and played a tone higher.
        var song = new Song("Landslide Rally", bpm: 126f, bars: 48, key: 2)
        {
            Swing = 0.18f, EchoSteps = 3f, EchoFeedback = 0.38f, EchoLevel = 0.5f, EchoTone = 2800f, Loudness = Band.TrackLoudness, Peak = Band.TrackPeak,
        };

        // The short decay and release keep the syncopated notes apart.
        var bass = new Instrument
        {
            Name = "funk bass", Wave = Wave.Saw, Body = 0.45f, Attack = 0.002f, Decay = 0.12f, Sustain = 0.35f,
            Release = 0.03f, Cutoff = 380f, Resonance = 0.6f, FilterEnv = 4f, FilterDecay = 0.07f, Gain = 0.5f,
        };
        // Stab and bell are panned to opposite sides, -0.5 and 0.55, with the brass close to the
        // middle.
        var stab = new Instrument
        {
            Name = "stab", Wave = Wave.Saw, Detune = 12f, Attack = 0.003f, Decay = 0.12f, Sustain = 0.3f, Release = 0.08f,
            Cutoff = 1500f, FilterEnv = 2f, FilterDecay = 0.08f, Gain = 0.12f, Echo = 0.5f, Pan = -0.5f,
        };
        var brass = new Instrument
        {
            Name = "brass lead", Wave = Wave.Saw, Detune = 9f, Attack = 0.02f, Decay = 0.3f, Sustain = 0.7f, Release = 0.1f,
            Cutoff = 1400f, FilterEnv = 2.2f, FilterDecay = 0.18f, Vibrato = 15f, VibratoRate = 5f, Gain = 0.26f, Echo = 0.3f, Pan = 0.15f,
        };
        var bell = new Instrument
        {
            Name = "bell", Wave = Wave.Sine, Attack = 0.002f, Decay = 0.3f, Sustain = 0f, Release = 0.2f, Gain = 0.3f, Echo = 0.6f, Pan = 0.55f,
        };

        const string progression = "C G Am F", bridge = "Am Em F G";
        // Has no third, only root, fifth and flat seventh, so one phrase serves major and minor
        // chords alike. Over F it moves up 5: c2, bb2 and g2 become f2, eb3 and c3.
        const string funk = "c2 . . c3 . . c2 . . c2 . c3 . bb2 . g2";
        const string stabMajor = ". . c4+e4+g4 . . . c4+e4+g4 - . . . . . c4+e4+g4 . .", stabMinor = ". . c4+eb4+g4 . . . c4+eb4+g4 - . . . . . c4+eb4+g4 . .";
        // Eight bars, two passes of the progression. The first four stand alone as one full pass,
        // which the octave-up sections rely on.
        const string theme =
            "g4 - c5 - e5 - - - d5 - c5 - d5 - e5 - | d5 - - - b4 - - - g4 - - - . . . . | " +
            "c5 - e5 - a5 - - - g5 - e5 - c5 - e5 - | f5 - - - e5 - - - c5 - - - . . a4 - | " +
            "g5 - - - e5 - g5 - c6 - - - b5 - a5 - | b5 - - - g5 - - - d5 - - - g5 - - - | " +
            "a5 - - - c6 - - - e6 - - - d6 - c6 - | c6 - - - a5 - - - f5 - - - g5 - - -";
        const string bells =
            "e6 . . . g6 . . . . . e6 . d6 . . . | d6 . . . b5 . . . . . d6 . g6 . . . | " +
            "c6 . . . e6 . . . a6 . . . e6 . . . | f6 . . . e6 . . . c6 . . . a5 . . .";
        // Written to the bridge's own chords, Am Em F G, so it belongs only over bars that play
        // them.
        const string bridgeTune =
            "e5 - - - a5 - - - c6 - - - b5 - a5 - | g5 - - - - - - - b5 - - - - - - - | " +
            "a5 - - - c6 - - - f6 - - - e6 - c6 - | d6 - - - - - - - b5 - - - g5 - - -";

        // Intro 0-4, theme 4-12, bells 12-16, theme up 16-20, breakdown 20-24, bridge 24-32, theme 32-40, bells and theme up 40-48.
        Chords.Play(song, bass, funk, funk, progression, 0, 24);
        Chords.Play(song, bass, funk, funk, bridge, 24, 32);
        Chords.Play(song, bass, funk, funk, progression, 32, 48);
        Chords.Play(song, stab, stabMajor, stabMinor, progression, 0, 20);
        // The stabs leave out bars 20 to 24, which leaves the breakdown to the bass and drums.
        Chords.Play(song, stab, stabMajor, stabMinor, bridge, 24, 32);
        Chords.Play(song, stab, stabMajor, stabMinor, progression, 32, 48);

        song.Add(brass, theme, 4, 12);
        song.Add(bell, bells, 12, 16);
        // Four bars take only the first half of the theme. Its top note, a5, becomes a6, then b6
        // with the key's 2 semitones.
        song.Add(brass, theme, 16, 20, transpose: 12);
        // The four-bar tune fills eight bars by playing twice, in step with the two passes of the
        // bridge chords.
        song.Add(brass, bridgeTune, 24, 32);
        song.Add(brass, theme, 32, 40);
        song.Add(bell, bells, 40, 44);
        song.Add(brass, theme, 44, 48, transpose: 12);

        // Kick and snare run unbroken from start to end; the sections differ in their hats.
        song.Add(Band.Kick, "X . . x . . x . . . X . . . . .", 0, 48);
        Band.Snare(song, ". . . . X . . o . o . . X . . o", 0, 48);
        song.Add(Band.Hat, "x o x o x o x o x o x o x o x o", 0, 20);
        song.Add(Band.Hat, "x . x . x . x . x . x . x . x .", 20, 24);
        song.Add(Band.Hat, "x o x o x o x o x o x o x o x o", 24, 48);
        song.Add(Band.OpenHat, ". . . . . . . . . . . . . . x .", 0, 20);
        // The open hat stays out through both the breakdown and the bridge, bars 20 to 32, and
        // returns with the theme.
        song.Add(Band.OpenHat, ". . . . . . . . . . . . . . x .", 32, 48);
        return song;
    }
}
