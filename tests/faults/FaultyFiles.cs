using Rockfall.Platform.Store;

namespace Rockfall.Tests.Faults;

/// <summary>
/// The store's file operations with faults put in: a folder that refuses writes, a disk that fills up after a
/// number of bytes, files that cannot be read or replaced. Works the same when the tests run as root, who is
/// refused nothing by permissions.
/// </summary>
internal sealed class FaultyFiles : StoreFiles
{
    /// <summary>Refuse creating or renaming anything, as a read-only folder does.</summary>
    public bool ReadOnlyFolder;

    /// <summary>Bytes the disk still takes; null for no limit.</summary>
    public long? FreeBytes;

    /// <summary>Paths (by file name) that cannot be read.</summary>
    public readonly HashSet<string> Unreadable = new();

    /// <summary>Paths (by file name) that cannot be replaced or written, as a file owned by someone else in a protected folder.</summary>
    public readonly HashSet<string> Unreplaceable = new();

    /// <summary>A file system without hard links (a FAT drive): the backup is copied instead.</summary>
    public bool NoLinks;

    public override bool TryLink(string existing, string newName) => !NoLinks && !ReadOnlyFolder && base.TryLink(existing, newName);

    private static UnauthorizedAccessException Denied(string path) => new($"Access to the path '{path}' is denied.");

    public override byte[] Read(string path, int limit) =>
        Unreadable.Contains(Path.GetFileName(path)) ? throw Denied(path) : base.Read(path, limit);

    public override Stream Create(string path)
    {
        if (ReadOnlyFolder) throw Denied(path);
        var stream = base.Create(path);
        return FreeBytes is { } ? new FillingStream(stream, this) : stream;
    }

    public override void Move(string from, string to, bool overwrite)
    {
        if (ReadOnlyFolder || Unreplaceable.Contains(Path.GetFileName(to))) throw Denied(to);
        base.Move(from, to, overwrite);
    }

    public override void Delete(string path)
    {
        if (ReadOnlyFolder) throw Denied(path);
        base.Delete(path);
    }

    /// <summary>A file stream on a disk that runs out of space: a write past the free bytes fails as the system's would.</summary>
    private sealed class FillingStream(Stream inner, FaultyFiles disk) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (disk.FreeBytes < buffer.Length) throw new IOException("No space left on device");
            disk.FreeBytes -= buffer.Length;
            inner.Write(buffer);
        }

        public override void Flush() => inner.Flush();
        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
