namespace Rockfall.Desktop.Window;

/// <summary>
/// Whether the window asks for 4x multisampling. A graphics card smooths edges that way for next to nothing; Mesa's
/// software renderer shades every sample on the CPU, and at full HD that alone halved the frame rate. The choice is
/// made before the window opens (raylib cannot add samples afterwards), from what decides which renderer Mesa picks.
/// </summary>
internal static class Multisampling
{
    /// <summary>For this machine: no on Linux without a graphics device node or with software rendering forced.</summary>
    public static bool Wanted() =>
        Wanted(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
            Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"), HasGraphicsDevice());

    /// <summary>The decision from its inputs: the system is one that runs Mesa, the forcing variable, a device node present.</summary>
    public static bool Wanted(bool mesaSystem, string? alwaysSoftware, bool graphicsDevice)
    {
        if (!mesaSystem) return true;
        var forced = !string.IsNullOrEmpty(alwaysSoftware) && alwaysSoftware != "0" &&
                     !alwaysSoftware.Equals("false", StringComparison.OrdinalIgnoreCase);
        return !forced && graphicsDevice;
    }

    private static bool HasGraphicsDevice()
    {
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
