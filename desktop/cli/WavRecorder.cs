using System.Buffers.Binary;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Desktop.Cli;

/// <summary>Records the mix of every frame into a 16-bit stereo 44.1 kHz WAV file, written as it comes.</summary>
/// <remarks>
/// The sizes in the header are filled in when the recorder is disposed. A recording that can no longer be written
/// (a full disk) stops with one warning; the game goes on.
/// </remarks>
public sealed class WavRecorder : IDisposable, IMixerOutput
{
    private const int HeaderBytes = 44;
    private const int BytesPerFrame = Mixer.Channels * 2;

    private readonly string path;
    private FileStream? file;
    private Host? host;
    private byte[] bytes = new byte[(int)(Time.MaxRealStep * Mixer.Rate + 2) * BytesPerFrame];
    private long dataBytes;

    /// <summary>Creates the file at once, so a path that cannot be written is reported before the run starts.</summary>
    public WavRecorder(string path)
    {
        this.path = path;
        try
        {
            file = PlainFile.OpenWrite(path, PlainFile.Write.Create, pipes: true, bufferSize: 1 << 16);
            WriteHeader();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file?.Dispose();
            throw new UsageException($"cannot write the sound recording {path}: {e.Message}");
        }
    }

    /// <summary>Creates the file and starts recording <paramref name="host"/>'s mix from its next frame.</summary>
    public WavRecorder(string path, Host host) : this(path) => Attach(host);

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten => dataBytes / BytesPerFrame;

    /// <summary>
    /// Takes the frames mixed during the last frame. Recording starts with the first call; the frame before it was
    /// not mixed, so it goes in as silence of the same length and the file still covers the whole run.
    /// </summary>
    public void Capture(Host host)
    {
        if (this.host != null) return;
        Attach(host);
        if (host.Mixer.LastBlock.IsEmpty) WriteSilence(host.Mixer.LastFrames);
    }

    public void Write(ReadOnlySpan<float> frames)
    {
        if (file == null) return;
        var n = frames.Length;
        if (n * 2 > bytes.Length) bytes = new byte[n * 2];
        for (var i = 0; i < n; i++)
        {
            var x = Math.Clamp(frames[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), (short)MathF.Round(x * short.MaxValue));
        }
        Append(n * 2);
    }

    public void Dispose()
    {
        host?.Mixer.Detach(this);
        if (file == null) return;
        try
        {
            file.Position = 0;
            WriteHeader();
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            Warn("the sound recording " + path + " could not be finished: " + e.Message);
        }
        finally
        {
            Streams.CloseQuietly(file);
            file = null;
        }
    }

    private void Attach(Host h)
    {
        host = h;
        h.Mixer.Attach(this);
    }

    private void WriteSilence(int frames)
    {
        if (file == null || frames <= 0) return;
        var n = frames * BytesPerFrame;
        if (n > bytes.Length) bytes = new byte[n];
        Array.Clear(bytes, 0, n);
        Append(n);
    }

    private void Append(int n)
    {
        try
        {
            file!.Write(bytes, 0, n);
            dataBytes += n;
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            // Keep what was written: the header is still patched to it when the recorder is disposed.
            Warn("the sound recording " + path + " stopped: " + e.Message);
            host?.Mixer.Detach(this);
            try
            {
                file!.SetLength(HeaderBytes + dataBytes);
                file.Position = 0;
                WriteHeader();
            }
            catch (Exception e2) when (e2 is IOException or NotSupportedException) { }
            // The bytes that failed are still buffered and would fail again on close: drop them with the stream.
            Streams.CloseQuietly(file);
            file = null;
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        var data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Mixer.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], Mixer.Rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], Mixer.Rate * BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        file!.Write(h);
    }

    private void Warn(string line)
    {
        if (host != null) host.Log.Warn(line);
        else Console.Error.WriteLine("WARNING: " + line);
    }
}
