/*
 * Builds a 56-bar looping track in one pass: Compose creates the song, defines three instruments,
 * writes phrases as text and places them on bar ranges. A bar is 16 marks, so phrases must stay
 * multiples of 16, and a range stops before its second number. Chords.Play fits the bass and
 * arpeggio patterns, written on C, to a chord progression, while song.Add places lead and drum
 * phrases directly. The section boundaries are repeated in each part's ranges, so moving one means
 * changing bass, arpeggio, lead and drums together.
 */
using Rockfall.Platform.Audio;

namespace Rockfall.Game.Content.Music;

/// <summary>
/// A driving four-on-the-floor track in A minor at 140 beats a minute: saw bass, square lead, bright arpeggio.
/// Intro, two verses of the theme, a break on the arpeggio alone, a bridge in F, the theme an octave up, an outro.
/// </summary>
public static class RockHop
{
    public static Song Compose()
    {
        var song = new Song("Rock Hop", bpm: 140f, bars: 56, key: 0)
        {
            EchoSteps = 3f, EchoFeedback = 0.3f, EchoLevel = 0.45f, EchoTone = 4000f, Loudness = Band.TrackLoudness, Peak = Band.TrackPeak,
        };

        // One step lasts 60 / 140 / 4 = 0.107 s, so the 0.09 s filter decay gives nearly every
        // short bass note its own sweep.
        var bass = new Instrument
        {
            Name = "saw bass", Wave = Wave.Saw, Body = 0.5f, Attack = 0.002f, Decay = 0.15f, Sustain = 0.5f, Release = 0.03f,
            Cutoff = 260f, Resonance = 0.55f, FilterEnv = 6f, FilterDecay = 0.09f, Gain = 0.5f,
        };
        var lead = new Instrument
        {
            Name = "square lead", Wave = Wave.Square, Detune = 7f, Attack = 0.006f, Decay = 0.25f, Sustain = 0.65f,
            Release = 0.07f, Cutoff = 2800f, FilterEnv = 1.2f, FilterDecay = 0.1f, Vibrato = 18f, Gain = 0.3f, Echo = 0.35f, Pan = 0.2f,
        };
        // With no sustain a note dies away by itself, which keeps sixteenths from smearing. It is
        // panned left, opposite the lead.
        var arp = new Instrument
        {
            Name = "arp", Wave = Wave.Saw, Attack = 0.001f, Decay = 0.12f, Sustain = 0f, Release = 0.05f,
            Cutoff = 1100f, Resonance = 0.3f, FilterEnv = 3.5f, FilterDecay = 0.05f, Gain = 0.2f, Echo = 0.4f, Pan = -0.45f,
        };

        const string progression = "Am F C G", bridge = "F G Em Am";
        // Only roots and octaves, no third, so the same line serves major and minor chords.
        const string bassLine = "c2 . c3 c2 . c2 c3 . c2 . c3 c2 . c2 c3 .";
        // The two differ only in the third, e5 against eb5. On Am the minor shape C G C Eb becomes
        // A E A C.
        const string arpMajor = "c4 g4 c5 e5 c4 g4 c5 e5 c4 g4 c5 e5 c4 g4 c5 e5", arpMinor = "c4 g4 c5 eb5 c4 g4 c5 eb5 c4 g4 c5 eb5 c4 g4 c5 eb5";
        // Eight bars, each built on the notes of its chord in Am F C G, played twice through.
        // Changing the progression means rewriting this too.
        const string theme =
            "a4 - c5 - e5 - a5 - g5 - e5 - d5 - e5 - | c5 - - - a4 - c5 - f5 - - - e5 - c5 - | " +
            "e5 - g5 - c6 - - - b5 - g5 - e5 - g5 - | d5 - - - b4 - d5 - g5 - - - . . . . | " +
            "a5 - - - g5 - e5 - a5 - b5 - c6 - b5 - | a5 - - - f5 - a5 - c6 - a5 - f5 - a5 - | " +
            "g5 - e5 - g5 - c6 - e6 - d6 - c6 - b5 - | b5 - - - g5 - - - d5 - e5 - g5 - b5 -";
        const string answer =
            "e6 - - - - - - - c6 - - - b5 - a5 - | c6 - - - - - - - a5 - - - - - - - | " +
            "g5 - - - - - - - e5 - g5 - c6 - - - | b5 - - - - - - - d6 - - - - - - - | " +
            "e6 - - - - - - - g6 - - - e6 - d6 - | c6 - - - - - a5 - c6 - - - f6 - - - | " +
            "e6 - - - d6 - - - c6 - - - d6 - e6 - | d6 - - - - - - - b5 - - - . . . .";
        // Follows F G Em Am twice, and rests for the last half bar, where the snare roll of bar 31
        // comes in.
        const string bridgeTune =
            "a5 - - - c6 - - - f6 - - - e6 - c6 - | d6 - - - - - - - b5 - - - g5 - - - | " +
            "g5 - - - b5 - - - e6 - - - d6 - b5 - | c6 - - - - - - - e6 - - - - - - - | " +
            "f6 - - - e6 - - - c6 - - - a5 - - - | g6 - - - f6 - - - d6 - - - b5 - - - | " +
            "e6 - - - - - - - g6 - - - f6 - e6 - | e6 - - - - - - - . . . . . . . .";

        // Intro 0-4, theme 4-12, answer 12-20, break 20-24, bridge 24-32, theme up an octave 32-40, answer 40-48, outro 48-56.
        Chords.Play(song, bass, bassLine, bassLine, progression, 0, 20);
        // The break holds one root for half a bar and then rests, leaving the arpeggio exposed.
        Chords.Play(song, bass, "c2 - - - - - - - . . . . . . . .", "c2 - - - - - - - . . . . . . . .", progression, 20, 24);
        Chords.Play(song, bass, bassLine, bassLine, bridge, 24, 32);
        Chords.Play(song, bass, bassLine, bassLine, progression, 32, 56);
        Chords.Play(song, arp, arpMajor, arpMinor, progression, 12, 24);
        Chords.Play(song, arp, arpMajor, arpMinor, bridge, 24, 32);
        // Stops at 52 together with the lead, so the last four bars thin out to bass and drums, as
        // in the intro.
        Chords.Play(song, arp, arpMajor, arpMinor, progression, 40, 52);

        song.Add(lead, theme, 4, 12);
        song.Add(lead, answer, 12, 20);
        // Written high, sounded an octave lower: its top note g6 becomes g5, which leaves room for
        // the raised theme that follows.
        song.Add(lead, bridgeTune, 24, 32, transpose: -12);
        song.Add(lead, theme, 32, 40, transpose: 12);
        song.Add(lead, answer, 40, 48);
        // Four bars for an eight-bar phrase, so only the first half of the theme fits.
        song.Add(lead, theme, 48, 52);

        song.Add(Band.Kick, "X . . . x . . . X . . . x . . .", 0, 20);
        song.Add(Band.Kick, "X . . . . . . . . . . . . . . .", 20, 24);
        song.Add(Band.Kick, "X . . . x . . . X . . . x . . .", 24, 56);
        Band.Snare(song, ". . . . X . . . . . . . X . . .", 2, 20);
        // Backbeats fall on steps 4 and 12 counted from zero, and the rolls below use 10, 13, 14
        // and 15, so the two never strike together. Ending at 54 leaves the roll in bar 55 alone.
        Band.Snare(song, ". . . . X . . . . . . . X . . .", 24, 54);
        song.Add(Band.Hat, "o o x o o o x o o o x o o o x o", 0, 12);
        song.Add(Band.Hat, "x o x o x o x o x o x o x o x o", 12, 20);
        song.Add(Band.Hat, ". . o . . . o . . . o . . . o .", 20, 24);
        song.Add(Band.Hat, "o o x o o o x o o o x o o o x o", 24, 32);
        song.Add(Band.Hat, "x o x o x o x o x o x o x o x o", 32, 52);
        // Back to the intro's hat pattern, so the end joins the top of the loop smoothly.
        song.Add(Band.Hat, "o o x o o o x o o o x o o o x o", 52, 56);
        song.Add(Band.OpenHat, ". . x . . . x . . . x . . . x .", 12, 20);
        song.Add(Band.OpenHat, ". . x . . . x . . . x . . . x .", 40, 48);
        // A roll into each new section, and into the top of the loop.
        foreach (var bar in new[] { 3, 11, 19, 23, 31, 39, 47, 55 }) Band.Snare(song, ". . . . . . . . . . o . . x x X", bar, bar + 1);
        return song;
    }
}
