/*
 * Composes a 64-bar song from eight-bar blocks, each two passes of a four-chord progression. Bass
 * and arpeggio are one-bar phrases written on C that Chords.Play moves to each chord, while the
 * lead tunes are written out in full against those chords. Changing a progression therefore moves
 * the backing but not the tune above it, and the two must be edited together. The key setting then
 * lowers the pitched parts by 5 semitones.
 */
using Rockfall.Platform.Audio;

namespace Rockfall.Game.Content.Music;

/// <summary>
/// A fast chiptune track in E minor at 160 beats a minute: pulse-wave arpeggios, a galloping bass, a broken beat.
/// Intro on the arpeggio, verse, chorus, a half-time break, a second verse in the relative major, the chorus twice.
/// </summary>
public static class PebbleStorm
{
    public static Song Compose()
    {
        // Written in A minor and played a fourth lower.
        var song = new Song("Pebble Storm", bpm: 160f, bars: 64, key: -5)
        {
            EchoSteps = 2f, EchoFeedback = 0.25f, EchoLevel = 0.35f, EchoTone = 5000f, Loudness = Band.TrackLoudness, Peak = Band.TrackPeak,
        };

        var bass = new Instrument
        {
            Name = "pulse bass", Wave = Wave.Square, PulseWidth = 0.4f, Body = 0.35f, Attack = 0.002f, Decay = 0.1f,
            Sustain = 0.4f, Release = 0.02f, Cutoff = 700f, FilterEnv = 2f, FilterDecay = 0.05f, Gain = 0.42f,
        };
        // Quick decay to a low sustain makes each of the sixteen notes in a bar a separate pluck.
        // The narrow pulse is thinner than the lead's even square, and the two are panned apart.
        var chip = new Instrument
        {
            Name = "chip arp", Wave = Wave.Square, PulseWidth = 0.25f, Attack = 0.001f, Decay = 0.07f, Sustain = 0.2f,
            Release = 0.02f, Cutoff = 6000f, Gain = 0.16f, Echo = 0.3f, Pan = -0.4f,
        };
        var lead = new Instrument
        {
            Name = "chip lead", Wave = Wave.Square, PulseWidth = 0.5f, Attack = 0.003f, Decay = 0.2f, Sustain = 0.7f,
            Release = 0.04f, Cutoff = 5000f, Vibrato = 30f, VibratoRate = 6.5f, Gain = 0.28f, Echo = 0.3f, Pan = 0.25f,
        };

        // E has no "m", so it takes the major phrase: c, e, g moved up 4 gives e, g#, b. That g#
        // is the one the verse and chorus tunes use over this chord.
        const string progression = "Am G F E", major = "F G C Am";
        // Uses only the root and its octave, so the same text is passed for major and minor
        // chords.
        const string gallop = "c3 . c3 c3 c4 . c3 c3 c3 . c3 c3 c4 . c3 c4";
        // The same arpeggio shape one octave above the low pair below. The high pair plays where
        // there is no lead, and again in the last chorus, where the lead itself goes up an octave.
        const string highMajor = "c5 e5 g5 c6 g5 e5 c5 e5 g5 c6 g5 e5 c5 e5 g5 e5", highMinor = "c5 eb5 g5 c6 g5 eb5 c5 eb5 g5 c6 g5 eb5 c5 eb5 g5 eb5";
        const string lowMajor = "c4 e4 g4 e4 c4 e4 g4 e4 c4 e4 g4 e4 c4 e4 g4 e4", lowMinor = "c4 eb4 g4 eb4 c4 eb4 g4 eb4 c4 eb4 g4 eb4 c4 eb4 g4 eb4";
        const string verse =
            "e5 . e5 . a5 - - . g5 . a5 . b5 - c6 . | b5 - - . g5 . d5 . g5 . a5 . b5 - - . | " +
            "a5 - - . f5 . c5 . f5 . g5 . a5 . c6 . | b5 - - - g#5 - - - e5 - - - . . . . | " +
            "a5 . c6 . e6 - - . d6 . c6 . b5 . c6 . | d6 - - . b5 . g5 . b5 . c6 . d6 - - . | " +
            "c6 - - . a5 . f5 . a5 . b5 . c6 . e6 . | e6 - - - d6 - - - b5 - - - g#5 - - -";
        const string chorus =
            "a5 - - - - - e5 - a5 - - - c6 - - - | b5 - - - - - g5 - d6 - - - b5 - - - | " +
            "c6 - - - - - a5 - f6 - - - e6 - - - | e6 - - - - - - - g#5 - - - b5 - - - | " +
            "a5 - - - - - e5 - a5 - - - c6 - e6 - | d6 - - - - - b5 - g5 - - - b5 - d6 - | " +
            "c6 - - - a5 - - - f5 - - - a5 - c6 - | b5 - - - - - - - . . . . e5 - - -";
        // Written an octave above where it is played, so it needs the transpose of -12 given where
        // it is added. Its top note, c7, comes down to c6, and the key makes it g5.
        const string verseTwo =
            "c6 . a5 . f5 - - . a5 . c6 . f6 - e6 . | d6 - - . b5 . g5 . b5 . d6 . g6 - - . | " +
            "e6 - - . c6 . g5 . c6 . e6 . g6 . e6 . | e6 - - - c6 - - - a5 - - - . . . . | " +
            "f6 . e6 . c6 - - . a5 . c6 . f6 . a6 . | g6 - - . d6 . b5 . d6 . g6 . b6 - - . | " +
            "g6 - - . e6 . c6 . e6 . g6 . c7 . g6 . | e6 - - - - - - - . . . . . . . .";

        // Intro 0-8, verse 8-16, chorus 16-24, break 24-32, second verse 32-40, verse 40-48, chorus 48-56 and 56-64.
        Chords.Play(song, bass, gallop, gallop, progression, 0, 24);
        // Two long notes a bar replace the gallop, which makes the half-time feel together with
        // the thinner drums.
        Chords.Play(song, bass, "c3 - - - - - - - c3 - - - - - - -", "c3 - - - - - - - c3 - - - - - - -", progression, 24, 32);
        // The second verse has its own progression, starting on F; the bass and the arpeggio must
        // both switch to it for these eight bars.
        Chords.Play(song, bass, gallop, gallop, major, 32, 40);
        Chords.Play(song, bass, gallop, gallop, progression, 40, 64);
        Chords.Play(song, chip, highMajor, highMinor, progression, 0, 8);
        Chords.Play(song, chip, lowMajor, lowMinor, progression, 8, 24);
        Chords.Play(song, chip, highMajor, highMinor, progression, 24, 32);
        Chords.Play(song, chip, lowMajor, lowMinor, major, 32, 40);
        Chords.Play(song, chip, lowMajor, lowMinor, progression, 40, 56);
        Chords.Play(song, chip, highMajor, highMinor, progression, 56, 64);

        song.Add(lead, verse, 8, 16);
        song.Add(lead, chorus, 16, 24);
        song.Add(lead, verseTwo, 32, 40, transpose: -12);
        song.Add(lead, verse, 40, 48);
        song.Add(lead, chorus, 48, 56);
        // The top note, f6, becomes f7, then c7 in the sounding key.
        song.Add(lead, chorus, 56, 64, transpose: 12);

        song.Add(Band.Kick, "X . . . . . x . . . X . . . . .", 0, 24);
        song.Add(Band.Kick, "X . . . . . . . X . . . . . . .", 24, 32);
        song.Add(Band.Kick, "X . . . . . x . . . X . . . . .", 32, 64);
        Band.Snare(song, ". . . . X . . . . . . . X . . o", 0, 24);
        Band.Snare(song, ". . . . . . . . X . . . . . . .", 24, 32);
        Band.Snare(song, ". . . . X . . . . . . . X . . o", 32, 64);
        // Hats enter halfway through the intro, four bars after kick and snare.
        song.Add(Band.Hat, "x o x o x o x o x o x o x o x o", 4, 24);
        song.Add(Band.Hat, "x . x . x . x . x . x . x . x .", 24, 32);
        song.Add(Band.Hat, "x o x o x o x o x o x o x o x o", 32, 64);
        song.Add(Band.OpenHat, ". . . . . . . . . . . . . . x .", 4, 24);
        // The open hat is silent from the break until the final choruses.
        song.Add(Band.OpenHat, ". . . . . . . . . . . . . . x .", 48, 64);
        // Fills lead into the verse at 8, the break at 24, the second verse at 32 and the chorus
        // at 48. They are added to the snare part already given for those bars, so in bars 7, 23
        // and 47 both have a hit on steps 13 and 16.
        foreach (var bar in new[] { 7, 23, 31, 47 }) Band.Snare(song, ". . . . . . . . . . o . x x X X", bar, bar + 1);
        return song;
    }
}
