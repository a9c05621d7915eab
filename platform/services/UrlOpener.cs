using System.ComponentModel;
using System.Diagnostics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Services;

/// <summary>
/// Opens web pages in the desktop's browser. Only absolute http and https addresses are opened, and the
/// address goes to the opener as a single argument, never through a shell. Runs without a window only log
/// what they would open.
/// </summary>
public sealed class UrlOpener
{
    private readonly Host host;
    private readonly List<string> requested = new();

    internal UrlOpener(Host host) => this.host = host;

    /// <summary>The program that hands an address to the desktop's browser.</summary>
    public string Opener { get; set; } = "xdg-open";

    /// <summary>Every address accepted for opening, in order (what a headless run would have opened).</summary>
    public IReadOnlyList<string> Requested => requested;

    /// <summary>Opens <paramref name="url"/>; false when it was refused or could not be opened (the reason is logged).</summary>
    public bool Open(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            host.Log.Warn("not opening \"" + url + "\": only http and https addresses are opened");
            return false;
        }
        var address = uri.AbsoluteUri;
        requested.Add(address);
        if (!Windowed)
        {
            host.Log.Info("would open URL " + address);
            return true;
        }
        try
        {
            using var process = Process.Start(StartInfo(Opener, address));
            host.Log.Info("opened URL " + address);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            host.Log.Warn("could not open " + address + " with " + Opener + ": " + e.Message);
            return false;
        }
    }

    /// <summary>How the opener is started: directly, with the address as its one argument (no shell, no command line to split).</summary>
    internal static ProcessStartInfo StartInfo(string opener, string address)
    {
        var start = new ProcessStartInfo { FileName = opener, UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    private bool Windowed => host.Options.Settings.TryGetValue("window", out var w) && w == "1";
}
