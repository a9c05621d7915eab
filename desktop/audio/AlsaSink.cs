using System.Runtime.InteropServices;
using Rockfall.Platform.Audio;

namespace Rockfall.Desktop.Audio;

/// <summary>
/// The default ALSA playback device, opened without blocking: a write takes what fits and returns, so a device
/// that stalls, or one with no clock, never holds the thread that feeds it, and nothing it holds is wanted by the game.
/// </summary>
internal sealed unsafe class AlsaSink : ISoundSink
{
    private const string Lib = "libasound.so.2";
    private const int PlaybackStream = 0, NonBlocking = 1, FormatS16Le = 2, AccessInterleaved = 3;
    private const int EAGAIN = 11, EPIPE = 32, ESTRPIPE = 86, EINTR = 4;

    /// <summary>The device's own buffer, in microseconds: long enough for a busy frame, short enough to follow the picture.</summary>
    public const int LatencyMicroseconds = 80_000;

    private nint pcm;

    private AlsaSink(nint pcm) => this.pcm = pcm;

    /// <summary>Opens the default device for 44.1 kHz 16-bit stereo; null with the reason when there is none.</summary>
    public static AlsaSink? Open(out string? failure)
    {
        failure = null;
        try
        {
            nint handle;
            var e = snd_pcm_open(&handle, "default", PlaybackStream, NonBlocking);
            if (e < 0)
            {
                failure = Error(e);
                return null;
            }
            e = snd_pcm_set_params(handle, FormatS16Le, AccessInterleaved, Mixer.Channels, Mixer.Rate, 1, LatencyMicroseconds);
            if (e < 0)
            {
                failure = Error(e);
                _ = snd_pcm_close(handle);
                return null;
            }
            return new AlsaSink(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            failure = e.Message;
            return null;
        }
    }

    public int Room()
    {
        if (pcm == 0) return -1;
        var n = snd_pcm_avail_update(pcm);
        if (n >= 0) return (int)Math.Min(n, int.MaxValue);
        return Recover((int)n) ? 0 : -1;
    }

    public int Write(ReadOnlySpan<short> frames)
    {
        if (pcm == 0) return -1;
        fixed (short* p = frames)
        {
            var n = snd_pcm_writei(pcm, p, (nuint)(frames.Length / Mixer.Channels));
            if (n >= 0) return (int)n;
            return Recover((int)n) ? 0 : -1;
        }
    }

    // A gap (the feeder was late) or a suspend is put right at once; anything else means the device has gone.
    private bool Recover(int error)
    {
        if (error == -EAGAIN || error == -EINTR) return true;
        if (error != -EPIPE && error != -ESTRPIPE) return false;
        return snd_pcm_recover(pcm, error, 1) >= 0;
    }

    public void Close()
    {
        var h = pcm;
        pcm = 0;
        if (h == 0) return;
        // Dropping what is queued returns at once, where draining would wait for it to play.
        // A device that fails to stop or close is let go all the same: there is nothing more to do with it.
        _ = snd_pcm_drop(h);
        _ = snd_pcm_close(h);
    }

    private static string Error(int e) => Marshal.PtrToStringUTF8(snd_strerror(e)) ?? ("error " + e);

    [DllImport(Lib)] private static extern int snd_pcm_open(nint* pcm, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int stream, int mode);
    [DllImport(Lib)] private static extern int snd_pcm_set_params(nint pcm, int format, int access, uint channels, uint rate, int softResample, uint latency);
    [DllImport(Lib)] private static extern nint snd_pcm_avail_update(nint pcm);
    [DllImport(Lib)] private static extern nint snd_pcm_writei(nint pcm, void* buffer, nuint frames);
    [DllImport(Lib)] private static extern int snd_pcm_recover(nint pcm, int err, int silent);
    [DllImport(Lib)] private static extern int snd_pcm_drop(nint pcm);
    [DllImport(Lib)] private static extern int snd_pcm_close(nint pcm);
    [DllImport(Lib)] private static extern nint snd_strerror(int errnum);
}
