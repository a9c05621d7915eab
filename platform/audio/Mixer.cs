namespace Rockfall.Platform;

/// <summary>The software mixer: every playing source mixed to 44.1 kHz stereo floats.</summary>
/// <remarks>
/// The host advances it once per frame by the frame's real step, and it makes exactly the output frames that real
/// time covers (the fraction of a frame is carried over). Cursors, delays and ends advance the same way whether or
/// not anything listens; the sample math runs only while an output is attached.
/// </remarks>
public sealed partial class Mixer
{
    public const int Rate = 44100;
    public const int Channels = 2;

    /// <summary>The most one-shots that sound at once; a new one beyond that replaces the one nearest its end.</summary>
    public const int MaxOneShots = 256;

    // Above this level the sum bends smoothly toward full scale instead of clipping hard.
    private const float Knee = 0.75f;

    private readonly List<AudioSource> sources = new();
    private readonly List<IMixerOutput> outputs = new();
    private Voice[] shots = new Voice[32];
    private int shotCount;
    private float[] block = new float[BlockCapacity(Time.MaxRealStep) * Channels];
    private double carry;
    private bool blockMixed;

    /// <summary>The global volume of every source that does not ignore it.</summary>
    public float ListenerVolume { get; set; } = 1f;

    /// <summary>Seconds the whole mix takes to fade out or back in (a window going to the background and returning).</summary>
    public const float FadeSeconds = 0.5f;

    /// <summary>Where the whole-mix fade is heading: 0 quiets everything, 1 is full level.</summary>
    public float FadeTarget { get; set; } = 1f;

    /// <summary>The whole-mix fade now, moving toward <see cref="FadeTarget"/> over <see cref="FadeSeconds"/>.</summary>
    public float Fade { get; private set; } = 1f;

    /// <summary>True while an output is attached and the samples are really mixed.</summary>
    public bool Mixing => outputs.Count > 0;

    /// <summary>Output frames made by the last <see cref="Advance"/>.</summary>
    public int LastFrames { get; private set; }

    /// <summary>The last frame's mix, interleaved left/right; empty when nothing was attached to hear it.</summary>
    public ReadOnlySpan<float> LastBlock => blockMixed ? block.AsSpan(0, LastFrames * Channels) : ReadOnlySpan<float>.Empty;

    /// <summary>Output frames made since the host started.</summary>
    public long FramesMade { get; private set; }

    /// <summary>One-shots sounding now.</summary>
    public int OneShotsPlaying => shotCount;

    /// <summary>Starts handing the mix to <paramref name="output"/> every frame (and so turns real mixing on).</summary>
    public void Attach(IMixerOutput output)
    {
        if (!outputs.Contains(output)) outputs.Add(output);
    }

    public void Detach(IMixerOutput output) => outputs.Remove(output);

    internal void Register(AudioSource s)
    {
        if (s.MixerSlot >= 0) return;
        s.MixerSlot = sources.Count;
        sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        var i = s.MixerSlot;
        s.Voice.Halt();
        if (i < 0 || i >= sources.Count || !ReferenceEquals(sources[i], s)) return;
        var last = sources[^1];
        sources[i] = last;
        last.MixerSlot = i;
        sources.RemoveAt(sources.Count - 1);
        s.MixerSlot = -1;
    }

    internal void PlayOneShot(AudioSource owner, AudioClip? clip, float volumeScale)
    {
        if (clip == null || clip.Frames == 0) return;
        int slot;
        if (shotCount < shots.Length) slot = shotCount++;
        else if (shots.Length < MaxOneShots)
        {
            Array.Resize(ref shots, shots.Length * 2);
            slot = shotCount++;
        }
        else slot = NearestItsEnd();

        ref var v = ref shots[slot];
        v.Start(clip, 0);
        v.Volume = Math.Clamp(owner.Volume, 0f, 1f) * Math.Max(0f, volumeScale);
        v.Pitch = owner.Pitch;
        v.Pan = owner.Pan;
        v.IgnoreListener = owner.IgnoreListenerVolume;
    }

    private int NearestItsEnd()
    {
        var best = 0;
        var least = double.MaxValue;
        for (var i = 0; i < shotCount; i++)
        {
            ref var v = ref shots[i];
            var rate = Math.Max(1e-6, v.Pitch * v.Clip!.SampleRate);
            var left = (v.Clip.Frames - v.Cursor) / rate;
            if (left < least) { least = left; best = i; }
        }
        return best;
    }

