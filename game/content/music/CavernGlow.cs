/*
 * Builds one 40-bar song as data and hands it to GameMusic, which streams or renders it. Compose
 * sets the tempo, echo and level, makes four instruments, then lays phrases over bar ranges whose
 * end bar is not included. Backing phrases go through Chords.Play, which shifts them to each bar's
 * chord; melodies and drums go to the song at their written pitch. Sections exist only as those
 * bar numbers, so moving one means changing each part's range, and perhaps the bar count,
 * together.
 */
using Rockfall.Platform.Audio;

namespace Rockfall.Game.Content.Music;

/// <summary>
/// A slow, glowing half-time track in D minor at 100 beats a minute: a soft pad, a round bass, a triangle lead with a
/// long echo. Intro on the pad, a verse, a chorus, a break on bass and bells, the verse with bells, the chorus up high.
/// </summary>
public static class CavernGlow
{
    /// <summary>
    /// Each call makes a new song and new instruments, but the Band drums are shared objects, so
    /// altering those changes the other tracks too. GameMusic catches an exception thrown here and
    /// then silences all the music, not just this track.
    /// </summary>
    public static Song Compose()
    {
        // Written in A minor and played a fourth higher: D minor.
        var song = new Song("Cavern Glow", bpm: 100f, bars: 40, key: 5)
        {
            Swing = 0.12f, EchoSteps = 6f, EchoFeedback = 0.42f, EchoLevel = 0.5f, EchoTone = 2500f, EchoCross = 0.75f,
            Loudness = Band.TrackLoudness, Peak = Band.TrackPeak,
        };

        // A negative Pan is to the left, as for the open hat in Band: the pad and the bell sit
        // left, the lead right.
        var pad = new Instrument
        {
            Name = "pad", Wave = Wave.Saw, Detune = 18f, Attack = 0.25f, Decay = 0.8f, Sustain = 0.7f, Release = 0.5f,
            Cutoff = 900f, FilterEnv = 0.6f, FilterDecay = 0.6f, Gain = 0.11f, Echo = 0.2f, Pan = -0.35f,
        };
        var bass = new Instrument
        {
            Name = "round bass", Wave = Wave.Triangle, Body = 0.6f, Attack = 0.004f, Decay = 0.25f, Sustain = 0.55f,
            Release = 0.08f, Cutoff = 600f, Gain = 0.55f,
        };
        var lead = new Instrument
        {
            Name = "glass lead", Wave = Wave.Triangle, Attack = 0.01f, Decay = 0.35f, Sustain = 0.6f, Release = 0.2f,
            Vibrato = 14f, VibratoRate = 4.5f, Gain = 0.42f, Echo = 0.45f, Pan = 0.3f,
        };
        // With Sustain at 0 the note dies away by itself, however long it is held.
        var bell = new Instrument
        {
            Name = "cave bell", Wave = Wave.Sine, Attack = 0.002f, Decay = 0.5f, Sustain = 0f, Release = 0.3f, Gain = 0.26f,
            Echo = 0.7f, Pan = -0.6f,
        };

        const string verse = "Am F C G", chorus = "F G Em Am";
        // Shifting alone would keep a chord major, so minor chords need their own phrase. Over Am
        // the minor form moves down 3 semitones to a3+c4+e4; the major form would give c#4.
        const string held = "c4+e4+g4 - - - - - - - - - - - - - - -", heldMinor = "c4+eb4+g4 - - - - - - - - - - - - - - -";
        const string roll = "c2 - - . . . c2 . c3 - . . c2 - . .";
        const string bells = "c6 . . . g5 . . . e6 . . . g5 . . .", bellsMinor = "c6 . . . g5 . . . eb6 . . . g5 . . .";
        const string tune =
            "e5 - - - - - d5 - c5 - - - a4 - - - | c5 - - - - - - - a4 - - - - - - - | " +
            "g4 - - - c5 - - - e5 - - - g5 - - - | f5 - - - e5 - - - d5 - - - - - - - | " +
            "e5 - - - - - g5 - a5 - - - g5 - e5 - | f5 - - - - - e5 - c5 - - - a4 - - - | " +
            "c5 - - - e5 - - - g5 - - - e5 - c5 - | d5 - - - - - - - b4 - - - - - - -";
        const string refrain =
            "a5 - - - - - - - c6 - - - a5 - - - | b5 - - - - - - - g5 - - - d5 - - - | " +
            "e5 - - - g5 - - - b5 - - - g5 - - - | a5 - - - - - - - - - - - . . . . | " +
            "a5 - - - - - - - c6 - - - e6 - - - | d6 - - - - - - - b5 - - - g5 - - - | " +
            "g5 - - - b5 - - - e6 - - - d6 - b5 - | c6 - - - - - - - a5 - - - - - - -";

        // Intro 0-4, verse 4-12, chorus 12-20, break 20-24, verse with bells 24-32, chorus up an octave 32-40.
        Chords.Play(song, pad, held, heldMinor, verse, 0, 12);
        Chords.Play(song, pad, held, heldMinor, chorus, 12, 20);
        Chords.Play(song, pad, held, heldMinor, verse, 24, 32);
        Chords.Play(song, pad, held, heldMinor, chorus, 32, 40);
        Chords.Play(song, bass, roll, roll, verse, 4, 12);
        Chords.Play(song, bass, roll, roll, chorus, 12, 20);
        // One call covers the break and the verse. Bar 24 is the fifth chord, 4 % 4 = 0, so the
        // bass is back on Am just as the pad re-enters.
        Chords.Play(song, bass, roll, roll, verse, 20, 32);
        Chords.Play(song, bass, roll, roll, chorus, 32, 40);
        Chords.Play(song, bell, bells, bellsMinor, verse, 20, 32);

        song.Add(lead, tune, 4, 12);
        song.Add(lead, refrain, 12, 20);
        song.Add(lead, tune, 24, 32);
        // The top note, e6, becomes e7 here and a7 once the key's 5 semitones are added.
        song.Add(lead, refrain, 32, 40, transpose: 12);

        song.Add(Band.Kick, "X . . . . . . . . . x . . . . .", 4, 20);
        song.Add(Band.Kick, "X . . . . . . . . . x . . . . .", 24, 40);
        Band.Snare(song, ". . . . . . . . X . . . . . . .", 4, 20);
        Band.Snare(song, ". . . . . . . . X . . . . . . .", 24, 40);
        song.Add(Band.Hat, "x . o . x . o . x . o . x . o o", 4, 20);
        // These sparse hats are the only drums in the break.
        song.Add(Band.Hat, ". . o . . . o . . . o . . . o .", 20, 24);
        song.Add(Band.Hat, "x . o . x . o . x . o . x . o o", 24, 40);
        song.Add(Band.OpenHat, ". . . . . . . . . . . . . . x .", 12, 20);
        song.Add(Band.OpenHat, ". . . . . . . . . . . . . . x .", 32, 40);
        return song;
    }
}
