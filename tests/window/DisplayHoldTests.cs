using System.Diagnostics;
using System.Runtime.InteropServices;
using Rockfall.Desktop.Window;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Window;

/// <summary>
/// The display check keeps its connection open: an X server that resets when its last client leaves (xvfb-run's
/// default) must not reset between the check and the window. A reset forgets every interned atom, which is how
/// the case tells.
/// </summary>
public sealed class DisplayHoldTests : IDisposable
{
    private readonly Process? server;
    private readonly string display = "";

    public DisplayHoldTests()
    {
        if (!File.Exists("/usr/bin/Xvfb")) return;
        // A server started without -noreset, as xvfb-run starts it; it names its display on stdout once it is ready.
        server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", ["-displayfd", "1", "-screen", "0", "64x64x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        server!.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        display = ":" + server.StandardOutput.ReadLine()?.Trim();
    }

    public void Dispose()
    {
        if (server == null) return;
        try { server.Kill(); server.WaitForExit(5000); } catch (InvalidOperationException) { }
        server.Dispose();
    }

    [XvfbFact]
    public void WhileTheCheckHoldsItsConnectionAnotherClientLeavingDoesNotResetTheServer()
    {
        Assert.True(server is { HasExited: false }, "Xvfb did not start");
        using var hold = DisplayCheck.Connection.Open(display);
        Assert.NotEqual(IntPtr.Zero, hold.Handle);

        // A client comes, leaves a mark on the server and goes: the server is not left alone.
        var passing = X.XOpenDisplay(display);
        Assert.NotEqual(IntPtr.Zero, passing);
        Assert.NotEqual(0UL, X.XInternAtom(passing, "ROCKFALL_MARK", false));
        _ = X.XSync(passing, false);
        _ = X.XCloseDisplay(passing);

        // The window's connection, a moment later, meets the same server generation: the mark is still there.
        var window = X.XOpenDisplay(display);
        Assert.NotEqual(IntPtr.Zero, window);
        try { Assert.NotEqual(0UL, X.XInternAtom(window, "ROCKFALL_MARK", true)); }
        finally { _ = X.XCloseDisplay(window); }
    }

    [Fact]
    public void ADisplayThatNobodyServesIsRefusedWithTheReason()
    {
        var e = Assert.Throws<NoDisplayException>(() => DisplayCheck.Connection.Open(":4712"));
        Assert.Contains("cannot open the display \":4712\"", e.Message);
        Assert.Contains("--headless", e.Message);
    }

    private static class X
    {
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport("libX11.so.6")] public static extern int XSync(IntPtr display, bool discard);
    }
}
