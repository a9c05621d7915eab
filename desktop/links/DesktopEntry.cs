using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Rockfall.Desktop.Links;

/// <summary>
/// Registers the game with the desktop for this user: a freedesktop entry in $XDG_DATA_HOME/applications that also
/// claims "rockfall:" links (x-scheme-handler/rockfall), and the icon, painted by the game, in the hicolor theme.
/// Removal deletes only what the game wrote.
/// </summary>
internal static class DesktopEntry
{
    public const string FileName = "rockfall.desktop";
    public const string IconName = "rockfall";
    public const string SchemeType = "x-scheme-handler/rockfall";
    private static readonly int[] IconSizes = [256, 64];
    /// <summary>Marks an entry as the game's own, so removal never deletes someone else's file.</summary>
    private const string Marker = "X-Rockfall-Installed=true";

    /// <summary>
    /// $XDG_DATA_HOME, else ~/.local/share; null when neither is an absolute path (a relative HOME would put the entry
    /// under whatever folder the program was started from).
    /// </summary>
    public static string? DataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home) ? Path.Combine(home, ".local", "share") : null;
    }

    /// <summary>The message for a missing <see cref="DataHome"/>.</summary>
    public const string NoDataHome = "rockfall: cannot tell where the desktop's menu lives: neither XDG_DATA_HOME nor HOME is an absolute path";

    public static string EntryPath(string dataHome) => Path.Combine(dataHome, "applications", FileName);

    public static string IconPath(string dataHome, int size) =>
        Path.Combine(dataHome, "icons", "hicolor", size + "x" + size, "apps", IconName + ".png");

    /// <summary>The command that starts this program: the executable itself, or the runtime with the game's assembly.</summary>
    public static IReadOnlyList<string> Command()
    {
        var exe = Environment.ProcessPath ?? "rockfall";
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
            // The game's assembly beside the runtime's files (its Location is empty inside the single-file build).
            return [exe, Path.Combine(AppContext.BaseDirectory, typeof(DesktopEntry).Assembly.GetName().Name + ".dll")];
        return [exe];
    }

    /// <summary>The entry's text for a program started by <paramref name="command"/>.</summary>
    public static string Text(IReadOnlyList<string> command)
    {
        var exec = new StringBuilder();
        foreach (var part in command) exec.Append(ExecArgument(part)).Append(' ');
        exec.Append("%u");
        return string.Join("\n",
            "[Desktop Entry]",
            "Type=Application",
            "Version=1.4",
            "Name=Rockfall",
            "GenericName=Arcade Game",
            "Comment=Slide the cannon, smash the numbered rocks, collect the gold",
            "Exec=" + exec,
            "Icon=" + IconName,
            "Terminal=false",
            "StartupNotify=true",
            "Categories=Game;ArcadeGame;",
            "Keywords=rocks;cannon;arcade;",
            "MimeType=" + SchemeType + ";",
            Marker,
            "");
    }

    // An argument of the Exec key: quoted when it holds anything but plain characters, with the characters the
    // desktop-entry format reserves escaped, and "%" doubled so it is never taken for a field code.
    private static string ExecArgument(string arg)
    {
        var plain = arg.Length > 0 && arg.All(c => char.IsAsciiLetterOrDigit(c) || "/._-+,:@".Contains(c));
        if (plain) return arg;
        var quoted = new StringBuilder("\"");
        foreach (var c in arg)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c == '%' ? "%%" : c.ToString());
        }
        // In a desktop file's string value a backslash is itself escaped.
        return quoted.Append('"').ToString().Replace("\\", "\\\\");
    }

    /// <summary>
    /// Writes the entry and the icons; 0 on success, 1 with the reason on <paramref name="errors"/>. With
    /// <paramref name="refresh"/> the desktop's tools are told (they write to the user's real configuration).
    /// </summary>
    public static int Install(string? dataHome, TextWriter output, TextWriter errors, IReadOnlyList<string>? command = null, bool refresh = true,
        bool replace = false)
    {
        if (dataHome == null)
        {
            errors.WriteLine(NoDataHome);
            return 1;
        }
        command ??= Command();
        // The entry's format has no way to carry a line break or another control character in a value: one in the
        // program's path would end the Exec line and start lines of its own.
        if (command.FirstOrDefault(a => a.Any(char.IsControl)) is { } bad)
        {
            errors.WriteLine("rockfall: cannot install the desktop entry: the program's path " + bad.ReplaceLineEndings("\\n") +
                             " holds a control character; move the program to a plain path");
            return 1;
        }
        try
        {
            var entry = EntryPath(dataHome);
            var icons = IconSizes.Select(size => IconPath(dataHome, size)).ToArray();
            if (!replace)
            {
                var others = new[] { entry }.Concat(icons).Where(f => File.Exists(f) && !Ours(f)).ToArray();
                if (others.Length > 0)
                {
                    errors.WriteLine("rockfall: " + string.Join(" and ", others) + (others.Length == 1 ? " was" : " were") +
                                     " not written by the game; leaving " + (others.Length == 1 ? "it" : "them") +
                                     " (add --replace to write over them)");
                    return 1;
                }
            }
            Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
            WriteAtomically(entry, Encoding.UTF8.GetBytes(Text(command)));
            for (var i = 0; i < IconSizes.Length; i++)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(icons[i])!);
                WriteAtomically(icons[i], PngWriter.Encode(IconSizes[i], IconSizes[i], IconPainter.Paint(IconSizes[i])));
            }
            output.WriteLine("rockfall: installed " + entry + " and its icon");
            if (refresh) Refresh(dataHome, errors, register: true);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("rockfall: cannot install the desktop entry: " + e.Message);
            return 1;
        }
    }

    /// <summary>Removes the entry and icons the game wrote; 0 also when there was nothing to remove.</summary>
    public static int Uninstall(string? dataHome, TextWriter output, TextWriter errors, bool refresh = true)
    {
        if (dataHome == null)
        {
            errors.WriteLine(NoDataHome);
            return 1;
        }
        try
        {
            var entry = EntryPath(dataHome);
            if (File.Exists(entry))
            {
                if (!File.ReadAllText(entry).Contains(Marker, StringComparison.Ordinal))
                {
                    errors.WriteLine("rockfall: " + entry + " was not written by the game; leaving it");
                    return 1;
                }
                File.Delete(entry);
            }
            // Only icons the game painted: another program's icon of the same name stays.
            foreach (var size in IconSizes)
            {
                var icon = IconPath(dataHome, size);
                if (File.Exists(icon) && Ours(icon)) File.Delete(icon);
            }
            output.WriteLine("rockfall: removed the desktop entry and its icon");
            if (refresh) Refresh(dataHome, errors, register: false);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("rockfall: cannot remove the desktop entry: " + e.Message);
            return 1;
        }
    }

    /// <summary>True for an entry with the game's mark or an icon with its signature.</summary>
    private static bool Ours(string file)
    {
        var bytes = File.ReadAllBytes(file);
        return file.EndsWith(".png", StringComparison.Ordinal)
            ? bytes.AsSpan().IndexOf(PngWriter.Signature) >= 0
            : Encoding.UTF8.GetString(bytes).Split('\n').Contains(Marker);
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp-" + Environment.ProcessId;
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    // Tells the desktop about the change when its tools are installed; without them the files still take effect at
    // the next log-in, so a missing tool is only mentioned.
    private static void Refresh(string dataHome, TextWriter errors, bool register)
    {
        Tool(errors, "update-desktop-database", Path.Combine(dataHome, "applications"));
        if (register) Tool(errors, "xdg-mime", "default", FileName, SchemeType);
    }

    private static void Tool(TextWriter errors, string program, params string[] args)
    {
        var start = new ProcessStartInfo { FileName = program, UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            if (p == null) return;
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                errors.WriteLine("rockfall: " + program + " did not finish; skipped");
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            errors.WriteLine("rockfall: " + program + " is not installed; the desktop picks the entry up at the next log-in");
        }
    }
}
