using System.Diagnostics;
using Raylib_cs;
using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>Streams the host's mix to the sound device; with no device the game runs silent after one warning.</summary>
/// <remarks>
/// The mixer hands every frame's mix to a ring buffer here; <see cref="Feed"/> moves it to the device in whole
/// buffers whenever the device has one free. Everything runs on the main thread and nothing ever waits for the
/// device: a device that stops taking sound just lets the ring drop its oldest frames.
/// </remarks>
internal sealed class AudioDevice : IDisposable, IMixerOutput
{
    /// <summary>Frames per device buffer (about 93 ms); the stream holds two of them.</summary>
    public const int BufferFrames = 4096;

    private const int Channels = Mixer.Channels;
    private const int RingFrames = BufferFrames * 4;

    // How long a free buffer may wait for the mix to fill it before it goes out padded with silence. The device
    // still has the other buffer to play, so a short wait costs nothing and spares a gap in the sound.
    private static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(40);

    private readonly Host? host;
    private readonly SampleRing ring = new(RingFrames, Channels);
    private readonly float[] chunk = new float[BufferFrames * Channels];
    private AudioStream stream;
    private long shortSince;
    private int lastBlock;
    private bool opened;
    private bool live;

    private AudioDevice() { }

    private AudioDevice(Host host, AudioStream stream)
    {
        this.host = host;
        this.stream = stream;
        opened = true;
        live = true;
    }

    /// <summary>True while sound goes to a real device.</summary>
    public bool Live => live;

    /// <summary>Buffers handed to the device so far.</summary>
    public long BuffersFed { get; private set; }

    /// <summary>Frames of silence the device got because the mix was not ready in time.</summary>
    public long PaddedFrames { get; private set; }

    /// <summary>Frames skipped because the device fell behind or stopped taking sound.</summary>
    public long DroppedFrames => ring.Dropped;

    /// <summary>Opens the default device, or a silent stand-in when there is none.</summary>
    public static AudioDevice Open(Host host)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                host.Log.Warn("no sound device; the game runs silent");
                return new AudioDevice();
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(Mixer.Rate, 32, Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                host.Log.Warn("the sound device refused a stream; the game runs silent");
                return new AudioDevice();
            }
            var device = new AudioDevice(host, stream);
            Raylib.PlayAudioStream(stream);
            device.Prime();
            host.Mixer.Attach(device);
            return device;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            host.Log.Warn("no sound device (" + e.Message + "); the game runs silent");
            return new AudioDevice();
        }
    }

    /// <summary>Takes one frame's mix into the ring.</summary>
    public void Write(ReadOnlySpan<float> frames)
    {
        ring.Write(frames);
        lastBlock = frames.Length / Channels;
    }

    /// <summary>Hands the device every whole buffer it has room for; never blocks.</summary>
    public unsafe void Feed()
    {
        if (!live) return;
        try
        {
            for (var k = 0; k < 2 && Raylib.IsAudioStreamProcessed(stream); k++)
            {
                if (ring.Count < BufferFrames)
                {
                    var now = Stopwatch.GetTimestamp();
                    if (shortSince == 0) { shortSince = now; return; }
                    if (Stopwatch.GetElapsedTime(shortSince, now) < Patience) return;
                }
                shortSince = 0;
                Take();
                fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, BufferFrames);
                BuffersFed++;
                KeepUp();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        if (!opened) return;
        opened = false;
        live = false;
        host!.Mixer.Detach(this);
        try
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Closing a device that has already gone wrong must not stop the program from ending cleanly.
            host.Log.Warn("the sound device did not close cleanly: " + e.Message);
        }
    }

    // The stream starts with both buffers free: fill them with silence so the mix has a buffer's time to build up.
    private unsafe void Prime()
    {
        Array.Clear(chunk);
        for (var k = 0; k < 2 && Raylib.IsAudioStreamProcessed(stream); k++)
            fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, BufferFrames);
    }

    private void Take()
    {
        var n = ring.Read(chunk);
        if (n == BufferFrames) return;
        Array.Clear(chunk, n * Channels, (BufferFrames - n) * Channels);
        PaddedFrames += BufferFrames - n;
    }

    // Right after a buffer went out the ring should hold no more than a frame or two of mix. More than that is
    // sound the device fell behind on (its start, a hiccup) and would stay as a lag behind the picture for the
    // rest of the run, so skip the oldest of it.
    private void KeepUp()
    {
        var allowed = Math.Max(BufferFrames / 2, 2 * lastBlock);
        if (ring.Count > allowed) ring.Skip(ring.Count - lastBlock);
    }

    private void Fail(Exception e)
    {
        live = false;
        host!.Mixer.Detach(this);
        host.Log.Warn("the sound device failed (" + e.Message + "); the game runs silent");
    }
}
