namespace Rockfall.Platform;

/// <summary>A log file that is rotated once it grows past a size, so it never grows without bound.</summary>
public sealed class LogFile : IDisposable
{
    private readonly string path;
    private readonly long maxBytes;
    private StreamWriter? writer;

    public LogFile(string path, long maxBytes = 1 << 20)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        Open();
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            if (File.Exists(path) && new FileInfo(path).Length > maxBytes) Rotate();
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (IOException) { writer = null; }
        catch (UnauthorizedAccessException) { writer = null; }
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
            if (writer.BaseStream.Length > maxBytes)
            {
                writer.Dispose();
                Rotate();
                Open();
            }
        }
        catch (IOException) { }
    }

    public void Dispose() => writer?.Dispose();
}
