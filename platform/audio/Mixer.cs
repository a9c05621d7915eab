namespace Rockfall.Platform;

/// <summary>The software mixer: every playing source mixed to 44.1 kHz stereo floats.</summary>
public sealed partial class Mixer
{
    public const int Rate = 44100;
    private readonly List<AudioSource> sources = new();

    /// <summary>The global volume of every source that does not ignore it.</summary>
    public float ListenerVolume { get; set; } = 1f;

    internal void Register(AudioSource s) => sources.Add(s);
    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void PlayOneShot(AudioSource owner, AudioClip clip, float volumeScale) { }

    /// <summary>Advances every source by a frame's real step, mixing into the output when one is attached.</summary>
    internal void Advance(float realStep)
    {
        foreach (var s in sources)
        {
            if (!s.Playing || s.Clip == null) continue;
            if (s.DelayLeft > 0) { s.DelayLeft -= realStep; continue; }
            s.Cursor += realStep * s.Clip.SampleRate * Math.Max(0f, s.Pitch);
            if (s.Cursor >= s.Clip.Frames)
            {
                if (s.Loop) s.Cursor %= s.Clip.Frames;
                else s.Stop();
            }
        }
    }
}
