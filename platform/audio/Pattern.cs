namespace Rockfall.Platform.Audio;

/// <summary>One note of a pattern: where it starts and how long it is held, in steps.</summary>
public readonly record struct PatternNote(int Step, int Steps, int Note, float Velocity)
{
    /// <summary>The note number of a drum hit, which plays its instrument's own note.</summary>
    public const int Hit = -1;
}

/// <summary>
/// A phrase written one token a step, tokens apart by spaces: "." rests, "-" holds the notes before it one step
/// longer, a note name with its octave ("a2", "c#4", "eb3") plays it, notes joined by "+" play together
/// ("a3+c4+e4"), and "x", "X" and "o" are a drum hit, an accented one and a soft one. "|" may mark bars; it takes
/// no step.
/// </summary>
public sealed class Pattern
{
    private readonly PatternNote[] notes;

    private Pattern(PatternNote[] notes, int steps)
    {
        this.notes = notes;
        Steps = steps;
    }

    /// <summary>Steps the phrase lasts.</summary>
    public int Steps { get; }

    public IReadOnlyList<PatternNote> Notes => notes;

    /// <summary>Reads a phrase; a token it does not know is a mistake in the music and fails loudly, naming it.</summary>
    public static Pattern Parse(string text)
    {
        var list = new List<PatternNote>();
        var sounding = new List<int>(); // indices in list of the notes a "-" would hold
        var step = 0;
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == "-")
            {
                if (sounding.Count == 0) throw new FormatException($"\"-\" at step {step} holds no note in \"{text}\"");
                foreach (var i in sounding) list[i] = list[i] with { Steps = list[i].Steps + 1 };
            }
            else if (token == ".") sounding.Clear();
            else
            {
                sounding.Clear();
                foreach (var part in token.Split('+'))
                {
                    sounding.Add(list.Count);
                    list.Add(Read(part, step, text));
                }
            }
            step++;
        }
        if (step == 0) throw new FormatException("a pattern needs at least one step");
        return new Pattern(list.ToArray(), step);
    }

    private static PatternNote Read(string part, int step, string text)
    {
        switch (part)
        {
            case "x": return new PatternNote(step, 1, PatternNote.Hit, 0.8f);
            case "X": return new PatternNote(step, 1, PatternNote.Hit, 1f);
            case "o": return new PatternNote(step, 1, PatternNote.Hit, 0.45f);
        }
        var note = NoteNumber(part);
        if (note < 0) throw new FormatException($"\"{part}\" at step {step} is not a note in \"{text}\"");
        return new PatternNote(step, 1, note, 1f);
    }

    /// <summary>The MIDI number of a note name such as "a4" (69), "c#3" or "bb2"; -1 when it is not one.</summary>
    public static int NoteNumber(string name)
    {
        if (name.Length < 2) return -1;
        var semitone = char.ToLowerInvariant(name[0]) switch
        {
            'c' => 0,
            'd' => 2,
            'e' => 4,
            'f' => 5,
            'g' => 7,
            'a' => 9,
            'b' => 11,
            _ => -1,
        };
        if (semitone < 0) return -1;
        var i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b' && name.Length > 2) { semitone--; i++; }
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), out var octave) || octave < 0 || octave > 9) return -1;
        return (octave + 1) * 12 + semitone;
    }
}
