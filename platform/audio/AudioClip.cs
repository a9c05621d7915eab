namespace Rockfall.Platform.Audio;

/// <summary>A sound as float samples (interleaved when stereo), or a long piece of music made as it plays.</summary>
public sealed class AudioClip
{
    private readonly int frames;

    // Clips made by this thread so far: lets a test see that play synthesizes nothing the start has not made ahead.
    [ThreadStatic] private static int madeHere;

    internal static int MadeHere => madeHere;

    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        madeHere++;
        Name = name;
        Samples = samples;
        Channels = Math.Max(1, channels);
        SampleRate = sampleRate;
        frames = samples.Length / Channels;
    }

    /// <summary>A clip of <paramref name="stream"/>'s song: stereo, as long as one pass of it, its samples made as it plays.</summary>
    public AudioClip(string name, SongStream stream)
    {
        Name = name;
        Stream = stream;
        Samples = [];
        Channels = 2;
        SampleRate = Mixer.Rate;
        frames = stream.Frames;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int Frames => frames;

    /// <summary>Where a streamed clip's samples come from; null for a clip held whole. A streamed clip plays at pitch 1.</summary>
    public SongStream? Stream { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The most plays of this clip that sound at once (0: no limit); a new one fades out the oldest.</summary>
    public int MaxVoices { get; set; }

    /// <summary>Each play is this many semitones higher or lower at most, the same way on every run.</summary>
    public float PitchVariety { get; set; }

    /// <summary>Each play is this many decibels louder or softer at most, the same way on every run.</summary>
    public float LevelVariety { get; set; }

    /// <summary>One of the loudest effects: the music ducks under it while it plays.</summary>
    public bool Loud { get; set; }
}
