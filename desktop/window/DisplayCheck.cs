using System.Runtime.InteropServices;

namespace Rockfall.Desktop;

/// <summary>
/// Makes sure a window can be opened before raylib tries: on Linux raylib's window layer needs an X server and
/// takes the whole process down when it cannot reach one, so the program checks first and says what is missing.
/// </summary>
internal static class DisplayCheck
{
    private const string Advice = "use --headless, or run under xvfb-run";

    /// <summary>Throws <see cref="NoDisplayException"/> naming the cause when there is no display to open a window on.</summary>
    public static void Ensure()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            throw new NoDisplayException(string.IsNullOrEmpty(wayland)
                ? $"no display to open a window on (DISPLAY is not set); {Advice}"
                : $"the window needs an X server, but only WAYLAND_DISPLAY is set (is XWayland running?); {Advice}");
        }
        if (!CanOpen(display, out var why)) throw new NoDisplayException($"cannot open the display \"{display}\": {why}; {Advice}");
    }

    private static unsafe bool CanOpen(string display, out string why)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            why = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(null);
            if (connection == IntPtr.Zero)
            {
                why = "no X server answers there, or it refused this user";
                return false;
            }
            close(connection);
            why = "";
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
