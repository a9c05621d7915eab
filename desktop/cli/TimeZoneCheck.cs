using System.Text;
using Rockfall.Platform.Core;

namespace Rockfall.Desktop.Cli;

/// <summary>
/// Looks at the time zone the process is given before anything reads the local time: the runtime reads the zone's
/// file whole, so a TZ naming a device (/dev/zero) or a pipe would fill the memory or never return. A zone that
/// cannot be read is replaced by UTC, with one warning.
/// </summary>
public static class TimeZoneCheck
{
    /// <summary>The largest zone file taken; real ones are a few kilobytes.</summary>
    public const int MaxZoneBytes = 1 << 20;

    /// <summary>Checks TZ; returns the warning when it had to be replaced, else null.</summary>
    public static string? Apply(Func<string, string?> env, Action<string, string?> set)
    {
        var tz = env("TZ");
        if (string.IsNullOrEmpty(tz)) return null;
        var why = Problem(tz, env("TZDIR"));
        if (why == null) return null;
        set("TZ", "UTC");
        TimeZoneInfo.ClearCachedData();
        return $"the time zone TZ={Quote(tz)} cannot be used ({why}); times are in UTC";
    }

    /// <summary>Makes this process's local time UTC.</summary>
    public static void UseUtc()
    {
        Environment.SetEnvironmentVariable("TZ", "UTC");
        TimeZoneInfo.ClearCachedData();
    }

    /// <summary>What is wrong with the zone <paramref name="tz"/>, or null when its file reads as a zone.</summary>
    public static string? Problem(string tz, string? tzdir)
    {
        var name = tz.StartsWith(':') ? tz[1..] : tz;
        if (name.Length == 0) return null;
        if (name.Any(char.IsControl)) return "it holds control characters";
        var file = Path.IsPathRooted(name) ? name : Path.Combine(string.IsNullOrEmpty(tzdir) ? "/usr/share/zoneinfo" : tzdir, name);
        try
        {
            if (!File.Exists(file)) return "no zone file " + file;
            using var stream = PlainFile.OpenRead(file);
            if (stream.Length > MaxZoneBytes) return file + " is larger than a zone file";
            var magic = new byte[4];
            if (stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4 || Encoding.ASCII.GetString(magic) != "TZif")
                return file + " is not a zone file";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static string Quote(string s) => s.Length > 80 ? s[..80] + "..." : s;
}