    /// <summary>Advances every sound by a frame's real step, mixing into the output when one is attached.</summary>
    internal void Advance(float realStep)
    {
        if (realStep > 0f && !float.IsInfinity(realStep)) carry += (double)realStep * Rate;
        var n = (int)carry;
        carry -= n;
        if (n * Channels > block.Length) block = new float[n * Channels];

        var mix = outputs.Count > 0 ? block : null;
        if (mix != null) Array.Clear(mix, 0, n * Channels);
        var listener = Math.Max(0f, ListenerVolume);

        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.Voice.Active) continue;
            var gain = Math.Clamp(s.Volume, 0f, 1f) * (s.IgnoreListenerVolume ? 1f : listener);
            Run(ref s.Voice, n, gain, s.Pitch, s.Pan, s.Loop, mix);
        }

        for (var i = shotCount - 1; i >= 0; i--)
        {
            ref var v = ref shots[i];
            Run(ref v, n, v.Volume * (v.IgnoreListener ? 1f : listener), v.Pitch, v.Pan, false, mix);
            if (v.Active) continue;
            shotCount--;
            shots[i] = shots[shotCount];
            shots[shotCount] = default;
        }

        LastFrames = n;
        FramesMade += n;
        blockMixed = mix != null;
        var from = Fade;
        var goal = Math.Clamp(FadeTarget, 0f, 1f);
        var move = realStep > 0f && float.IsFinite(realStep) ? realStep / FadeSeconds : 0f;
        Fade = from < goal ? Math.Min(goal, from + move) : Math.Max(goal, from - move);
        if (mix == null) return;

        var span = mix.AsSpan(0, n * Channels);
        if (from < 1f || Fade < 1f) Ramp(span, n, from, Fade);
        SoftClip(span);
        for (var i = outputs.Count - 1; i >= 0; i--)
            if (i < outputs.Count) outputs[i].Write(span);
    }

    /// <summary>Scales the block by a gain going straight from <paramref name="from"/> to <paramref name="to"/> across it, so a fade has no steps.</summary>
    private static void Ramp(Span<float> block, int frames, float from, float to)
    {
        if (frames <= 0) return;
        var step = (to - from) / frames;
        var g = from;
        for (var i = 0; i < frames; i++, g += step)
        {
            block[i * Channels] *= g;
            block[i * Channels + 1] *= g;
        }
    }

    /// <summary>Plays <paramref name="n"/> output frames of one voice: its state moves on, its samples go into <paramref name="mix"/> if given.</summary>
    private static void Run(ref Voice v, int n, float gain, float pitch, float pan, bool loop, float[]? mix)
    {
        var clip = v.Clip;
        if (clip == null || clip.Frames == 0) { v.Halt(); return; }

        var offset = 0;
        if (v.Delay > 0)
        {
            if (v.Delay >= n) { v.Delay -= n; return; }
            offset = (int)v.Delay;
            v.Delay = 0;
        }

        var count = n - offset;
        var step = (pitch > 0f ? pitch : 0.0) * clip.SampleRate / Rate;
        if (mix != null && gain > 0f && count > 0) MixInto(mix, offset, count, clip, v.Cursor, step, gain, pan, loop);

        // The voice's state is worked out the same way with or without mixing, so ends fall on the same frame.
        var frames = clip.Frames;
        var end = v.Cursor + count * step;
        if (end < frames) v.Cursor = end;
        else if (loop) v.Cursor = end % frames;
        else v.Halt();
    }

    private static void MixInto(float[] mix, int offset, int count, AudioClip clip, double cursor, double step,
        float gain, float pan, bool loop)
    {
        // Balance law: the far side fades out, so a pan of -1 leaves the right channel exactly silent.
        var p = float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
        var gl = gain * (p > 0f ? 1f - p : 1f);
        var gr = gain * (p < 0f ? 1f + p : 1f);

        var s = clip.Samples;
        var ch = clip.Channels;
        var frames = clip.Frames;
        var last = frames - 1;
        var pos = cursor;
        var o = offset * Channels;
        var i = 0;
        while (i < count)
        {
            if (pos >= frames)
            {
                if (!loop) break;
                pos %= frames;
            }

            // A run of samples whose next frame lies inside the clip needs no checks per sample.
            var room = last - pos;
            var run = room <= 0 ? 0 : step <= 0 ? count - i : (int)Math.Min(count - i, Math.Ceiling(room / step));
            if (run > 0)
            {
                if (ch == 1)
                {
                    for (var j = 0; j < run; j++, pos += step, o += Channels)
                    {
                        var i0 = (int)pos;
                        var i1 = Math.Min(i0 + 1, last);
                        var a = s[i0];
                        var x = a + (s[i1] - a) * (float)(pos - i0);
                        mix[o] += x * gl;
                        mix[o + 1] += x * gr;
                    }
                }
                else
                {
                    for (var j = 0; j < run; j++, pos += step, o += Channels)
                    {
                        var i0 = (int)pos;
                        var f = (float)(pos - i0);
                        var j0 = i0 * ch;
                        var j1 = Math.Min(i0 + 1, last) * ch;
                        mix[o] += (s[j0] + (s[j1] - s[j0]) * f) * gl;
                        mix[o + 1] += (s[j0 + 1] + (s[j1 + 1] - s[j0 + 1]) * f) * gr;
                    }
                }
                i += run;
                continue;
            }

            // Between the last frame and the end: fade toward the start when looping, toward silence otherwise.
            var g = (float)(pos - last);
            if (ch == 1)
            {
                var a = s[last];
                var b = loop ? s[0] : 0f;
                var x = a + (b - a) * g;
                mix[o] += x * gl;
                mix[o + 1] += x * gr;
            }
            else
            {
                var jl = last * ch;
                var bl = loop ? s[0] : 0f;
                var br = loop ? s[1] : 0f;
                mix[o] += (s[jl] + (bl - s[jl]) * g) * gl;
                mix[o + 1] += (s[jl + 1] + (br - s[jl + 1]) * g) * gr;
            }
            pos += step;
            o += Channels;
            i++;
        }
    }

    /// <summary>Linear up to the knee, then a smooth bend that never reaches full scale, so a pile of sounds cannot wrap around.</summary>
    internal static void SoftClip(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var a = Math.Abs(x);
            if (a <= Knee) continue;
            if (float.IsNaN(x)) { samples[i] = 0f; continue; }
            var u = (a - Knee) / (1f - Knee);
            var y = Knee + (1f - Knee) * u / (1f + u);
            samples[i] = x < 0f ? -y : y;
        }
    }

    private static int BlockCapacity(float seconds) => (int)Math.Ceiling(seconds * Rate) + 2;
}
