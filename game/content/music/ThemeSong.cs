/*
 * Builds a 24-bar tune in three eight-bar sections: Compose sets up the song and three
 * instruments, writes the phrases as text, then places them by bar range, the end bar excluded.
 * Sixteen marks make a bar. Bass and pluck patterns are written on C and follow the chords through
 * Chords.Play, while the bell and drums are added directly. The outer sections share one melody
 * and accompaniment, so editing those phrases changes both.
 */
using Rockfall.Platform.Audio;

namespace Rockfall.Game.Content.Music;

/// <summary>
/// The start-screen tune: an easy-going bell melody in C major over a plucked arpeggio, 112 beats a minute; the tune,
/// a quieter middle in A minor, the tune an octave up.
/// </summary>
public static class ThemeSong
{
    public static Song Compose()
    {
        var song = new Song("Rockfall Theme", bpm: 112f, bars: 24, key: 0)
        {
            EchoSteps = 3f, EchoFeedback = 0.4f, EchoLevel = 0.55f, EchoTone = 3000f, Loudness = Band.StartLoudness, Peak = Band.StartPeak,
        };

        var bell = new Instrument
        {
            Name = "bell", Wave = Wave.Triangle, Attack = 0.004f, Decay = 0.35f, Sustain = 0.25f,
            Release = 0.15f, Vibrato = 12f, Gain = 0.5f, Echo = 0.45f, Pan = 0.2f,
        };
        // No sustain, and a decay of 0.16 s against 0.27 s between plucked notes (two steps at 112
        // beats a minute), so each one fades before the next.
        var pluck = new Instrument
        {
            Name = "pluck", Wave = Wave.Square, PulseWidth = 0.3f, Attack = 0.002f, Decay = 0.16f, Sustain = 0f,
            Release = 0.08f, Cutoff = 900f, FilterEnv = 3f, FilterDecay = 0.06f, Gain = 0.26f, Echo = 0.35f, Pan = -0.4f,
        };
        var bass = new Instrument
        {
            Name = "soft bass", Wave = Wave.Triangle, Body = 0.4f, Attack = 0.004f, Decay = 0.3f, Sustain = 0.6f,
            Release = 0.06f, Cutoff = 900f, Gain = 0.55f,
        };

        // Eight chords fill a section at one bar each, but the middle has only four.
        const string progression = "C Em F G C Am F G", middle = "Am F C G";
        // The bass uses root, octave and fifth, which suit major and minor alike. The pluck needs
        // a second version with eb for e.
        const string walk = "c2 - - . c2 - . c3 . . g2 - . . c2 .", plucked = "c4 . e4 . g4 . c5 . e5 . c5 . g4 . e4 .", pluckedMinor = "c4 . eb4 . g4 . c5 . eb5 . c5 . g4 . eb4 .";
        const string tune =
            "e5 - - - g5 - - - c6 - - - g5 - e5 - | d5 - - - e5 - - - b4 - - - . . . . | " +
            "a4 - - - c5 - - - f5 - - - e5 - d5 - | d5 - - - - - - - b4 - - - d5 - - - | " +
            "e5 - - - g5 - - - c6 - - - d6 - e6 - | c6 - - - - - b5 - a5 - - - e5 - - - | " +
            "f5 - - - a5 - - - c6 - - - a5 - f5 - | g5 - - - - - - - d5 - - - b4 - d5 -";
        // Ends on half a bar of rest, a breath before the tune returns at bar 16.
        const string song2 =
            "a5 - - - - - - - e5 - - - a5 - c6 - | a5 - - - - - - - f5 - - - - - - - | " +
            "g5 - - - - - - - e5 - - - g5 - c6 - | b5 - - - - - - - d6 - - - - - - - | " +
            "c6 - - - - - - - a5 - - - c6 - e6 - | f6 - - - - - e6 - d6 - - - c6 - - - | " +
            "e6 - - - - - d6 - c6 - - - g5 - - - | b5 - - - - - - - . . . . . . . .";

        // The tune 0-8, a quieter middle in A minor 8-16, the tune again a little brighter 16-24.
        Chords.Play(song, bass, walk, walk, progression, 0, 8);
        // Two bars for each chord stretch Am F C G over all eight bars. The pluck below needs the
        // same value, or the two would play different chords.
        Chords.Play(song, bass, "c2 - - - - - - - c2 - - - - - - -", "c2 - - - - - - - c2 - - - - - - -", middle, 8, 16, barsEach: 2);
        Chords.Play(song, bass, walk, walk, progression, 16, 24);
        Chords.Play(song, pluck, plucked, pluckedMinor, progression, 0, 8);
        Chords.Play(song, pluck, plucked, pluckedMinor, middle, 8, 16, barsEach: 2);
        Chords.Play(song, pluck, plucked, pluckedMinor, progression, 16, 24);

        song.Add(bell, tune, 0, 8);
        // An octave below the written notes, so the range e5 to f6 sounds as e4 to f5, under the
        // tune on either side.
        song.Add(bell, song2, 8, 16, transpose: -12);
        song.Add(bell, tune, 16, 24, transpose: 12);

        song.Add(Band.Kick, "x . . . . . . . x . . . . . . .", 0, 8);
        // One kick a bar and no snare make the middle quieter, while the offbeat hat runs through
        // all 24 bars to keep the pulse.
        song.Add(Band.Kick, "x . . . . . . . . . . . . . . .", 8, 16);
        song.Add(Band.Kick, "x . . . . . . . x . . . . . . .", 16, 24);
        song.Add(Band.Hat, ". . o . . . o . . . o . . . o .", 0, 24);
        // Waits two bars so the opening starts lighter; the return at 16 has the snare from its
        // first bar.
        Band.Snare(song, ". . . . . . . . . . . . o . . .", 2, 8);
        Band.Snare(song, ". . . . . . . . . . . . o . . .", 16, 24);
        return song;
    }
}
