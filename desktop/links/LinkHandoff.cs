using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Rockfall.Platform;

namespace Rockfall.Desktop;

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

    public enum Result { Delivered, Refused, NoGameRunning }

    /// <summary>
    /// Where the game of this data folder listens: in $XDG_RUNTIME_DIR (the user's private run folder), named after the
    /// data folder so games of different folders never meet, else in a private folder inside the data folder.
    /// </summary>
    public static string? SocketPath(string dataDir)
    {
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataDir))))[..16].ToLowerInvariant();
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && Directory.Exists(runtime))
        {
            var p = Path.Combine(runtime, "rockfall-" + hash + ".sock");
            if (p.Length < UnixPathLimit) return p;
        }
        var local = Path.Combine(dataDir, "run", "link.sock");
        return local.Length < UnixPathLimit ? local : null;
    }

    /// <summary>
    /// A window launch with a link first offers it to a game already running on the same data folder: true with the
    /// exit code when that game answered (0 when it took the link), false to start the game as usual.
    /// </summary>
    public static bool HandOver(Options options, TextWriter output, TextWriter errors, out int exitCode)
    {
        exitCode = 0;
        if (options.Headless || options.Link == null || SocketPath(options.ResolveDataDir()) is not { } path) return false;
        switch (Send(path, options.Link, out var answer))
        {
            case Result.Delivered:
                output.WriteLine("rockfall: the running game took the link");
                return true;
            case Result.Refused:
                errors.WriteLine("rockfall: the running game " + answer);
                exitCode = 2;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Listens for links from later launches while this window runs; null for headless runs.</summary>
    public static LinkListener? Listen(Session session) =>
        !session.Options.Headless && SocketPath(session.DataDir) is { } path ? LinkListener.Start(path, session.Host) : null;

    /// <summary>Sends <paramref name="url"/> to a game listening at <paramref name="socketPath"/>.</summary>
    public static Result Send(string socketPath, string url, out string answer)
    {
        answer = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return Result.NoGameRunning;
        if (url.Contains('\n') || url.Contains('\r'))
        {
            answer = "refused: the link holds a line break";
            return Result.Refused;
        }
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.SendTimeout = socket.ReceiveTimeout = 3000;
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
        }
        catch (SocketException)
        {
            return Result.NoGameRunning; // no socket, or a stale one left by a game that ended
        }
        try
        {
            socket.Send(Encoding.UTF8.GetBytes(url + "\n"));
            socket.Shutdown(SocketShutdown.Send);
            answer = ReadLine(socket, 512) ?? "";
        }
        catch (SocketException e)
        {
            answer = "the running game did not answer: " + e.Message;
            return Result.Refused;
        }
        return answer == "ok" ? Result.Delivered : Result.Refused;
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
