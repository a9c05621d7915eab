using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Audio;

/// <summary>The software mixer: every playing source mixed to 44.1 kHz stereo floats.</summary>
/// <remarks>
/// The host advances it once per frame by the frame's real step, and it makes exactly the output frames that real
/// time covers (the fraction of a frame is carried over). Cursors, delays and ends advance the same way whether or
/// not anything listens; the sample math runs only while an output is attached.
/// </remarks>
public sealed class Mixer : ISubsystem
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
    private float[] music = new float[BlockCapacity(Time.MaxRealStep) * Channels];
    private float[] scratch = new float[BlockCapacity(Time.MaxRealStep) * Channels];
    private float[] fading = new float[BlockCapacity(Time.MaxRealStep) * Channels];
    private double carry;
    private bool blockMixed;
    private readonly Limiter effectsLimiter = new() { Release = 0.12f };
    private readonly Limiter masterLimiter = new() { Release = 0.2f };
    // Plays of each clip that asks for variety, counted so that the n-th play always varies the same way.
    private readonly Dictionary<AudioClip, int> plays = new();
    private int loudVoices;

    private readonly Host? host;

    /// <summary>A mixer of its own, advanced by hand.</summary>
    public Mixer() { }

    /// <summary>The host's mixer: advanced by each frame's real step, and faded out while the window is in the background when the player wants it so.</summary>
    internal Mixer(Host host)
    {
        this.host = host;
        host.DeviceSettings.Changed += FollowFocus;
        host.FocusChanged += _ => FollowFocus();
    }

    private void FollowFocus() => FadeTarget = host!.Focused || !host.DeviceSettings.MuteInBackground ? 1f : 0f;

    void ISubsystem.FrameEnd() => Advance(host!.Time.UnscaledDelta);

    private float duck = 1f;
    private float duckFor;
    private float duckDepth;
    private float effectsMeter;

    /// <summary>Level of the effects group, linear: every source not in the music group.</summary>
    public float EffectsLevel { get; set; } = 1f;

    /// <summary>Level of the music group, linear.</summary>
    public float MusicLevel { get; set; } = 1f;

    /// <summary>
    /// How a music source's volume becomes its gain: gain = volume ^ this. 1 is linear; 0.5 makes a tenfold change of
    /// volume 10 dB instead of 20, so quiet and full music settings sit closer together.
    /// </summary>
    public float MusicVolumeLaw { get; set; } = 1f;

    /// <summary>The most the effects group may reach, linear (0: not limited).</summary>
    public float EffectsCeiling { get; set; }

    /// <summary>The most the whole mix may reach, linear (0: only the soft bend near full scale).</summary>
    public float Ceiling { get; set; }

    /// <summary>Decibels the music ducks while a <see cref="AudioClip.Loud"/> clip plays or after <see cref="Duck"/>.</summary>
    public float LoudDuck { get; set; }

    /// <summary>The most decibels the music ducks under a busy effects group, by half of what the effects pass <see cref="DuckThreshold"/>.</summary>
    public float BusyDuck { get; set; }

    /// <summary>Level of the effects group (dB of full scale, short-term) above which the music starts to give way.</summary>
    public float DuckThreshold { get; set; } = -24f;

    /// <summary>
    /// Distance from the centre at which a positional sound (spatial blend 1) is fully left or right, in world units
    /// along x; 0 leaves every sound at its own pan.
    /// </summary>
    public float PanWidth { get; set; }

    /// <summary>True while the mix is heard as it is made (a window): streamed music that is not ready in time is then silence rather than made on the spot.</summary>
    public bool RealTime { get; set; }

    /// <summary>The music group's duck now: 1 is none.</summary>
    public float MusicDuck => duck;

    /// <summary>Ducks the music by <paramref name="decibels"/> (<see cref="LoudDuck"/> when not given) for <paramref name="seconds"/>, for a loud moment that is not one clip.</summary>
    public void Duck(float seconds, float decibels = float.NaN)
    {
        if (!(seconds > 0f)) return;
        duckFor = Math.Max(duckFor, Math.Min(seconds, 60f));
        duckDepth = Math.Max(duckDepth, float.IsNaN(decibels) ? LoudDuck : Math.Clamp(decibels, 0f, 40f));
    }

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
        v.Pan = PanOf(owner);
        v.IgnoreListener = owner.IgnoreListenerVolume;
        v.Bus = owner.Bus;
        Started(ref v, null, slot);
    }

    /// <summary>
    /// A voice has just started: a clip at its limit of plays fades out its oldest, and a clip that asks for variety
    /// gets this play's pitch and level, from how many times it has played (never from the game's random draws).
    /// </summary>
    internal void Started(ref Voice v, AudioSource? source, int shot = -1)
    {
        var clip = v.Clip;
        if (clip == null) return;
        if (clip.MaxVoices > 0) MakeRoom(clip, source, shot);
        if (clip.PitchVariety == 0f && clip.LevelVariety == 0f) return;
        var n = plays.GetValueOrDefault(clip);
        plays[clip] = n + 1;
        v.PitchVary = MathF.Pow(2f, clip.PitchVariety * Spread(n, 0x9E3779B9u) / 12f);
        v.LevelVary = MathF.Pow(10f, clip.LevelVariety * Spread(n, 0x85EBCA6Bu) / 20f);
    }

    // A repeatable spread in [-1, 1] for the n-th play: a few multiply-and-shift rounds of the count.
    private static float Spread(int n, uint salt)
    {
        var x = (uint)n * 2654435761u ^ salt;
        x ^= x >> 15;
        x *= 0x2C1B3C6Du;
        x ^= x >> 12;
        x *= 0x297A2D39u;
        x ^= x >> 15;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    // Counts the clip's voices that are not already on their way out; at the limit, the one that has played longest fades.
    private void MakeRoom(AudioClip clip, AudioSource? startingSource, int startingShot)
    {
        var count = 0;
        var oldest = -1;
        var oldestIsShot = false;
        var longest = -1L;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            ref var v = ref s.Voice;
            if (ReferenceEquals(s, startingSource) || !v.Active || v.Fading > 0 || !ReferenceEquals(v.Clip, clip)) continue;
            count++;
            if (v.Played > longest) (longest, oldest, oldestIsShot) = (v.Played, i, false);
        }
        for (var i = 0; i < shotCount; i++)
        {
            ref var v = ref shots[i];
            if (i == startingShot || !v.Active || v.Fading > 0 || !ReferenceEquals(v.Clip, clip)) continue;
            count++;
            if (v.Played > longest) (longest, oldest, oldestIsShot) = (v.Played, i, true);
        }
        if (count < clip.MaxVoices || oldest < 0) return;
        if (oldestIsShot) shots[oldest].FadeOut();
        else sources[oldest].Voice.FadeOut();
    }

    /// <summary>The pan a source sounds at now: its own, drawn toward where it stands as far as its spatial blend says.</summary>
    private float PanOf(AudioSource s)
    {
        var pan = s.Pan;
        var blend = s.SpatialBlend;
        if (!(blend > 0f) || !(PanWidth > 0f) || s.Obj == null) return pan;
        var placed = Math.Clamp(s.Obj.Position.X / PanWidth, -1f, 1f);
        return pan + (placed - pan) * Math.Min(blend, 1f);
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
        var dt = realStep > 0f && float.IsFinite(realStep) ? realStep : 0f;
        if (dt > 0f) carry += (double)dt * Rate;
        var n = (int)carry;
        carry -= n;
        if (n * Channels > block.Length)
        {
            block = new float[n * Channels];
            music = new float[n * Channels];
            scratch = new float[n * Channels];
            fading = new float[n * Channels];
        }

        var mixing = outputs.Count > 0;
        if (mixing)
        {
            Array.Clear(block, 0, n * Channels);
            Array.Clear(music, 0, n * Channels);
        }
        var listener = Math.Max(0f, ListenerVolume);
        loudVoices = 0;

        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.Voice.Active) continue;
            var toMusic = s.Bus == MixBus.Music;
            var gain = toMusic ? MusicGain(s.Volume) : Math.Clamp(s.Volume, 0f, 1f) * (s.IgnoreListenerVolume ? 1f : listener);
            Run(ref s.Voice, n, gain, s.Pitch, PanOf(s), s.Loop, mixing ? toMusic ? music : block : null);
            if (s.Voice is { Active: true, Clip.Loud: true }) loudVoices++;
        }

        for (var i = shotCount - 1; i >= 0; i--)
        {
            ref var v = ref shots[i];
            var toMusic = v.Bus == MixBus.Music;
            var gain = toMusic ? MusicGain(v.Volume) : v.Volume * (v.IgnoreListener ? 1f : listener);
            Run(ref v, n, gain, v.Pitch, v.Pan, false, mixing ? toMusic ? music : block : null);
            if (v.Active)
            {
                if (v.Clip!.Loud) loudVoices++;
                continue;
            }
            shotCount--;
            shots[i] = shots[shotCount];
            shots[shotCount] = default;
        }

        LastFrames = n;
        FramesMade += n;
        blockMixed = mixing;
        var from = Fade;
        var goal = Math.Clamp(FadeTarget, 0f, 1f);
        var move = dt / FadeSeconds;
        Fade = from < goal ? Math.Min(goal, from + move) : Math.Max(goal, from - move);
        if (duckFor > 0f && (duckFor -= dt) <= 0f) (duckFor, duckDepth) = (0f, 0f);
        if (!mixing) return;

        var span = block.AsSpan(0, n * Channels);
        if (EffectsLevel != 1f) Scale(span, Math.Max(0f, EffectsLevel));
        if (EffectsCeiling > 0f)
        {
            effectsLimiter.Ceiling = EffectsCeiling;
            effectsLimiter.Process(span);
        }
        var duckFrom = duck;
        UpdateDuck(span, dt);
        AddRamped(span, music.AsSpan(0, n * Channels), n, duckFrom * MusicLevel, duck * MusicLevel);
        if (Ceiling > 0f)
        {
            masterLimiter.Ceiling = Ceiling;
            masterLimiter.Process(span);
        }
        if (from < 1f || Fade < 1f) Ramp(span, n, from, Fade);
        SoftClip(span);
        for (var i = outputs.Count - 1; i >= 0; i--)
            if (i < outputs.Count) outputs[i].Write(span);
    }

    private float MusicGain(float volume)
    {
        var v = Math.Clamp(volume, 0f, 1f);
        return MusicVolumeLaw == 1f || v == 0f ? v : MathF.Pow(v, Math.Max(0.05f, MusicVolumeLaw));
    }

    /// <summary>
    /// Moves the music's duck toward what the moment asks: <see cref="LoudDuck"/> while a loud clip plays or a
    /// <see cref="Duck"/> lasts, and a little under busy effects. It goes down within a tenth of a second and comes
    /// back over about a second, so the music gives way without pumping.
    /// </summary>
    private void UpdateDuck(ReadOnlySpan<float> effects, float dt)
    {
        if (dt <= 0f) return;
        double sum = 0;
        for (var i = 0; i < effects.Length; i++) sum += effects[i] * effects[i];
        var square = effects.Length > 0 ? (float)(sum / effects.Length) : 0f;
        effectsMeter += (square - effectsMeter) * (1f - MathF.Exp(-dt / 0.3f));
        var db = 0f;
        if (loudVoices > 0) db = LoudDuck;
        if (duckFor > 0f) db = Math.Max(db, duckDepth);
        if (BusyDuck > 0f && effectsMeter > 0f)
        {
            var over = 10f * MathF.Log10(effectsMeter) - DuckThreshold;
            db = Math.Max(db, Math.Clamp(over * 0.5f, 0f, BusyDuck));
        }
        var target = MathF.Pow(10f, -db / 20f);
        var tau = target < duck ? 0.06f : 0.8f;
        duck += (target - duck) * (1f - MathF.Exp(-dt / tau));
    }

    private static void Scale(Span<float> samples, float gain)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Adds <paramref name="from"/> into <paramref name="into"/> at a gain going straight from <paramref name="g0"/> to <paramref name="g1"/>.</summary>
    private static void AddRamped(Span<float> into, ReadOnlySpan<float> from, int frames, float g0, float g1)
    {
        if (frames <= 0) return;
        var step = (g1 - g0) / frames;
        var g = g0;
        for (var i = 0; i < frames; i++, g += step)
        {
            into[i * Channels] += from[i * Channels] * g;
            into[i * Channels + 1] += from[i * Channels + 1] * g;
        }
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
    private void Run(ref Voice v, int n, float gain, float pitch, float pan, bool loop, float[]? mix)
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
        gain *= v.LevelVary;
        if (clip.Stream != null)
        {
            RunStream(ref v, clip, offset, count, gain, pan, loop, mix);
            return;
        }

        var step = (pitch > 0f ? pitch * v.PitchVary : 0.0) * clip.SampleRate / Rate;
        if (mix != null && gain > 0f && count > 0)
        {
            if (v.Fading > 0)
            {
                // A voice on its way out is mixed apart, then added under its fade.
                Array.Clear(fading, 0, n * Channels);
                MixInto(fading, offset, count, clip, v.Cursor, step, gain, pan, loop);
                AddFading(mix, fading, offset, count, v.Fading);
            }
            else MixInto(mix, offset, count, clip, v.Cursor, step, gain, pan, loop);
        }

        // The voice's state is worked out the same way with or without mixing, so ends fall on the same frame.
        var frames = clip.Frames;
        var end = v.Cursor + count * step;
        v.Played += count;
        if (v.Fading > 0 && (v.Fading -= count) <= 0) v.Halt();
        else if (end < frames) v.Cursor = end;
        else if (loop) v.Cursor = end % frames;
        else v.Halt();
    }

    private static void AddFading(float[] mix, float[] voice, int offset, int count, int left)
    {
        for (var i = 0; i < count; i++)
        {
            var g = left > 0 ? (float)left / Voice.StealFrames : 0f;
            left--;
            var o = (offset + i) * Channels;
            mix[o] += voice[o] * g;
            mix[o + 1] += voice[o + 1] * g;
        }
    }

    /// <summary>A streamed clip: its frames come from its stream at pitch 1, looping on without a seam.</summary>
    private void RunStream(ref Voice v, AudioClip clip, int offset, int count, float gain, float pan, bool loop, float[]? mix)
    {
        var frames = clip.Frames;
        if (!loop) count = (int)Math.Min(count, frames - (long)v.Cursor);
        if (mix != null && gain > 0f && count > 0)
        {
            var part = scratch.AsSpan(0, count * Channels);
            clip.Stream!.Read(this, v.Played, part, RealTime);
            var p = float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
            var gl = gain * (p > 0f ? 1f - p : 1f);
            var gr = gain * (p < 0f ? 1f + p : 1f);
            var o = offset * Channels;
            for (var i = 0; i < part.Length; i += 2)
            {
                mix[o + i] += part[i] * gl;
                mix[o + i + 1] += part[i + 1] * gr;
            }
        }
        v.Played += Math.Max(0, count);
        var at = (long)v.Cursor + Math.Max(0, count);
        if (at < frames) v.Cursor = at;
        else if (loop) v.Cursor = at % frames;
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
