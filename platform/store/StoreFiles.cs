using System.Runtime.InteropServices;
using Rockfall.Platform.Core;

namespace Rockfall.Platform.Store;

/// <summary>
/// The few file operations the preference store makes, in one place, so that tests can make any of them fail
/// the way a full disk, a read-only folder or a file owned by someone else would (even when they run as root).
/// </summary>
internal class StoreFiles
{
    public static readonly StoreFiles Disk = new();

    /// <summary>True when anything (a file, a folder, a device) is at <paramref name="path"/>.</summary>
    public virtual bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>The bytes of a file, reading no more than <paramref name="limit"/> + 1 of them.</summary>
    public virtual byte[] Read(string path, int limit)
    {
        using var fs = PlainFile.OpenRead(path, bufferSize: 1);
        var buffer = new byte[Math.Min(limit + 1, 1 << 14)];
        var total = 0;
        while (total <= limit)
        {
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit + 1L));
            var n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>A new file for writing; fails when one of that name is already there.</summary>
    public virtual Stream Create(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);

    /// <summary>Writes <paramref name="bytes"/> and makes them reach the disk before returning.</summary>
    public virtual void WriteDurably(Stream stream, ReadOnlySpan<byte> bytes)
    {
        stream.Write(bytes);
        if (stream is FileStream fs) fs.Flush(flushToDisk: true);
        else stream.Flush();
    }

    /// <summary>Renames a file or folder, replacing a file of the new name when <paramref name="overwrite"/>.</summary>
    public virtual void Move(string from, string to, bool overwrite)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite);
    }

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>
    /// Gives the file at <paramref name="existing"/> a second name (a hard link); false where the file system or
    /// the system cannot (FAT drives, other systems), and the caller copies instead.
    /// </summary>
    public virtual bool TryLink(string existing, string newName)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return false;
        try { return link(existing, newName) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int link(string existing, string newName);

    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>The files in <paramref name="dir"/> whose names match <paramref name="pattern"/>.</summary>
    public virtual string[] List(string dir, string pattern) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, pattern) : Array.Empty<string>();
}
