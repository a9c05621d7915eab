/*
 * Scores a 24-bar loop in three sections of eight bars: arpeggio alone over the bass, then a first
 * and a second lead melody. The harmony comes from Chords.Play, which shifts one-bar phrases to
 * each chord, while the leads are written out in full and must be kept in step with the
 * progression by hand. GameMusic takes the returned song and renders it in its turn after RockHop.
 */
using Rockfall.Platform;

namespace Rockfall.Game.Content;

/// <summary>A fast chiptune track in E minor at 160 beats a minute: pulse-wave arpeggios, a galloping bass, a broken beat.</summary>
public static class PebbleStorm
{
    public static Song Compose()
    {
        // Written in A minor and played a fourth lower.
        var song = new Song("Pebble Storm", bpm: 160f, bars: 24, key: -5)
        {
            EchoSteps = 2f, EchoFeedback = 0.25f, EchoLevel = 0.35f, EchoTone = 5000f, Loudness = Band.TrackLoudness, Peak = Band.TrackPeak,
        };

        var bass = new Instrument
        {
            Name = "pulse bass", Wave = Wave.Square, PulseWidth = 0.4f, Body = 0.35f, Attack = 0.002f, Decay = 0.1f,
            Sustain = 0.4f, Release = 0.02f, Cutoff = 700f, FilterEnv = 2f, FilterDecay = 0.05f, Gain = 0.42f,
        };
        var chip = new Instrument
        {
            Name = "chip arp", Wave = Wave.Square, PulseWidth = 0.25f, Attack = 0.001f, Decay = 0.07f, Sustain = 0.2f,
            Release = 0.02f, Cutoff = 6000f, Gain = 0.16f, Echo = 0.3f,
        };
        var lead = new Instrument
        {
            Name = "chip lead", Wave = Wave.Square, PulseWidth = 0.5f, Attack = 0.003f, Decay = 0.2f, Sustain = 0.7f,
            Release = 0.04f, Cutoff = 5000f, Vibrato = 30f, VibratoRate = 6.5f, Gain = 0.28f, Echo = 0.3f,
        };

        // E has no "m", so it takes the major phrases: shifted by 4, c5 e5 g5 becomes e5 g#5 b5,
        // which agrees with the g#5 in the lead's fourth bar. Writing Em here would set g against
        // that g#.
        const string progression = "Am G F E";
        Chords.Play(song, bass, "c3 . c3 c3 c4 . c3 c3 c3 . c3 c3 c4 . c3 c4", "c3 . c3 c3 c4 . c3 c3 c3 . c3 c3 c4 . c3 c4", progression, 0, 24);
        Chords.Play(song, chip, "c5 e5 g5 c6 g5 e5 c5 e5 g5 c6 g5 e5 c5 e5 g5 e5",
            "c5 eb5 g5 c6 g5 eb5 c5 eb5 g5 c6 g5 eb5 c5 eb5 g5 eb5", progression, 0, 8);
        // From bar 8 the arpeggio drops an octave to make room for the lead. Its highest written
        // note is g4 raised by 5 on F, which is c5, the lowest note the lead plays.
        Chords.Play(song, chip, "c4 e4 g4 e4 c4 e4 g4 e4 c4 e4 g4 e4 c4 e4 g4 e4",
            "c4 eb4 g4 eb4 c4 eb4 g4 eb4 c4 eb4 g4 eb4 c4 eb4 g4 eb4", progression, 8, 24);

        song.Add(lead,
            "e5 . e5 . a5 - - . g5 . a5 . b5 - c6 . | b5 - - . g5 . d5 . g5 . a5 . b5 - - . | " +
            "a5 - - . f5 . c5 . f5 . g5 . a5 . c6 . | b5 - - - g#5 - - - e5 - - - . . . . | " +
            "a5 . c6 . e6 - - . d6 . c6 . b5 . c6 . | d6 - - . b5 . g5 . b5 . c6 . d6 - - . | " +
            "c6 - - . a5 . f5 . a5 . b5 . c6 . e6 . | e6 - - - d6 - - - b5 - - - g#5 - - -", 8, 16);
        // Eight bars again, two passes of the progression, ending over E so that the loop resolves
        // to Am at bar 0.
        song.Add(lead,
            "a5 - - - - - e5 - a5 - - - c6 - - - | b5 - - - - - g5 - d6 - - - b5 - - - | " +
            "c6 - - - - - a5 - f6 - - - e6 - - - | e6 - - - - - - - g#5 - - - b5 - - - | " +
            "a5 - - - - - e5 - a5 - - - c6 - e6 - | d6 - - - - - b5 - g5 - - - b5 - d6 - | " +
            "c6 - - - a5 - - - f5 - - - a5 - c6 - | b5 - - - - - - - . . . . e5 - - -", 16, 24);

        song.Add(Band.Kick, "X . . . . . x . . . X . . . . .", 0, 24);
        Band.Snare(song, ". . . . X . . . . . . . X . . o", 0, 24);
        // Hats wait until bar 4, so the loop's restart thins the beat again for four bars.
        song.Add(Band.Hat, "x o x o x o x o x o x o x o x o", 4, 24);
        song.Add(Band.OpenHat, ". . . . . . . . . . . . . . x .", 4, 24);
        return song;
    }
}
