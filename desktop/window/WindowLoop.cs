namespace Rockfall.Desktop;

public static partial class WindowRunner
{
    private static partial int RunWindow(Session session)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("no display to open a window on (DISPLAY is not set); use --headless, or run under xvfb-run");
        return HeadlessRunner.Run(session);
    }
}
