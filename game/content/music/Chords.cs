using Rockfall.Platform.Audio;

namespace Rockfall.Game.Content.Music;

/// <summary>
/// Plays a one-bar phrase written on C over a chord progression: the phrase moves to each chord's root, and a
/// minor chord ("Am") takes the minor form of the phrase.
/// </summary>
public static class Chords
{
    /// <summary>
    /// Over bars <paramref name="fromBar"/> to <paramref name="toBar"/> (not included), one chord of
    /// <paramref name="progression"/> (chord names apart by spaces, such as "Am F C G") each
    /// <paramref name="barsEach"/> bars, repeating the progression as needed.
    /// </summary>
    public static void Play(Song song, Instrument instrument, string major, string minor, string progression,
        int fromBar, int toBar, int barsEach = 1)
    {
        var chords = progression.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var n = 0;
        for (var bar = fromBar; bar < toBar; bar += barsEach, n++)
        {
            var chord = chords[n % chords.Length];
            var isMinor = chord.EndsWith('m');
            var root = Pattern.NoteNumber((isMinor ? chord[..^1] : chord) + "4") - Pattern.NoteNumber("c4");
            if (root > 6) root -= 12; // keep within a fifth or so of the written register
            song.Add(instrument, isMinor ? minor : major, bar, Math.Min(toBar, bar + barsEach), root);
        }
    }
}
