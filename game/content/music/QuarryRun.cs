/*
 * Assembles a 60-bar song from layers that hand over to one another at section borders. The bass
 * runs throughout, and from bar 4 on either the riff or the wide saw fills the middle, never both.
 * Chords.Play turns each one-bar phrase into one entry per bar, shifted to that bar's chord, and
 * the lead and drums are added directly. A new or longer section needs a range in each layer that
 * should sound there, and a bar count that covers it.
 */
using Rockfall.Platform.Audio;

namespace Rockfall.Game.Content.Music;

/// <summary>
/// A hard-driving track in G minor at 150 beats a minute: an octave-jumping bass, a gritty riff, a wide saw chorus.
/// Intro on bass and drums, the riff, a chorus, a break, the riff with the lead over it, the chorus up high, an outro.
/// </summary>
public static class QuarryRun
{
    public static Song Compose()
    {
        // Written in A minor and played a tone lower.
        var song = new Song("Quarry Run", bpm: 150f, bars: 60, key: -2)
        {
            EchoSteps = 3f, EchoFeedback = 0.28f, EchoLevel = 0.35f, EchoTone = 3500f, EchoCross = 0.8f,
            Loudness = Band.TrackLoudness, Peak = Band.TrackPeak,
        };

        var bass = new Instrument
        {
            Name = "octave bass", Wave = Wave.Saw, Body = 0.5f, Attack = 0.002f, Decay = 0.1f, Sustain = 0.45f,
            Release = 0.03f, Cutoff = 320f, Resonance = 0.4f, FilterEnv = 4f, FilterDecay = 0.06f, Gain = 0.5f,
        };
        // The riff sits left and the wide saw right by the same amount, 0.45, so the backing
        // changes sides when a chorus or the lift begins.
        var riff = new Instrument
        {
            Name = "riff", Wave = Wave.Square, PulseWidth = 0.35f, Detune = 10f, Attack = 0.002f, Decay = 0.09f, Sustain = 0.35f,
            Release = 0.04f, Cutoff = 1800f, FilterEnv = 2f, FilterDecay = 0.06f, Gain = 0.16f, Echo = 0.25f, Pan = -0.45f,
        };
        var wide = new Instrument
        {
            Name = "wide saw", Wave = Wave.Saw, Detune = 14f, Attack = 0.03f, Decay = 0.4f, Sustain = 0.6f, Release = 0.2f,
            Cutoff = 2200f, FilterEnv = 1f, FilterDecay = 0.3f, Gain = 0.13f, Echo = 0.4f, Pan = 0.45f,
        };
        var lead = new Instrument
        {
            Name = "lead", Wave = Wave.Square, PulseWidth = 0.5f, Attack = 0.004f, Decay = 0.2f, Sustain = 0.7f,
            Release = 0.06f, Cutoff = 3200f, FilterEnv = 1f, FilterDecay = 0.12f, Vibrato = 22f, VibratoRate = 6f, Gain = 0.26f,
            Echo = 0.3f, Pan = 0.15f,
        };

        // Verse and chorus stay two bars on Am, so the progression has four names even though one
        // repeats: each name lasts one bar. Dm in the lift is 2 above C and takes the minor
        // phrase.
        const string verse = "Am Am F G", chorus = "F G Am Am", lift = "Dm F G E";
        const string octaves = "c2 c2 c3 c2 c2 c3 c2 c3 c2 c2 c3 c2 c2 c3 c2 c3";
        // The two forms differ only at step 15, e4 against eb4; the flat seventh, bb4, is in both.
        const string riffMajor = "c4 . g4 c5 . g4 bb4 . c4 . g4 c5 . g4 e4 g4", riffMinor = "c4 . g4 c5 . g4 bb4 . c4 . g4 c5 . g4 eb4 g4";
        const string chords = "c4+e4+g4 - - - - - - - c4+e4+g4 - - - - - . .", chordsMinor = "c4+eb4+g4 - - - - - - - c4+eb4+g4 - - - - - . .";
        const string tune =
            "e5 - - . e5 . a5 - g5 - e5 - d5 - c5 - | e5 - - - - - - - . . a4 - c5 - d5 - | " +
            "f5 - - . e5 . d5 - c5 - d5 - f5 - a5 - | g5 - - - - - - - b4 - d5 - g5 - - - | " +
            "e5 - - . e5 . a5 - c6 - b5 - a5 - g5 - | a5 - - - - - - - e5 - - - g5 - a5 - | " +
            "f5 - - . f5 . a5 - c6 - d6 - c6 - a5 - | b5 - - - - - - - g#5 - - - e5 - - -";
        // Four bars that follow the chorus chords, F G Am Am, so an eight-bar chorus plays it
        // twice.
        const string hook =
            "a5 - - - c6 - - - f6 - - - e6 - - - | d6 - - - b5 - - - g5 - - - b5 - - - | " +
            "c6 - - - e6 - - - a6 - - - g6 - e6 - | e6 - - - - - - - . . . . . . . .";

        // Intro 0-4, riff 4-12, riff with tune 12-20, chorus 20-28, break 28-32, tune 32-40, lift 40-44, chorus 44-52, outro 52-60.
        Chords.Play(song, bass, octaves, octaves, verse, 0, 20);
        Chords.Play(song, bass, octaves, octaves, chorus, 20, 28);
        // One note held for half of each bar, then rest, leaves room for the riff in the break.
        Chords.Play(song, bass, "c2 - - - - - - - . . . . . . . .", "c2 - - - - - - - . . . . . . . .", verse, 28, 32);
        Chords.Play(song, bass, octaves, octaves, verse, 32, 40);
        // The lift is a single pass with no lead. It ends on E major, a semitone below the F that
        // opens the chorus at bar 44.
        Chords.Play(song, bass, octaves, octaves, lift, 40, 44);
        Chords.Play(song, bass, octaves, octaves, chorus, 44, 52);
        Chords.Play(song, bass, octaves, octaves, verse, 52, 60);
        Chords.Play(song, riff, riffMajor, riffMinor, verse, 4, 20);
        // Covers the break and the returning tune in one call. Bar 32 is the fifth chord, 4 % 4 =
        // 0, so it matches the bass, which restarts there.
        Chords.Play(song, riff, riffMajor, riffMinor, verse, 28, 40);
        Chords.Play(song, riff, riffMajor, riffMinor, verse, 52, 60);
        Chords.Play(song, wide, chords, chordsMinor, chorus, 20, 28);
        Chords.Play(song, wide, chords, chordsMinor, lift, 40, 44);
        Chords.Play(song, wide, chords, chordsMinor, chorus, 44, 52);

        song.Add(lead, tune, 12, 20);
        song.Add(lead, hook, 20, 28);
        song.Add(lead, tune, 32, 40);
        // The top note, a6, rises to a7 and sounds as g7 in the final key.
        song.Add(lead, hook, 44, 52, transpose: 12);
        // Plays once, so the last four bars are left to bass, riff and drums.
        song.Add(lead, hook, 52, 56);

        song.Add(Band.Kick, "X . . . x . . . X . x . x . . .", 0, 28);
        song.Add(Band.Kick, "X . . . . . . . X . . . . . . .", 28, 32);
        song.Add(Band.Kick, "X . . . x . . . X . x . x . . .", 32, 60);
        Band.Snare(song, ". . . . X . . . . . . . X . . .", 0, 28);
        // The regular snare leaves out the break, where the fill in bar 31 is the only snare.
        Band.Snare(song, ". . . . X . . . . . . . X . . .", 32, 60);
        song.Add(Band.Hat, "x x x x x x x x x x x x x x x x", 4, 28);
        song.Add(Band.Hat, "x . x . x . x . x . x . x . x .", 28, 32);
        song.Add(Band.Hat, "x x x x x x x x x x x x x x x x", 32, 60);
        // Falls halfway between the beats, on steps 3, 7, 11 and 15, and marks the choruses only;
        // the lift goes without it.
        song.Add(Band.OpenHat, ". . x . . . x . . . x . . . x .", 20, 28);
        song.Add(Band.OpenHat, ". . x . . . x . . . x . . . x .", 44, 52);
        // Each fill takes the last bar of a section, and 59 is the last bar of the song. The
        // borders at 12 and 40 pass without one. Each range is one bar long because the end bar is
        // not included.
        foreach (var bar in new[] { 3, 19, 27, 31, 43, 51, 59 }) Band.Snare(song, ". . . . . . . . o . o . x x X X", bar, bar + 1);
        return song;
    }
}
