namespace Rockfall.Platform.Audio;

/// <summary>One playing sound inside the mixer: the clip, where it is in it, and how long before it starts.</summary>
internal struct Voice
{
    /// <summary>Frames a voice that makes room for a newer one takes to fade out: 5 ms, short enough to be gone, long enough not to click.</summary>
    public const int StealFrames = 220;

    public AudioClip? Clip;

    /// <summary>Frames into the clip (fractional when the pitch resamples).</summary>
    public double Cursor;

    /// <summary>Frames played since the start, loops included: where a streamed clip is read.</summary>
    public long Played;

    /// <summary>Output frames still to wait before the sound starts.</summary>
    public long Delay;

    public bool Active;

    /// <summary>Frames left of a fade-out that ends the voice; 0 when it is not fading.</summary>
    public int Fading;

    /// <summary>This play's own small change of pitch and level, when its clip asks for variety.</summary>
    public float PitchVary, LevelVary;

    // A one-shot keeps the settings its source had when it was fired; a source's own voice reads the source live.
    public float Volume;
    public float Pitch;
    public float Pan;
    public bool IgnoreListener;
    public MixBus Bus;

    public void Start(AudioClip clip, long delayFrames)
    {
        Clip = clip;
        Cursor = 0;
        Played = 0;
        Delay = Math.Max(0, delayFrames);
        Active = true;
        Fading = 0;
        PitchVary = LevelVary = 1f;
    }

    /// <summary>Fades the voice out over a few milliseconds, then it ends.</summary>
    public void FadeOut()
    {
        if (Active && Fading == 0) Fading = StealFrames;
    }

    public void Halt()
    {
        Active = false;
        Clip = null;
        Cursor = 0;
        Played = 0;
        Delay = 0;
        Fading = 0;
    }
}
