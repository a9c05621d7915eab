/*
 * Checks how a second launch passes its link to a game already running: LinkHandoff.Send writes a
 * line to a Unix socket, and LinkListener reads it, answers, and queues a good link in the host's
 * Links service. The link waits there until a session is begun and the host steps. The socket
 * tests each start a listener on SocketPath in a fresh folder; the last test covers only how a
 * bare link argument is parsed.
 */
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;
using Rockfall.Desktop;
using Rockfall.Desktop.Cli;
using Rockfall.Desktop.Links;
using Rockfall.Platform.Core;
using Rockfall.Platform.Services;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Desktop;

// The link socket and its file modes are the Linux desktop's.
[SupportedOSPlatform("linux")]
public sealed class LinkHandoffTests : IDisposable
{
    /// <summary>
    /// Kept short, with eight digits of the GUID, because a Unix socket's path has room for only
    /// about 108 bytes on Linux.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rf-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly TestHost t = new(_ => { });

    public LinkHandoffTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        t.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The constructor makes dir but not run, so in the first test LinkListener.Start has to create
    /// that folder itself, with the mode checked there.
    /// </summary>
    private string SocketPath => Path.Combine(dir, "run", "link.sock");

    [Fact]
    public void ASecondLaunchsLinkReachesTheRunningGameThroughASocketOnlyItsUserCanOpen()
    {
        using var listener = LinkListener.Start(SocketPath, t.Host)!;
        Assert.NotNull(listener);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(SocketPath)!));

        const string link = "rockfall://open?~id=abc&%24deeplink_path=level%2F3";
        Assert.Equal(LinkHandoff.Result.Delivered, LinkHandoff.Send(SocketPath, link, out var answer));
        Assert.Equal("ok", answer);
        // No step has run yet: the link is already queued when the sender gets its answer.
        Assert.True(t.Host.Services.Links.HasPending);

        // A second listener of the same folder finds the first one answering and stays out of its way.
        Assert.Null(LinkListener.Start(SocketPath, t.Host));
    }

    [Fact]
    public void WithNoGameRunningTheLaunchGoesOnAndAStaleSocketIsReplaced()
    {
        // Neither the run folder nor the socket exists yet, which counts as no game running and
        // not as an error.
        Assert.Equal(LinkHandoff.Result.NoGameRunning, LinkHandoff.Send(SocketPath, "rockfall://open?~id=1", out _));
        // Bind creates the socket file but not the folder it lies in.
        Directory.CreateDirectory(Path.GetDirectoryName(SocketPath)!);
        using (var stale = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            stale.Bind(new UnixDomainSocketEndPoint(SocketPath)); // bound, never listening: what a crashed game leaves
        Assert.Equal(LinkHandoff.Result.NoGameRunning, LinkHandoff.Send(SocketPath, "rockfall://open?~id=1", out _));
        using var listener = LinkListener.Start(SocketPath, t.Host);
        Assert.NotNull(listener);
        Assert.Equal(LinkHandoff.Result.Delivered, LinkHandoff.Send(SocketPath, "rockfall://open?~id=1", out _));
    }

    /// <summary>
    /// Each entry is the raw bytes of one connection. The over-long one has 20 bytes of prefix
    /// before MaxLine letters, so it passes the limit by 20 even without its newline.
    /// </summary>
    public static TheoryData<byte[]> BadLines => new()
    {
        Encoding.UTF8.GetBytes("rockfall://open?~id=%00\n"),                      // a binary parameter
        Encoding.UTF8.GetBytes("https://example.org/\n"),                         // not a game link
        new byte[] { 0xFF, 0xFE, 0x00, 0x41, (byte)'\n' },                         // not text
        Encoding.UTF8.GetBytes("rockfall://open?~id=" + new string('a', LinkHandoff.MaxLine) + "\n"), // too long
        Encoding.UTF8.GetBytes("rockfall://open?~id=no-end-of-line"),             // the sender stopped mid-line
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void ABadLineIsRefusedDroppedAndWarnedOnceAndTheListenerGoesOn(byte[] line)
    {
        using var listener = LinkListener.Start(SocketPath, t.Host)!;
        // A plain socket sends the bytes exactly as given, including those that are not text or
        // lack a newline.
        using (var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            s.ReceiveTimeout = 3000;
            s.Connect(new UnixDomainSocketEndPoint(SocketPath));
            try
            {
                s.Send(line);
                // Closing only the sending half tells the listener that no more is coming, which
                // ends the line without a newline, while the answer can still be received.
                s.Shutdown(SocketShutdown.Send);
                Assert.StartsWith("refused", LinkHandoff.ReadLine(s, 512));
            }
            catch (SocketException)
            {
                // The listener may close on an over-long line before reading it all; the line is dropped either way.
            }
        }
        // A good link after the bad line shows that the listener survived it, and adds no warning
        // to the one counted below.
        Assert.Equal(LinkHandoff.Result.Delivered, LinkHandoff.Send(SocketPath, "rockfall://open?~id=next", out _));
        t.Step();
        Assert.Single(t.Log, l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal));
        // Only the good link waits for the game.
        Assert.True(t.Host.Services.Links.HasPending);
        // The step above left the link pending because no session had begun. With a callback
        // registered, the next step delivers it, and a bad line let through would show up in this
        // list as well.
        var received = new List<string>();
        t.Host.Services.Links.InitSession((c, p, e) => received.Add(p.ControlParams["~id"]));
        t.Step();
        Assert.Equal(new[] { "next" }, received);
    }

    [Fact]
    public void TheDesktopsOwnLaunchPassesTheLinkAsABareArgument()
    {
        Assert.Equal("rockfall://open?~id=1", Options.Parse(["rockfall://open?~id=1"]).Link);
        Assert.Throws<UsageException>(() => Options.Parse(["http://example.org"]));
    }
}
