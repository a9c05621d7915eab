using Raylib_cs;

namespace Rockfall.Desktop.Window;

/// <summary>Saves what the window shows as a PNG.</summary>
internal static class Screenshots
{
    /// <summary>A new file name in <paramref name="folder"/> for a screenshot taken at <paramref name="now"/>.</summary>
    public static string NewPath(string folder, DateTime now)
    {
        var stem = Path.Combine(folder, "screenshot-" + now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture));
        var path = stem + ".png";
        for (var n = 2; File.Exists(path); n++) path = stem + "-" + n + ".png";
        return path;
    }

    /// <summary>Writes the frame drawn so far (call before the buffers are swapped); false when the file cannot be written.</summary>
    public static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
