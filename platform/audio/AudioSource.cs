using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Audio;

/// <summary>Plays a clip on its object: volume, pitch, stereo pan, loop; mixed in software by the host's mixer.</summary>
/// <remarks>
/// Playback runs on real time, so sounds and music go on while the game is frozen. Volume, pitch and pan are read
/// by the mixer every frame, so changing them changes the sound already playing; the clip is taken when play starts.
/// </remarks>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    /// <summary>0 silent to 1 full.</summary>
    public float Volume = 1f;
    /// <summary>Playback speed: 2 plays an octave up in half the time.</summary>
    public float Pitch = 1f;
    /// <summary>-1 is full left, 1 full right.</summary>
    public float Pan;
    /// <summary>0 plain stereo, 1 fully positional (mixed as stereo here).</summary>
    public float SpatialBlend;
    public bool Loop;
    /// <summary>Not scaled by the listener volume (music, menus).</summary>
    public bool IgnoreListenerVolume;
    public bool PlayOnCreate;
    /// <summary>The mixer's group the source is heard in: effects unless it is music.</summary>
    public MixBus Bus;

    // The source's own playing sound; one-shots live in the mixer's pool.
    internal Voice Voice;
    // Where the mixer keeps this source in its list, -1 when not registered.
    internal int MixerSlot = -1;

    /// <summary>True from a play until the clip ends or the source is stopped, including the wait of a delayed play.</summary>
    public bool IsPlaying => Voice.Active;

    /// <summary>Seconds into the clip being played.</summary>
    public float PlaybackTime => Voice is { Active: true, Clip: { } c } ? (float)(Voice.Cursor / c.SampleRate) : 0f;

    /// <summary>Plays the clip from its start at once (a pending delayed start is replaced).</summary>
    public void Play()
    {
        if (Clip == null) { Voice.Halt(); return; }
        Voice.Start(Clip, 0);
        Host.Mixer.Started(ref Voice, this);
    }

    /// <summary>Plays the clip from its start after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (Clip == null) { Voice.Halt(); return; }
        var s = float.IsNaN(seconds) ? 0.0 : Math.Clamp(seconds, 0f, 3600f);
        Voice.Start(Clip, (long)Math.Round(s * Mixer.Rate));
        Host.Mixer.Started(ref Voice, this);
    }

    /// <summary>
    /// Plays a clip once over whatever this source plays, with this source's volume (times
    /// <paramref name="volumeScale"/>), pitch and pan as they are now. The sound plays to its end on its own.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Host.Mixer.PlayOneShot(this, clip, volumeScale);

    /// <summary>Stops the source's own sound (one-shots already fired play on).</summary>
    public void Stop() => Voice.Halt();

    protected internal override void Attached() => Host.Mixer.Register(this);
    protected internal override void Detached() => Host.Mixer.Unregister(this);

    protected internal override void CopiedFrom(Component source)
    {
        Voice = default;
        MixerSlot = -1;
    }

    protected internal override void Create()
    {
        if (PlayOnCreate) Play();
    }
}
