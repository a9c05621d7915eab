using System.Net.Sockets;
using System.Text;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;

namespace Rockfall.Desktop.Links;

/// <summary>
/// The running game's end of the hand-off: a socket readable and writable by its user only (mode 0600, in a folder
/// of that user). Each connection is served on its own with a short deadline, so one that stays silent never holds up
/// the next. A link that passes the deep-link service's checks is handed to it, at most one a second (a flood would
/// reload the title again and again); anything else is answered "refused", and the refusals are warned about at most
/// once a second, with a count.
/// </summary>
internal sealed class LinkListener : IDisposable
{
    private readonly Socket socket;
    private readonly Thread thread;
    private readonly DeepLinks links;
    private readonly string path;
    private volatile bool closing;
    private readonly object gate = new();
    private TimeSpan? lastTaken;
    private TimeSpan? lastWarned;
    private int heldBack;
    private int serving;

    /// <summary>How long one connection may take to send its line.</summary>
    public static readonly TimeSpan ConnectionDeadline = TimeSpan.FromSeconds(1);

    /// <summary>Connections served at once; more are turned away at once.</summary>
    public const int MaxServing = 8;

    // The listener's clock: how long since it started (a fixed one in tests, so that "a second" is exact).
    private readonly Func<TimeSpan> clock;

    private LinkListener(Socket socket, string path, DeepLinks links, Func<TimeSpan> clock)
    {
        this.clock = clock;
        this.socket = socket;
        this.path = path;
        this.links = links;
        thread = new Thread(Serve) { IsBackground = true, Name = "link hand-off" };
        thread.Start();
    }

    public string Path => path;

    /// <summary>Starts listening at <paramref name="socketPath"/>; null (with the reason logged) when it cannot.</summary>
    public static LinkListener? Start(string socketPath, Host host, Func<TimeSpan>? clock = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(socketPath)!;
            if (!Directory.Exists(folder))
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // A folder of this user's that others can open is made private; one of another user's is not touched.
            if (LinkHandoff.FileOwner(folder) == LinkHandoff.OwnUserId() && new DirectoryInfo(folder).LinkTarget == null)
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (LinkHandoff.PrivateFolderProblem(folder) is { } folderProblem)
            {
                host.Log.Warn("links from a second launch cannot reach this game: the folder " + folder + " " + folderProblem);
                return null;
            }
            if (File.Exists(socketPath) || new FileInfo(socketPath).LinkTarget != null)
            {
                if (LinkHandoff.SocketProblem(socketPath) is { } problem)
                {
                    host.Log.Warn("links from a second launch cannot reach this game: " + socketPath + " " + problem);
                    return null;
                }
                // Someone answers: another game of this data folder already listens. Nobody: a stale socket.
                if (LinkHandoff.Send(socketPath, "", out _) != LinkHandoff.Result.NoGameRunning)
                {
                    host.Log.Info("another game window takes the links of this data folder");
                    return null;
                }
                File.Delete(socketPath);
            }
            var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Bind(new UnixDomainSocketEndPoint(socketPath));
            File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            s.Listen(16);
            if (clock == null)
            {
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                clock = () => System.Diagnostics.Stopwatch.GetElapsedTime(started);
            }
            return new LinkListener(s, socketPath, host.Services.Links, clock);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            host.Log.Warn("links from a second launch cannot reach this game: " + e.Message);
            return null;
        }
    }

    private void Serve()
    {
        while (!closing)
        {
            Socket client;
            try { client = socket.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            if (Interlocked.Increment(ref serving) > MaxServing)
            {
                Interlocked.Decrement(ref serving);
                Drop(client, "refused: busy", "connections to the link hand-off were turned away: too many at once");
                continue;
            }
            // A thread of its own: a connection waits on its peer, which the shared pool's threads must never do.
            new Thread(() => ServeOne(client)) { IsBackground = true, Name = "link hand-off connection" }.Start();
        }
    }

    private void ServeOne(Socket client)
    {
        try
        {
            using (client)
            {
                try { Answer(client); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            }
        }
        finally
        {
            Interlocked.Decrement(ref serving);
        }
    }

    private void Drop(Socket client, string reply, string warning)
    {
        Refused(warning);
        using (client)
        {
            try { Reply(client, reply); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// A refusal worth a warning: at most one a second, the ones held back counted in the next. Each refusal is noted
    /// before its answer goes out, as a taken link is offered before its "ok": once a launch has its answer, the
    /// game's next frame warns about it (noted after, a busy machine could leave it out of that frame and count it
    /// against the wrong second).
    /// </summary>
    private void Refused(string reason)
    {
        lock (gate)
        {
            var now = clock();
            if (lastWarned is { } warned && now - warned < TimeSpan.FromSeconds(1))
            {
                heldBack++;
                return;
            }
            links.Refuse(heldBack > 0 ? reason + " (and " + heldBack + " more refused since the last warning)" : reason);
            lastWarned = now;
            heldBack = 0;
        }
    }

    private void Answer(Socket client)
    {
        client.ReceiveTimeout = client.SendTimeout = (int)ConnectionDeadline.TotalMilliseconds;
        var peer = LinkHandoff.PeerUserId(client);
        if (peer is { } uid && LinkHandoff.OwnUserId() is { } own && uid != own)
        {
            Refused("a link from another user was dropped");
            Reply(client, "refused: another user");
            return;
        }
        string? line;
        try { line = LinkHandoff.ReadLine(client, LinkHandoff.MaxLine); }
        catch (SocketException)
        {
            Refused("a connection to the link hand-off sent no link within " + ConnectionDeadline.TotalSeconds + " s; dropped");
            return;
        }
        if (line == null)
        {
            Refused("a handed-over link was not one line of text; dropped");
            Reply(client, "refused: not one line of text");
            return;
        }
        if (line.Length == 0)
        {
            Reply(client, "here"); // a probe from a game starting up: this one listens
            return;
        }
        if (!DeepLinks.Parse(line, out _, out _, out var why))
        {
            Refused("a handed-over link was dropped: " + why);
            Reply(client, "refused: " + why);
            return;
        }
        lock (gate)
        {
            var now = clock();
            if (lastTaken is { } taken && now - taken < TimeSpan.FromSeconds(1))
            {
                Refused("handed-over links came faster than one a second; the later ones were dropped");
                Reply(client, "refused: another link was taken less than a second ago");
                return;
            }
            lastTaken = now;
        }
        links.Offer(line);
        Reply(client, "ok");
    }

    private static void Reply(Socket client, string text) => client.Send(Encoding.UTF8.GetBytes(text + "\n"));

    public void Dispose()
    {
        closing = true;
        // Closing the socket wakes the listening thread, which then ends by itself (it only ever returns from here
        // on); waiting for it cost the program's exit 6-12 ms, mostly the first exception the process throws.
        socket.Dispose();
        try { File.Delete(path); } catch (IOException) { }
    }
}
