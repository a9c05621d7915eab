namespace Rockfall.Platform;

/// <summary>Plays a clip on its object: volume, pitch, stereo pan, loop; mixed in software by the host's mixer.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    /// <summary>-1 is full left, 1 full right.</summary>
    public float Pan;
    /// <summary>0 plain stereo, 1 fully positional (mixed as stereo here).</summary>
    public float SpatialBlend;
    public bool Loop;
    /// <summary>Not scaled by the listener volume (music, menus).</summary>
    public bool IgnoreListenerVolume;
    public bool PlayOnCreate;

    // Playback state, advanced by the mixer on real time.
    internal double Cursor;     // frames into the clip
    internal double DelayLeft;  // seconds before a delayed start
    internal bool Playing;

    public bool IsPlaying => Playing;

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime => Clip == null ? 0f : (float)(Cursor / Clip.SampleRate);

    public void Play()
    {
        Cursor = 0;
        DelayLeft = 0;
        Playing = Clip != null;
    }

    /// <summary>Starts after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds)
    {
        Cursor = 0;
        DelayLeft = Math.Max(0f, seconds);
        Playing = Clip != null;
    }

    /// <summary>Plays a clip once over whatever this source plays, with this source's settings.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Host.Mixer.PlayOneShot(this, clip, volumeScale);

    public void Stop()
    {
        Playing = false;
        Cursor = 0;
        DelayLeft = 0;
    }

    protected internal override void Attached() => Host.Mixer.Register(this);
    protected internal override void Detached() => Host.Mixer.Unregister(this);
    protected internal override void CopiedFrom(Component source) => Playing = false;
    protected internal override void Create()
    {
        if (PlayOnCreate) Play();
    }
}
