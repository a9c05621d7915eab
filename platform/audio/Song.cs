namespace Rockfall.Platform.Audio;

/// <summary>
/// A piece of music written as patterns for instruments, bar by bar, played in stereo: a tempo, a key that moves
/// every pitched note, a swing, instruments placed left and right, and a stereo echo that they send to.
/// </summary>
/// <remarks>
/// A song plays round without a seam: whatever rings past the last bar (note tails, echoes) sounds on over the first
/// bars. The length is a whole number of steps of a whole number of samples, so a looping source lands back on the
/// first beat exactly.
/// </remarks>
public sealed class Song
{
    /// <summary>Steps in a bar: sixteenth notes of a 4/4 bar.</summary>
    public const int StepsPerBar = 16;

    private readonly List<Line> lines = new();

    public Song(string name, float bpm, int bars, int key = 0)
    {
        if (!(bpm > 0f)) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "a tempo must be above 0");
        if (bars < 1) throw new ArgumentOutOfRangeException(nameof(bars), bars, "a song needs at least one bar");
        Name = name;
        Bpm = bpm;
        Bars = bars;
        Key = key;
    }

    public string Name { get; }

    /// <summary>Beats (quarter notes) a minute.</summary>
    public float Bpm { get; }

    public int Bars { get; }

    /// <summary>Semitones every pitched note moves, so a piece written in one key plays in another.</summary>
    public int Key { get; }

    /// <summary>Share of a step every second sixteenth comes late: 0 is straight, 0.33 a strong shuffle.</summary>
    public float Swing { get; init; }

    /// <summary>Steps between an echo and the sound it repeats (3 is a dotted eighth).</summary>
    public float EchoSteps { get; init; } = 3f;

    /// <summary>Share of each echo fed back into the next.</summary>
    public float EchoFeedback { get; init; } = 0.35f;

    /// <summary>Level of the echoes in the mix.</summary>
    public float EchoLevel { get; init; } = 0.5f;

    /// <summary>Share of each side's echo that crosses to the other side, so the echo of a sound placed left answers from the right.</summary>
    public float EchoCross { get; init; } = 0.6f;

    /// <summary>Echoes lose their highs above this corner in Hz, each repeat a little duller.</summary>
    public float EchoTone { get; init; } = 3500f;

    /// <summary>The loudest sample of the finished loop; with <see cref="Loudness"/> set, the most it may reach.</summary>
    public float Peak { get; init; } = 0.9f;

    /// <summary>
    /// The level (root mean square over both channels) the song is brought to, so that pieces of different make-up
    /// sound equally loud; 0 leaves the loudest sample at <see cref="Peak"/> instead.
    /// </summary>
    public float Loudness { get; init; }

    /// <summary>Samples one step lasts.</summary>
    public int StepFrames => Math.Max(1, (int)Math.Round(Mixer.Rate * 15.0 / Bpm));

    /// <summary>Samples the whole loop lasts.</summary>
    public int Frames => Bars * StepsPerBar * StepFrames;

    public float Seconds => (float)Frames / Mixer.Rate;

    /// <summary>
    /// Plays <paramref name="pattern"/> on <paramref name="instrument"/> from bar <paramref name="fromBar"/> up to
    /// (not including) bar <paramref name="toBar"/> (the end when -1), repeated to fill the stretch and moved by
    /// <paramref name="transpose"/> semitones. Notes held past the stretch are cut at its end.
    /// </summary>
    public Song Add(Instrument instrument, string pattern, int fromBar = 0, int toBar = -1, int transpose = 0)
    {
        var to = toBar < 0 ? Bars : Math.Min(toBar, Bars);
        if (fromBar < 0 || fromBar >= to)
            throw new ArgumentOutOfRangeException(nameof(fromBar), $"bars {fromBar} to {toBar} lie outside the song's {Bars} bars");
        lines.Add(new Line(instrument, Pattern.Parse(pattern), fromBar * StepsPerBar, to * StepsPerBar, transpose));
        return this;
    }

    /// <summary>
    /// The loop whole as a new stereo clip, as it sounds once it has played round: what rings past the last bar is
    /// heard again over the first ones. For tests and measuring; the game streams its music.
    /// </summary>
    public AudioClip Render()
    {
        var renderer = new SongRenderer(this);
        renderer.Prepare(goOn: true);
        var samples = new float[Frames * 2];
        renderer.Render(samples);
        return new AudioClip(Name, samples, 2);
    }

    /// <summary>Every note the lines play, in the order they start.</summary>
    internal NoteEvent[] Notes()
    {
        var list = new List<NoteEvent>();
        ForEachNote((inst, pitch, gate, frame, velocity) => list.Add(new NoteEvent(frame, inst, pitch, gate, velocity)));
        // A stable order: notes that start together keep the order they were written in.
        var order = new int[list.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (x, y) => list[x].Frame != list[y].Frame ? list[x].Frame.CompareTo(list[y].Frame) : x.CompareTo(y));
        var notes = new NoteEvent[order.Length];
        for (var i = 0; i < order.Length; i++) notes[i] = list[order[i]];
        return notes;
    }

    /// <summary>Calls <paramref name="play"/> with every note the lines play: instrument, pitch, samples held, first sample, velocity.</summary>
    private void ForEachNote(Action<Instrument, int, int, int, float> play)
    {
        var step = StepFrames;
        var late = (int)Math.Round(Math.Clamp(Swing, 0f, 0.5f) * step);
        foreach (var line in lines)
        {
            var inst = line.Instrument;
            var length = line.Pattern.Steps;
            for (var start = line.From; start < line.To; start += length)
            {
                foreach (var note in line.Pattern.Notes)
                {
                    var at = start + note.Step;
                    if (at >= line.To) continue;
                    var steps = Math.Min(note.Steps, line.To - at);
                    var pitch = note.Note == PatternNote.Hit
                        ? inst.HitNote
                        : note.Note + line.Transpose + (inst.FollowsKey ? Key : 0);
                    // A swung note starts late and ends on time.
                    var delay = at % 2 == 1 ? late : 0;
                    play(inst, pitch, steps * step - delay, at * step + delay, note.Velocity);
                }
            }
        }
    }

    private sealed record Line(Instrument Instrument, Pattern Pattern, int From, int To, int Transpose);
}

/// <summary>One note of a song: the frame it starts on within the loop, what plays it, its pitch, its held length and velocity.</summary>
internal readonly record struct NoteEvent(int Frame, Instrument Instrument, int Pitch, int Gate, float Velocity);
