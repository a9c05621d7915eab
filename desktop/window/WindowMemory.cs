using Raylib_cs;
using Rockfall.Desktop.Cli;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Remembers the window between runs: its size, its place on the desktop and whether it filled the screen, kept in
/// the device settings beside the progress. A saved placement that makes no sense, or that lies off every monitor
/// (a monitor unplugged since), is ignored with one warning. A size given with --window wins and is not remembered,
/// so a one-off run leaves the player's window as it was.
/// </summary>
internal sealed class WindowMemory
{
    /// <summary>The smallest window the game allows (as the window's own minimum size).</summary>
    public const int MinWidth = 120, MinHeight = 200;

    /// <summary>How much of the window must lie on a monitor for its saved place to count as on screen.</summary>
    public const int VisibleEdge = 64;

    private readonly DeviceSettings settings;
    private readonly Log log;
    private readonly bool remember;
    private WindowPlacement? saved;
    private WindowPlacement windowed;

    public WindowMemory(Host host, Options options)
    {
        settings = host.DeviceSettings;
        log = host.Log;
        remember = !options.WindowSizeGiven;
        Width = options.WindowWidth;
        Height = options.WindowHeight;
        if (!remember || settings.Window is not { } w) return;
        if (w.Width < MinWidth || w.Height < MinHeight || w.Width > 8192 || w.Height > 8192)
        {
            log.Warn($"the saved window size {w.Width}x{w.Height} makes no sense; opening at {Width}x{Height}");
            return;
        }
        saved = w;
        Width = w.Width;
        Height = w.Height;
    }

    /// <summary>The size to open the window at, in screen units.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>After the window has opened: moves it to its saved place, or back to the default when that is off every monitor.</summary>
    public void Restore(int defaultWidth, int defaultHeight)
    {
        windowed = new WindowPlacement(0, 0, Width, Height, false);
        if (saved is not { } w) return;
        Span<Rectangle> monitors = stackalloc Rectangle[Math.Clamp(Raylib.GetMonitorCount(), 0, 16)];
        for (var i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new Rectangle(at.X, at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        if (!OnSomeMonitor(w, monitors))
        {
            log.Warn($"the saved window place ({w.X}, {w.Y}) is off every monitor; opening at {defaultWidth}x{defaultHeight} in the default place");
            Raylib.SetWindowSize(defaultWidth, defaultHeight);
            windowed = windowed with { Width = defaultWidth, Height = defaultHeight };
            return;
        }
        Raylib.SetWindowPosition(w.X, w.Y);
        windowed = w with { FullScreen = false };
        if (w.FullScreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>True when at least a <see cref="VisibleEdge"/>-pixel square of the window lies on one of the monitors.</summary>
    public static bool OnSomeMonitor(WindowPlacement w, ReadOnlySpan<Rectangle> monitors)
    {
        foreach (var m in monitors)
        {
            var across = MathF.Min(w.X + w.Width, m.X + m.Width) - MathF.Max(w.X, m.X);
            var down = MathF.Min(w.Y + w.Height, m.Y + m.Height) - MathF.Max(w.Y, m.Y);
            if (across >= VisibleEdge && down >= VisibleEdge) return true;
        }
        return false;
    }

    private static bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Once per frame: notes the window's place and size while it is an ordinary window (not full screen, not minimised).</summary>
    public void Track()
    {
        if (FullScreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>When the window closes: keeps its last ordinary place and size, and whether it was full screen.</summary>
    public void Save()
    {
        if (!remember) return;
        settings.Window = windowed with { FullScreen = FullScreen };
        settings.Save();
    }
}
