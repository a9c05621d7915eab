using System.ComponentModel;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rockfall.Platform.Core;

/// <summary>
/// Opens the game's files without ever waiting on them. A named pipe put where a file belongs would hold an ordinary
/// open until someone comes to its other end, for ever at worst, and a stop signal could not end the wait; opened
/// here, a pipe nobody writes reads as empty, one nobody reads is refused at once, and the data folder's own files
/// must be plain files (a pipe or a terminal there is refused).
/// </summary>
public static class PlainFile
{
    /// <summary>How a file is opened for writing.</summary>
    public enum Write { Append, Create, OpenOrCreate }

    /// <summary>Opens <paramref name="path"/> for reading; <paramref name="pipes"/> also lets a pipe or a device through.</summary>
    public static FileStream OpenRead(string path, bool pipes = false, int bufferSize = 4096) =>
        Open(path, O_RDONLY, FileAccess.Read, pipes, bufferSize) ??
        new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize);

    /// <summary>Opens <paramref name="path"/> for writing, made with mode 0644 when missing.</summary>
    public static FileStream OpenWrite(string path, Write how, bool pipes = false, int bufferSize = 4096)
    {
        var flags = O_WRONLY | O_CREAT | how switch { Write.Append => O_APPEND, Write.Create => O_TRUNC, _ => 0 };
        var stream = Open(path, flags, FileAccess.Write, pipes, bufferSize);
        if (stream != null)
        {
            // A regular file opened to append with O_APPEND already writes at its end; the stream's idea of its
            // position is moved there too, so its length and position agree.
            if (how == Write.Append && stream.CanSeek) stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        var mode = how switch { Write.Append => FileMode.Append, Write.Create => FileMode.Create, _ => FileMode.OpenOrCreate };
        return new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite, bufferSize);
    }

    /// <summary>True when <paramref name="path"/> names a pipe, a socket or a device rather than a file or folder.</summary>
    public static bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC, 0);
        if (fd < 0) return false;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        return lseek(fd, 0, 1) < 0;
    }

    // Linux's own flag values (the same on x64 and arm64 for these); other systems take the ordinary open.
    private const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_TRUNC = 0x200, O_APPEND = 0x400, O_NONBLOCK = 0x800,
        O_CLOEXEC = 0x80000;
    private const int F_GETFL = 3, F_SETFL = 4;
    private const int ENOENT = 2, ENXIO = 6, EACCES = 13, EPERM = 1, EROFS = 30;

    private static FileStream? Open(string path, int flags, FileAccess access, bool pipes, int bufferSize)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var fd = open(path, flags | O_NONBLOCK | O_CLOEXEC, 0b110_100_100);
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (lseek(fd, 0, 1) < 0)
            {
                // Not a plain file: a pipe, a socket or a terminal.
                if (!pipes) throw new IOException($"{path} is not a plain file (a pipe or a device is in its place)");
                // Its other end is there (a write-only open of a pipe nobody reads fails above): from here on it is
                // read and written as usual.
                var now = fcntl(fd, F_GETFL, 0);
                if (now >= 0) _ = fcntl(fd, F_SETFL, now & ~O_NONBLOCK);
            }
            return new FileStream(handle, access, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception Failure(string path, int errno)
    {
        var text = new Win32Exception(errno).Message;
        return errno switch
        {
            ENOENT => new FileNotFoundException($"Could not find file '{path}': {text}", path),
            EACCES or EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied: {text}"),
            ENXIO => new IOException($"{path} is a pipe that nobody reads"),
            EROFS => new IOException($"{path}: {text}"),
            _ => new IOException($"{path}: {text}"),
        };
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open(string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern long lseek(int fd, long offset, int whence);

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int cmd, int arg);
}
