using System.Net.Sockets;
using System.Text;
using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>
/// The running game's end of the hand-off: a socket readable and writable by its user only (mode 0600, in a folder
/// of that user), answering one connection at a time on a background thread. A link that passes the deep-link
/// service's checks is handed to it; anything else is answered "refused" and noted as a warning between frames.
/// </summary>
internal sealed class LinkListener : IDisposable
{
    private readonly Socket socket;
    private readonly Thread thread;
    private readonly DeepLinks links;
    private readonly string path;
    private volatile bool closing;

    private LinkListener(Socket socket, string path, DeepLinks links)
    {
        this.socket = socket;
        this.path = path;
        this.links = links;
        thread = new Thread(Serve) { IsBackground = true, Name = "link hand-off" };
        thread.Start();
    }

    public string Path => path;

    /// <summary>Starts listening at <paramref name="socketPath"/>; null (with the reason logged) when it cannot.</summary>
    public static LinkListener? Start(string socketPath, Host host)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(socketPath)!;
            if (!Directory.Exists(folder))
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (File.Exists(socketPath))
            {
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
            s.Listen(4);
            return new LinkListener(s, socketPath, host.Services.Links);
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
            using (client)
            {
                try { Answer(client); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            }
        }
    }

    private void Answer(Socket client)
    {
        client.ReceiveTimeout = client.SendTimeout = 2000;
        var peer = LinkHandoff.PeerUserId(client);
        if (peer is { } uid && LinkHandoff.OwnUserId() is { } own && uid != own)
        {
            Reply(client, "refused: another user");
            links.Refuse("a link from another user was dropped");
            return;
        }
        var line = LinkHandoff.ReadLine(client, LinkHandoff.MaxLine);
        if (line == null)
        {
            Reply(client, "refused: not one line of text");
            links.Refuse("a handed-over link was not one line of text; dropped");
            return;
        }
        if (line.Length == 0)
        {
            Reply(client, "here"); // a probe from a game starting up: this one listens
            return;
        }
        if (!DeepLinks.Parse(line, out _, out _, out var why))
        {
            Reply(client, "refused: " + why);
            links.Refuse("a handed-over link was dropped: " + why);
            return;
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
