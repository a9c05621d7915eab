/*
 * Checks the hand-off of a link from a new launch to the running game over a Unix socket, when the
 * socket, its folder or the other clients misbehave. LinkHandoff picks the path and sends;
 * LinkListener answers for the host. Tests either plant a socket of their own and check what the
 * launch does, or start a real listener and press it with silent clients, floods or bad text.
 * Results are read from the answer text, the notes and the host's captured log, and a clock passed
 * to the listener makes the flood tests independent of real time.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;
using Rockfall.Desktop.Links;
using Rockfall.Platform.Core;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Desktop;

/// <summary>
/// The hand-off against a hostile or careless neighbour: a socket planted by another user or behind a symbolic link,
/// clients that connect and stay silent, a flood of links, a flood of refused connections.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class HostileLinkTests : IDisposable
{
    /// <summary>
    /// Only eight characters of the id are kept, because Linux limits a socket path to about a
    /// hundred bytes and the folder and file names still have to fit.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rf-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly TestHost t = new(_ => { });
    private readonly List<string> lines;

    public HostileLinkTests()
    {
        Directory.CreateDirectory(dir);
        // Captured before any listener starts, so the warnings counted later include the first.
        lines = t.Host.Log.Capture();
    }

    public void Dispose()
    {
        t.Dispose();
        // Some tests change modes and owners below this folder, so a refused delete is tolerated
        // too.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The constructor does not create the run folder. Tests that plant something there make it
    /// themselves with mode 0700; the others leave it to the listener.
    /// </summary>
    private string SocketPath => Path.Combine(dir, "run", "link.sock");

    private static Socket Connect(string path)
    {
        // With the timeout, a read that gets no answer throws after five seconds instead of
        // hanging the test run.
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 5000 };
        s.Connect(new UnixDomainSocketEndPoint(path));
        return s;
    }

    [Fact]
    public void ASymbolicLinkAtTheSocketPathGetsNoLink()
    {
        // Someone else's listener, reached through a link planted where the game's socket belongs.
        var elsewhere = Path.Combine(dir, "planted.sock");
        using var planted = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        planted.Bind(new UnixDomainSocketEndPoint(elsewhere));
        planted.Listen(1);
        // The folder is private, so the link inside it is the only ground left for refusing.
        Directory.CreateDirectory(Path.GetDirectoryName(SocketPath)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.CreateSymbolicLink(SocketPath, elsewhere);

        Assert.Equal(LinkHandoff.Result.Untrusted, LinkHandoff.Send(SocketPath, "rockfall://open?~id=secret-token", out var answer));
        Assert.Contains("symbolic link", answer);
        // A non-blocking Accept throws at once when nobody is waiting. That proves the launch
        // never even connected, which is stronger than finding that no text arrived.
        planted.Blocking = false;
        Assert.Throws<SocketException>(() => planted.Accept());
        // Nor does the game listen through it.
        Assert.Null(LinkListener.Start(SocketPath, t.Host));
    }

    [Theory]
    [InlineData(0b111_101_101)] // readable by all
    [InlineData(0b111_111_111)] // writable by all
    public void ARuntimeFolderOthersCanOpenIsPassedOverForThePrivateOne(int mode)
    {
        var runtime = Path.Combine(dir, "runtime");
        Directory.CreateDirectory(runtime);
        // The groups of bits are owner, group and others, so the first case is 0755 and the second
        // 0777. The same folder passes once it is 0700, so the mode alone made the difference.
        File.SetUnixFileMode(runtime, (UnixFileMode)mode);
        Assert.Contains("mode is not 0700", LinkHandoff.PrivateFolderProblem(runtime));
        File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Null(LinkHandoff.PrivateFolderProblem(runtime));
    }

    [Fact]
    public void SilentClientsNeverHoldUpTheNextLaunch()
    {
        using var listener = LinkListener.Start(SocketPath, t.Host)!;
        // Served one after another, the three silent ones would use up three deadlines before the launch's turn, as
        // long as the launch waits.
        Assert.True(3 * LinkListener.ConnectionDeadline >= LinkHandoff.AnswerWithin);
        using var idle1 = Connect(SocketPath);
        using var idle2 = Connect(SocketPath);
        using var idle3 = Connect(SocketPath);
        // The three silent connections are still open here, so delivery shows that they do not
        // hold a place in front of this one.
        Assert.Equal(LinkHandoff.Result.Delivered, LinkHandoff.Send(SocketPath, "rockfall://open?~id=1", out var answer));
        Assert.Equal("ok", answer);
    }

    [Fact]
    public void AFloodOfLinksIsTakenAtOneASecondAndTheRestDroppedWithOneWarning()
    {
        var now = TimeSpan.Zero;
        // The lambda reads the variable on each call, so the listener's time stands still until
        // the test assigns a new value.
        using var listener = LinkListener.Start(SocketPath, t.Host, () => now)!;
        var answers = new List<string>();
        for (var i = 0; i < 200; i++)
        {
            LinkHandoff.Send(SocketPath, "rockfall://open?~id=" + i, out var answer);
            answers.Add(answer);
        }
        t.Step();
        // All 200 links arrive at time zero: the first takes that second's place and the other 199
        // are refused.
        Assert.Equal(1, answers.Count(a => a == "ok"));
        Assert.All(answers.Where(a => a != "ok"), a => Assert.StartsWith("refused", a));
        Assert.Single(lines, l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal));
        // A second on, the next link is taken again, and the warning counts the ones held back.
        now = TimeSpan.FromSeconds(1);
        Assert.Equal(LinkHandoff.Result.Delivered, LinkHandoff.Send(SocketPath, "rockfall://open?~id=next", out _));
        // The link before this one used up the new second, so this one is refused and brings the
        // second warning. Of the 199 refusals earlier, one was reported at once, which leaves 198
        // to be counted; the pattern accepts 100 to 199.
        LinkHandoff.Send(SocketPath, "rockfall://open?~id=late", out _);
        t.Step();
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"\(and 1\d\d more refused since the last warning\)"));
    }

    [Fact]
    public void AFloodOfRefusedConnectionsIsWarnedAboutOnceASecondWithACount()
    {
        // The clock never moves, so the whole flood falls within one second however long the loop
        // takes.
        using var listener = LinkListener.Start(SocketPath, t.Host, () => TimeSpan.Zero)!;
        for (var i = 0; i < 100; i++)
        {
            using var s = Connect(SocketPath);
            s.Send("not a link\n"u8.ToArray());
            s.Shutdown(SocketShutdown.Send);
            // Waiting for the reply makes sure this refusal has been dealt with before the next
            // connection opens.
            LinkHandoff.ReadLine(s, 512);
        }
        t.Step();
        Assert.Single(lines, l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal));
    }

    [Fact]
    public void TheLaunchSaysPlainlyWhenTheGameDidNotAnswer()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SocketPath)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var mute = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        mute.Bind(new UnixDomainSocketEndPoint(SocketPath));
        mute.Listen(1); // accepts by the system, never answers
        // The explicit limit of 200 ms keeps the test short, as the full wait would end in the
        // same result.
        Assert.Equal(LinkHandoff.Result.NoAnswer, LinkHandoff.Send(SocketPath, "rockfall://open?~id=1", TimeSpan.FromMilliseconds(200), out var answer));
        // The phrase must appear exactly once, so the message does not say the same thing twice.
        Assert.Equal(1, CountOf(answer, "running game"));
        Assert.Contains("did not answer", answer);
    }

    // Every way the runtime folder cannot serve is said in one line, and the link goes through a folder of the user's own.
    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("relative", "is not an absolute path")]
    [InlineData("open", "mode is not 0700")]
    [InlineData("long", "too long for the system")]
    public void ARuntimeFolderThatCannotServeIsSaidInOneLineAndTheDataFoldersOwnIsUsed(string how, string message)
    {
        var runtime = how switch
        {
            "missing" => Path.Combine(dir, "gone"),
            "relative" => "run/user",
            "long" => Path.Combine(dir, new string('r', 90)),
            _ => Path.Combine(dir, "open"),
        };
        // The long folder is given mode 0700 so that its length is its only fault, and the open
        // one 0777. The other two are not created, as being absent or relative is what is tested.
        if (how is "open" or "long")
        {
            Directory.CreateDirectory(runtime);
            File.SetUnixFileMode(runtime, how == "open" ? (UnixFileMode)0b111_111_111 : (UnixFileMode)0b111_000_000);
        }
        var data = Path.Combine(dir, "data");
        var notes = new List<string>();
        // The lambda stands in for the environment, so the test does not touch the process's real
        // variables.
        var path = LinkHandoff.SocketPath(data, notes, name => name == "XDG_RUNTIME_DIR" ? runtime : null);
        Assert.Equal(Path.Combine(data, "run", "link.sock"), path);
        Assert.Contains(message, Assert.Single(notes));
        using var listener = LinkListener.Start(path!, t.Host)!;
        Assert.Equal(LinkHandoff.Result.Delivered, LinkHandoff.Send(path!, "rockfall://open?~id=1", out _));
    }

    [Fact]
    public void ADataFolderTooLongForASocketHandsOverThroughAShortFolderOfTheUsersOwn()
    {
        // With no runtime folder set and the data folder itself over the limit, both usual places
        // fail and only the short one remains.
        var data = Path.Combine(dir, new string('d', 120));
        var notes = new List<string>();
        var path = LinkHandoff.SocketPath(data, notes, _ => null)!;
        // Measured in bytes, since the system's limit counts bytes and not characters.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(path) < 100, path);
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), "rockfall-"), path);
        Assert.Contains("too long for a socket", Assert.Single(notes));
        using var listener = LinkListener.Start(path, t.Host)!;
        Assert.NotNull(listener);
        // The folder lies in the shared temporary folder, so it has to pass the same privacy check
        // as a runtime folder.
        Assert.Null(LinkHandoff.PrivateFolderProblem(Path.GetDirectoryName(path)!));
        Assert.Equal(LinkHandoff.Result.Delivered, LinkHandoff.Send(path, "rockfall://open?~id=1", out _));
    }

    /// <summary>
    /// Removes every occurrence and divides the lost length by the part's length: one "running
    /// game" takes away 12 characters, and 12 / 12 is 1. The part must not be empty.
    /// </summary>
    private static int CountOf(string text, string part) => (text.Length - text.Replace(part, "").Length) / part.Length;

    /// <summary>
    /// Another user's socket planted at this user's hand-off path, in a runtime folder shared by mistake: the launch,
    /// made as a second user (nobody), sends the planted listener nothing and says why.
    /// </summary>
    [Theory]
    [InlineData("shared-runtime")]
    [InlineData("planted-in-own-runtime")]
    public async Task ASocketOfAnotherUserGetsNoLinkFromASecondUser(string setup)
    {
        // Where no second user can be used the test passes without checking anything.
        if (!ProgramRun.SecondUserAvailable) return;
        var runtime = Path.Combine(dir, "runtime");
        Directory.CreateDirectory(runtime);
        const int nobody = 65534;
        // The second user must be able to pass through this folder to reach the socket at all.
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        // In the shared case anyone may write to the folder. In the other it belongs to the second
        // user with mode 0700 and so looks right, which leaves the socket's owner as the only
        // thing to object to.
        if (setup == "shared-runtime") File.SetUnixFileMode(runtime, (UnixFileMode)0b111_111_111);
        else
        {
            Assert.Equal(0, chown(runtime, nobody, nobody));
            File.SetUnixFileMode(runtime, (UnixFileMode)0b111_000_000);
        }
        var data = Path.Combine(dir, "data");
        var path = Path.Combine(runtime, LinkHandoff.SocketName(data));
        using var planted = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        planted.Bind(new UnixDomainSocketEndPoint(path));
        // Everyone may connect, so a refusal has to come from the launch's own check and not from
        // the system's permissions.
        File.SetUnixFileMode(path, (UnixFileMode)0b110_110_110);
        planted.Listen(4);
        var received = new StringBuilder();
        // Collects whatever any client sends. The loop has no end of its own: disposing the
        // planted socket makes Accept throw, and the catch finishes the task.
        var serving = Task.Run(() =>
        {
            try
            {
                while (true)
                {
                    using var c = planted.Accept();
                    c.ReceiveTimeout = 2000;
                    var buffer = new byte[4096];
                    int n;
                    while ((n = c.Receive(buffer)) > 0) lock (received) received.Append(Encoding.UTF8.GetString(buffer, 0, n));
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        using var p = Process.Start(ProgramRun.StartAs("nobody", ["--data-dir", data, "--link", "rockfall://open?~id=secret-token"],
            new Dictionary<string, string> { ["HOME"] = dir, ["XDG_RUNTIME_DIR"] = runtime, ["DISPLAY"] = "" }))!;
        // Reading starts before the wait, so the child cannot block on a full stderr pipe.
        var errorsRead = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000));
        // Closing the listener and awaiting its task first means that everything received is in
        // the buffer when it is checked.
        planted.Dispose();
        await serving;
        var errors = await errorsRead;
        lock (received) Assert.DoesNotContain("secret-token", received.ToString());
        Assert.Contains("belongs to another user", errors);
        Assert.False(ProgramRun.HasStackTrace(errors), errors);
    }

    /// <summary>
    /// Gives 0 on success, which the caller asserts; handing a folder to another user needs
    /// elevated rights.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int chown(string path, int owner, int group);
}
