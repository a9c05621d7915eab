using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;

namespace Rockfall.Desktop.Links;

/// <summary>
/// The single-instance hand-off: a game window listens on a local socket that only its user can reach, and a second
/// launch with a link sends the link there instead of opening a second window. One line of text, at most
/// <see cref="MaxLine"/> bytes, answered "ok" or "refused ..."; anything else is dropped.
/// </summary>
internal static class LinkHandoff
{
    /// <summary>The longest line taken: the longest link and its newline.</summary>
    public const int MaxLine = DeepLinks.MaxLinkLength * 4 + 1;
    private const int UnixPathLimit = 100;

    public enum Result { Delivered, Refused, NoGameRunning, Untrusted, NoAnswer }

    /// <summary>
    /// Where the game of this data folder listens: in $XDG_RUNTIME_DIR (the user's private run folder), named after the
    /// data folder so games of different folders never meet, else in a private folder inside the data folder, else
    /// (a data folder whose path is too long for a socket) in a private folder of the user's under /tmp. Each step
    /// down is said in <paramref name="notes"/>, one line each.
    /// </summary>
    public static string? SocketPath(string dataDir, List<string>? notes = null) =>
        SocketPath(dataDir, notes, Environment.GetEnvironmentVariable);

    /// <summary>The same, with the environment read through <paramref name="env"/>.</summary>
    internal static string? SocketPath(string dataDir, List<string>? notes, Func<string, string?> env)
    {
        var hash = Hash(dataDir);
        var runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime))
        {
            var p = Path.Combine(runtime, SocketName(dataDir));
            var why = !Path.IsPathFullyQualified(runtime) ? "is not an absolute path"
                : !Directory.Exists(runtime) ? "does not exist"
                : PrivateFolderProblem(runtime)
                  ?? (Encoding.UTF8.GetByteCount(p) >= UnixPathLimit ? "gives a socket path too long for the system" : null);
            if (why == null) return p;
            notes?.Add($"XDG_RUNTIME_DIR {runtime} {why}; links are handed over through another folder");
        }
        var local = Path.Combine(dataDir, "run", "link.sock");
        if (Encoding.UTF8.GetByteCount(local) < UnixPathLimit) return local;
        // A short folder of this user's own: the socket path's limit is about a hundred bytes.
        var uid = OwnUserId();
        if (uid == null) return null;
        var tmp = Path.Combine(Path.GetTempPath(), "rockfall-" + uid, hash + ".sock");
        notes?.Add($"the data folder's path is too long for a socket; links are handed over through {tmp}");
        return tmp;
    }

    private static string Hash(string dataDir) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataDir))))[..16].ToLowerInvariant();

    /// <summary>The socket's name in the runtime folder: one per data folder.</summary>
    internal static string SocketName(string dataDir) => "rockfall-" + Hash(dataDir) + ".sock";

    /// <summary>Why <paramref name="folder"/> is not a private folder of this user (owned by them, mode 0700), or null.</summary>
    internal static string? PrivateFolderProblem(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        if (new DirectoryInfo(folder).LinkTarget != null) return "is a symbolic link";
        var owner = FileOwner(folder);
        if (owner != null && OwnUserId() is { } me && owner != me) return $"belongs to another user (uid {owner})";
        var mode = File.GetUnixFileMode(folder);
        if ((mode & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                     UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute)) != 0)
            return "can be opened by other users (its mode is not 0700)";
        return null;
    }

    /// <summary>Why the socket at <paramref name="path"/> must not be trusted with a link, or null.</summary>
    internal static string? SocketProblem(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "is a symbolic link";
        var owner = FileOwner(path);
        if (owner != null && OwnUserId() is { } me && owner != me) return $"belongs to another user (uid {owner})";
        return PrivateFolderProblem(Path.GetDirectoryName(path)!) is { } folder ? "is in a folder that " + folder : null;
    }

    /// <summary>
    /// A window launch with a link first offers it to a game already running on the same data folder: true with the
    /// exit code when that game answered (0 when it took the link), false to start the game as usual.
    /// </summary>
    public static bool HandOver(string link, string dataDir, TextWriter output, TextWriter errors, out int exitCode)
    {
        exitCode = 0;
        var notes = new List<string>();
        var path = SocketPath(dataDir, notes);
        foreach (var note in notes) errors.WriteLine("rockfall: " + note);
        if (path == null) return false;
        switch (Send(path, link, out var answer))
        {
            case Result.Delivered:
                output.WriteLine("rockfall: the running game took the link");
                return true;
            case Result.Refused:
                errors.WriteLine("rockfall: the running game " + answer);
                exitCode = 2;
                return true;
            case Result.Untrusted or Result.NoAnswer:
                // The link is not lost: this launch starts a game of its own, which takes it.
                errors.WriteLine("rockfall: " + answer + "; this launch opens the link itself");
                return false;
            default:
                return false;
        }
    }

    /// <summary>Listens for links from later launches while this window runs (null when the data folder has no place for the socket).</summary>
    public static LinkListener? Listen(Host host, string dataDir)
    {
        var notes = new List<string>();
        var path = SocketPath(dataDir, notes);
        foreach (var note in notes) host.Log.Info(note);
        return path != null ? LinkListener.Start(path, host) : null;
    }

    /// <summary>How long a launch waits for the running game's answer.</summary>
    public static readonly TimeSpan AnswerWithin = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Sends <paramref name="url"/> to a game listening at <paramref name="socketPath"/>, once it is sure the listener
    /// is a process of this same user: a socket planted by someone else, or put behind a symbolic link, gets nothing.
    /// </summary>
    public static Result Send(string socketPath, string url, out string answer) => Send(socketPath, url, AnswerWithin, out answer);

    /// <summary>The same, waiting <paramref name="within"/> for the answer.</summary>
    public static Result Send(string socketPath, string url, TimeSpan within, out string answer)
    {
        answer = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return Result.NoGameRunning;
        if (url.Contains('\n') || url.Contains('\r'))
        {
            answer = "refused: the link holds a line break";
            return Result.Refused;
        }
        if (!File.Exists(socketPath) && new FileInfo(socketPath).LinkTarget == null) return Result.NoGameRunning;
        if (SocketProblem(socketPath) is { } problem)
        {
            answer = "the hand-off socket " + socketPath + " " + problem + "; no link is sent there";
            return Result.Untrusted;
        }
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.SendTimeout = socket.ReceiveTimeout = (int)within.TotalMilliseconds;
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
        }
        catch (SocketException)
        {
            return Result.NoGameRunning; // a stale socket left by a game that ended
        }
        if (PeerUserId(socket) is { } peer && OwnUserId() is { } me && peer != me)
        {
            answer = $"the hand-off socket {socketPath} is served by another user (uid {peer}); no link is sent there";
            return Result.Untrusted;
        }
        try
        {
            socket.Send(Encoding.UTF8.GetBytes(url + "\n"));
            socket.Shutdown(SocketShutdown.Send);
            answer = ReadLine(socket, 512) ?? "";
        }
        catch (SocketException e)
        {
            answer = $"the running game did not answer within {within.TotalSeconds:0.#} s ({e.Message})";
            return Result.NoAnswer;
        }
        return answer == "ok" ? Result.Delivered : Result.Refused;
    }

    [DllImport("libc", EntryPoint = "lstat", SetLastError = true)]
    private static extern int LStat(string path, byte[] buffer);

    /// <summary>The user id owning <paramref name="path"/> itself (a link not followed), or null where it cannot be told.</summary>
    internal static uint? FileOwner(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // struct stat's st_uid: after dev, ino, nlink (8 bytes each) and mode on x64; after dev, ino, mode, nlink on arm64.
        var offset = RuntimeInformation.ProcessArchitecture switch { Architecture.X64 => 28, Architecture.Arm64 => 24, _ => -1 };
        if (offset < 0) return null;
        var buffer = new byte[256];
        try { return LStat(path, buffer) == 0 ? BitConverter.ToUInt32(buffer, offset) : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Reads one line of UTF-8 text of at most <paramref name="limit"/> bytes; null when there is none.</summary>
    internal static string? ReadLine(Socket socket, int limit)
    {
        var buffer = new byte[limit + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = socket.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (n == 0) break;
            var end = Array.IndexOf(buffer, (byte)'\n', length, n);
            length += n;
            if (end >= 0)
            {
                length = end;
                try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length); }
                catch (ArgumentException) { return null; }
            }
        }
        return null; // too long, or the peer closed before the end of the line
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    /// <summary>This process's user id, or null where the C library cannot be reached (the socket's mode still guards it).</summary>
    internal static uint? OwnUserId()
    {
        try { return GetEffectiveUserId(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The user id of the process at the other end of a local socket, or null when the system does not tell.</summary>
    internal static uint? PeerUserId(Socket socket)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // SOL_SOCKET, SO_PEERCRED: struct ucred { pid_t pid; uid_t uid; gid_t gid; }
        var cred = new byte[12];
        try
        {
            return socket.GetRawSocketOption(1, 17, cred) >= 8 ? BitConverter.ToUInt32(cred, 4) : null;
        }
        catch (SocketException)
        {
            return null;
        }
    }
}
