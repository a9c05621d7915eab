using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;

namespace Rockfall.Desktop.Audio;

/// <summary>Streams the host's mix to the sound device; with no device the game runs silent after one warning.</summary>
/// <remarks>
/// The mixer hands every frame's mix to a lock-free ring here, on the game's thread. On Linux a feeding thread of
/// our own moves it to the ALSA device without blocking and paces itself by the wall clock, so neither a device
/// that never takes sound nor one with no clock that takes it without pause can hold anything the game's thread
/// waits for, and closing never waits on the device. Elsewhere (or when ALSA cannot open a device) raylib's device
/// thread takes the mix through a callback that only copies. The mix itself is the same with or without a device.
/// </remarks>
internal sealed class AudioDevice : IDisposable, IMixerOutput
{
    /// <summary>Frames per device buffer (about 93 ms).</summary>
    public const int BufferFrames = 4096;

    private const int Channels = Mixer.Channels;
    private const int RingFrames = BufferFrames * 4;

    // The device the callback serves (one at a time: raylib has one sound device).
    private static AudioDevice? current;

    private Host? host;
    // What went wrong opening the device, said on the game's thread when the device is attached.
    private string? openWarning;
    private readonly SampleRing ring = new(RingFrames, Channels);
    private AudioStream stream;
    private volatile int lastBlock = BufferFrames / 8;
    private bool started;
    private readonly SoundFeeder? feeder;
    private bool lostSaid;
    private long paddedFrames;
    private long callbacks;
    private long writeTicks;
    private long writes;
    private bool opened;
    private bool live;

    /// <summary>The silent stand-in: takes the mix and plays nothing.</summary>
    internal AudioDevice(string? warning = null) => openWarning = warning;

    private AudioDevice(AudioStream stream)
    {
        this.stream = stream;
        opened = true;
        live = true;
    }

    /// <summary>A device fed by a thread of our own (ALSA, or a stand-in sink in the tests, which may pump it by hand).</summary>
    internal AudioDevice(ISoundSink sink, bool startFeeding = true)
    {
        feeder = new SoundFeeder(sink, Fill);
        opened = true;
        live = true;
        if (startFeeding) feeder.Start();
    }

    internal SoundFeeder? Feeder => feeder;

    /// <summary>True while sound goes to a real device.</summary>
    public bool Live => live;

    /// <summary>Times the device asked for sound so far.</summary>
    public long Callbacks => Interlocked.Read(ref callbacks);

    /// <summary>Frames of silence the device got because the mix was not ready in time.</summary>
    public long PaddedFrames => Interlocked.Read(ref paddedFrames);

    /// <summary>Frames skipped because the device fell behind or stopped taking sound.</summary>
    public long DroppedFrames => ring.Dropped;

    /// <summary>Mean time per frame the game's thread spent handing its mix over, in milliseconds.</summary>
    public double MeanWriteMs => writes == 0 ? 0 : writeTicks * 1000.0 / Stopwatch.Frequency / writes;

    /// <summary>Opens the default device, or a silent stand-in when there is none, and attaches it to the host's mixer.</summary>
    public static AudioDevice Open(Host host) => Connect().Attach(host);

    /// <summary>
    /// Starts opening the default device on a worker: a sound server can take a good part of a second to answer,
    /// and the window draws its first frames meanwhile. The game's thread then <see cref="Attach"/>es the result.
    /// </summary>
    public static Task<AudioDevice> OpenInBackground() => Task.Run(Connect);

    /// <summary>
    /// On the game's thread, once the device is open: says what went wrong, if anything, and hands the mix of every
    /// frame from now on to a working device.
    /// </summary>
    public AudioDevice Attach(Host host)
    {
        if (openWarning != null) host.Log.Warn(openWarning);
        openWarning = null;
        if (!opened || this.host != null) return this;
        this.host = host;
        host.Mixer.Attach(this);
        return this;
    }

