namespace Rockfall.Platform.Core;

/// <summary>
/// A log file that is rotated once it grows past a size, so it never grows without bound. It may also be a
/// pipe or a terminal (/dev/stdout), which is written as it is and never rotated. A log that can no longer be
/// opened says so in <see cref="OpenError"/>; one that fails later (a full disk, a closed pipe) stops with one report
/// through <c>onFailure</c>, and the game goes on.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly string path;
    private readonly long maxBytes;
    private readonly Action<string>? onFailure;
    private StreamWriter? writer;
    private bool rotates;

    public LogFile(string path, long maxBytes = 1 << 20, Action<string>? onFailure = null)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        this.onFailure = onFailure;
        OpenError = Open();
    }

    /// <summary>False once the file could not be opened or a write failed.</summary>
    public bool Working => writer != null;

    /// <summary>Why the file could not be opened at first, or null when it could.</summary>
    public string? OpenError { get; }

    /// <summary>Opens the file for appending; null when it worked, else what went wrong.</summary>
    private string? Open()
    {
        FileStream? stream = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            if (File.Exists(path) && new FileInfo(path).Length > maxBytes) Rotate();
            // Never waits: a pipe in the file's place with nobody reading it is refused rather than waited on.
            stream = PlainFile.OpenWrite(path, PlainFile.Write.OpenOrCreate, pipes: true);
            // A file appends at its end; a pipe or a terminal (/dev/stdout) cannot seek and is simply written.
            rotates = stream.CanSeek;
            if (rotates) stream.Seek(0, SeekOrigin.End);
            writer = new StreamWriter(stream) { AutoFlush = true };
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Streams.CloseQuietly(stream);
            writer = null;
            return "cannot write the log " + path + ": " + e.Message;
        }
    }

    private void Rotate()
    {
        var old = path + ".1";
        if (File.Exists(old)) File.Delete(old);
        File.Move(path, old);
    }

    public void Write(string line)
    {
        if (writer == null) return;
        try
        {
            writer.WriteLine(line);
            if (rotates && writer.BaseStream.Length > maxBytes)
            {
                writer.Dispose();
                writer = null;
                Rotate();
                if (Open() is { } why) onFailure?.Invoke(why);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            // The line that failed is still buffered and would fail again on close: drop it with the writer.
            Streams.CloseQuietly(writer);
            writer = null;
            onFailure?.Invoke("the log " + path + " stopped: " + e.Message);
        }
    }

    public void Dispose()
    {
        Streams.CloseQuietly(writer);
        writer = null;
    }
}
