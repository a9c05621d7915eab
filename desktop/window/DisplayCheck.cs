using System.Runtime.InteropServices;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Makes sure a window can be opened before raylib tries: on Linux raylib's window layer needs an X server and
/// takes the whole process down when it cannot reach one, so the program checks first and says what is missing.
/// </summary>
/// <remarks>
/// The check's own connection stays open until the window has closed. An X server started by xvfb-run resets
/// when its last client leaves; a check that connected and hung up at once left the server resetting just as the
/// window's connection arrived, and that connection failed.
/// </remarks>
internal static class DisplayCheck
{
    private const string Advice = "use --headless, or run under xvfb-run";

    /// <summary>
    /// Connects to the display and holds the connection until disposed; throws <see cref="NoDisplayException"/>
    /// naming the cause when there is no display to open a window on.
    /// </summary>
    public static IDisposable Hold()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Connection.None;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            throw new NoDisplayException(string.IsNullOrEmpty(wayland)
                ? $"no display to open a window on (DISPLAY is not set); {Advice}"
                : $"the window needs an X server, but only WAYLAND_DISPLAY is set (is XWayland running?); {Advice}");
        }
        return Connection.Open(display);
    }

    /// <summary>One open connection to the X server, closed (and the client library released) on dispose.</summary>
    internal sealed unsafe class Connection : IDisposable
    {
        public static readonly Connection None = new(IntPtr.Zero, IntPtr.Zero, null);

        private readonly IntPtr x11;
        private readonly delegate* unmanaged<IntPtr, int> close;
        private IntPtr handle;

        private Connection(IntPtr x11, IntPtr handle, delegate* unmanaged<IntPtr, int> close)
        {
            this.x11 = x11;
            this.handle = handle;
            this.close = close;
        }

        /// <summary>The Xlib display pointer while the connection is open, else zero.</summary>
        public IntPtr Handle => handle;

        public static Connection Open(string display)
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
                throw Refused(display, "the X11 client library (libX11.so.6) is not installed");
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            IntPtr handle;
            fixed (byte* n = name) handle = open(n);
            if (handle != IntPtr.Zero) return new Connection(x11, handle, close);
            NativeLibrary.Free(x11);
            throw Refused(display, "no X server answers there, or it refused this user");
        }

        private static NoDisplayException Refused(string display, string why) =>
            new($"cannot open the display \"{display}\": {why}; {Advice}");

        public void Dispose()
        {
            if (handle == IntPtr.Zero) return;
            close(handle);
            handle = IntPtr.Zero;
            NativeLibrary.Free(x11);
        }
    }
}