    // Opens the device and its stream, not yet fed: touches the sound side only, never the game.
    private static unsafe AudioDevice Connect()
    {
        if (OperatingSystem.IsLinux() && AlsaSink.Open(out _) is { } sink) return new AudioDevice(sink);
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return new AudioDevice("no sound device; the game runs silent");
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(Mixer.Rate, 32, Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                return new AudioDevice("the sound device refused a stream; the game runs silent");
            }
            var device = new AudioDevice(stream);
            Volatile.Write(ref current, device);
            Raylib.SetAudioStreamCallback(stream, &OnDeviceWantsSound);
            // The device asks for sound from now on and gets silence until the game's first mix arrives.
            Raylib.PlayAudioStream(stream);
            return device;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return new AudioDevice("no sound device (" + e.Message + "); the game runs silent");
        }
    }

    /// <summary>Takes one frame's mix into the ring; the game's thread. Never waits: a full ring refuses the rest.</summary>
    public void Write(ReadOnlySpan<float> frames)
    {
        var t0 = Stopwatch.GetTimestamp();
        if (feeder is { Lost: true } && !lostSaid)
        {
            lostSaid = true;
            live = false;
            host?.Log.Warn("the sound device stopped working; the game plays on silent");
        }
        ring.Write(frames);
        lastBlock = Math.Max(1, frames.Length / Channels);
        writeTicks += Stopwatch.GetTimestamp() - t0;
        writes++;
    }

    public void Dispose()
    {
        if (!opened) return;
        opened = false;
        live = false;
        host?.Mixer.Detach(this);
        if (feeder != null)
        {
            feeder.Dispose();
            return;
        }
        // The callback has nothing more to give: from here it hands out silence without touching the ring.
        Interlocked.CompareExchange(ref current, null, this);
        // raylib closes its device under its own lock, which its device thread takes for every request: the close
        // gets a moment on a worker and the program ends without it if it takes longer.
        var closing = Task.Run(() =>
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        });
        try
        {
            if (!closing.Wait(TimeSpan.FromMilliseconds(150))) host?.Log.Warn("the sound device was slow to close; left to the end of the program");
        }
        catch (AggregateException e)
        {
            // Closing a device that has already gone wrong must not stop the program from ending cleanly.
            host?.Log.Warn("the sound device did not close cleanly: " + e.InnerException?.Message);
        }
    }

    // Called by raylib on the sound device's thread for the next `frames` frames of interleaved float stereo.
    // No allocation and no lock here: copy from the ring, pad with silence.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnDeviceWantsSound(void* buffer, uint frames)
    {
        var into = new Span<float>(buffer, (int)frames * Channels);
        var device = Volatile.Read(ref current);
        if (device == null)
        {
            into.Clear();
            return;
        }
        try
        {
            device.Fill(into);
        }
        catch
        {
            // Nothing may escape into native code; a failed copy is a moment of silence.
            into.Clear();
        }
    }

    /// <summary>Fills one device request from the ring; the device's thread.</summary>
    internal void Fill(Span<float> into)
    {
        Interlocked.Increment(ref callbacks);
        var frames = into.Length / Channels;
        var block = lastBlock;
        // Start (and start again after running dry) only once a couple of frames' mix is waiting, so ordinary
        // unevenness between the game's frames and the device's requests never reaches the speaker as a gap.
        var lead = Math.Min(RingFrames / 2, 2 * block);
        if (!started)
        {
            if (ring.Count < lead)
            {
                into.Clear();
                return;
            }
            started = true;
        }
        var n = ring.Read(into);
        if (n < frames)
        {
            into[(n * Channels)..].Clear();
            if (n == 0) started = false;
            Interlocked.Add(ref paddedFrames, frames - n);
        }
        // More than a few frames' mix left over is sound the device fell behind on (its start, a stall) and would
        // stay as a lag behind the picture: skip the oldest of it.
        var allowed = Math.Max(frames, 4 * block);
        var left = ring.Count;
        if (left > allowed) ring.Skip(left - allowed / 2);
    }
}
