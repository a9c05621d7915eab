using System.Globalization;

namespace Rockfall.Platform.Store;

/// <summary>
/// The saved-progress time format: the decimal text of a 64-bit date value holding the UTC ticks
/// of a local moment with the top bit set (so the text is negative).
/// </summary>
public static class StoredTime
{
    /// <summary>The stored text of a local moment.</summary>
    public static string Write(DateTime local) =>
        DateTime.SpecifyKind(local, DateTimeKind.Local).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>The local moment of a stored text, or null when the text is absent or unparsable.</summary>
    public static DateTime? Read(string text)
    {
        if (string.IsNullOrEmpty(text) ||
            !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var raw))
            return null;
        try
        {
            // Clear the top two bits to get the UTC ticks, whatever the kind bits say.
            var ticks = raw & 0x3FFF_FFFF_FFFF_FFFFL;
            if (ticks > DateTime.MaxValue.Ticks) return null;
            return new DateTime(ticks, DateTimeKind.Utc).ToLocalTime();
        }
        catch (ArgumentException) { return null; }
    }

    /// <summary>Seconds from a stored moment to <paramref name="now"/>; an absent or unreadable time counts as long ago.</summary>
    public static double SecondsSince(string text, DateTime now)
    {
        var then = Read(text);
        return then == null ? 1e9 : (now - then.Value).TotalSeconds;
    }
}
