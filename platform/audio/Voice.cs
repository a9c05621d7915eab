namespace Rockfall.Platform;

/// <summary>One playing sound inside the mixer: the clip, where it is in it, and how long before it starts.</summary>
internal struct Voice
{
    public AudioClip? Clip;

    /// <summary>Frames into the clip (fractional when the pitch resamples).</summary>
    public double Cursor;

    /// <summary>Output frames still to wait before the sound starts.</summary>
    public long Delay;

    public bool Active;

    // A one-shot keeps the settings its source had when it was fired; a source's own voice reads the source live.
    public float Volume;
    public float Pitch;
    public float Pan;
    public bool IgnoreListener;

    public void Start(AudioClip clip, long delayFrames)
    {
        Clip = clip;
        Cursor = 0;
        Delay = Math.Max(0, delayFrames);
        Active = true;
    }

    public void Halt()
    {
        Active = false;
        Clip = null;
        Cursor = 0;
        Delay = 0;
    }
}
