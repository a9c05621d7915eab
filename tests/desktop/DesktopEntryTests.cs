/*
 * Checks the installing and removing of the Linux desktop entry and icons that let the desktop
 * open the game's links. Most tests run the real program as a child process with its home and XDG
 * folders moved into a temporary folder, then read exit code, messages and files. The rest call
 * DesktopEntry directly, for program paths and failures that a real launch would not easily
 * produce. A rule runs through them: files the game did not write are left alone unless
 * replacement is asked for.
 */
using System.Diagnostics;
using Rockfall.Desktop.Links;
using Rockfall.Tests.Support;
using Rockfall.Tests.Window;
using Xunit;

namespace Rockfall.Tests.Desktop;

public sealed class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so no test finds files left by another.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "rockfall-home-" + Guid.NewGuid().ToString("N"));

    public DesktopEntryTests() => Directory.CreateDirectory(home);

    public void Dispose()
    {
        // A folder that cannot be removed should not turn a passed test into a failed one.
        try { Directory.Delete(home, true); } catch (IOException) { }
    }

    /// <summary>
    /// The same path is handed to the child as XDG_DATA_HOME, so the tests look exactly where the
    /// program writes.
    /// </summary>
    private string DataHome => Path.Combine(home, ".local", "share");

    /// <summary>Runs the program with a private home, so the desktop's tools write there and nowhere else.</summary>
    private (int code, string stdout, string stderr) Program(params string[] args) =>
        ProgramRun.Run(args, new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = DataHome,
            ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
            ["XDG_RUNTIME_DIR"] = null,
        });

    [Fact]
    public void InstallWritesAValidEntryThatClaimsTheLinksAndAnIconAndUninstallRemovesThem()
    {
        var (code, stdout, stderr) = Program("--install-desktop-entry");
        Assert.True(code == 0, stderr);
        Assert.Contains("installed", stdout);
        var entry = DesktopEntry.EntryPath(DataHome);
        var text = File.ReadAllText(entry);
        // The newlines on both sides make this match a whole line, not a part of a longer one.
        Assert.Contains("\nMimeType=x-scheme-handler/rockfall;\n", text);
        Assert.Contains("\nIcon=rockfall\n", text);
        // Allows the program itself or its .dll started through a host, with or without a closing
        // quote. The %u must come last, as the desktop puts the link there.
        Assert.Matches(@"\nExec=.*rockfall(\.dll)?""? %u\n", text);

        var validator = Which("desktop-file-validate");
        // The validator is optional: without it on the PATH this check is skipped. With it, any
        // output counts as a failure, so warnings fail the test even when the exit code is 0.
        if (validator != null)
        {
            var check = Process.Start(new ProcessStartInfo(validator, entry) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var report = check.StandardOutput.ReadToEnd() + check.StandardError.ReadToEnd();
            check.WaitForExit();
            Assert.True(check.ExitCode == 0 && report.Trim().Length == 0, report);
        }

        var icon = PngImage.Read(DesktopEntry.IconPath(DataHome, 256));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        Assert.Equal(0, icon[1, 1].a);       // the rounded corner is clear
        Assert.Equal(255, icon[128, 128].a); // the middle is painted
        Assert.NotEqual(icon[128, 20], icon[128, 240]); // sky above, grass below

        (code, stdout, stderr) = Program("--uninstall-desktop-entry");
        Assert.True(code == 0, stderr);
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(DesktopEntry.IconPath(DataHome, 256)));
    }

    [Fact]
    public void AnEntryTheGameDidNotWriteIsLeftAlone()
    {
        var entry = DesktopEntry.EntryPath(DataHome);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        File.WriteAllText(entry, "[Desktop Entry]\nType=Application\nName=Someone else's\nExec=other\n");
        var (code, _, stderr) = Program("--uninstall-desktop-entry");
        // A refusal is an exit code of 1 with a reason on stderr, and the file must still be
        // there.
        Assert.Equal(1, code);
        Assert.Contains("not written by the game", stderr);
        Assert.True(File.Exists(entry));
    }

    [Fact]
    public void InstallLeavesAnotherProgramsEntryAndIconUnlessAskedAndUninstallRemovesOnlyItsOwn()
    {
        var entry = DesktopEntry.EntryPath(DataHome);
        var icon = DesktopEntry.IconPath(DataHome, 64);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        const string theirs = "[Desktop Entry]\nType=Application\nName=Other\nExec=other\n";
        File.WriteAllText(entry, theirs);
        // Not a real image; the bytes only need to be recognisable when compared later.
        File.WriteAllBytes(icon, [1, 2, 3]);

        var (code, _, stderr) = Program("--install-desktop-entry");
        Assert.Equal(1, code);
        Assert.Contains("not written by the game", stderr);
        Assert.Equal(theirs, File.ReadAllText(entry));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(icon));

        // Their icon of another size stays through an install over their entry and the uninstall after it.
        File.Delete(entry);
        (code, _, stderr) = Program("--install-desktop-entry");
        // The entry is gone by now, so the foreign 64-pixel icon alone is enough to stop the
        // install.
        Assert.Equal(1, code);
        File.Delete(icon);
        var other = DesktopEntry.IconPath(DataHome, 256);
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.WriteAllBytes(other, [4, 5, 6]);
        (code, _, stderr) = Program("--install-desktop-entry", "--replace");
        Assert.True(code == 0, stderr);
        // The install with --replace may have written its own icon here, so the foreign bytes are
        // put back. The uninstall must then tell the two apart: it removes the entry and the
        // 64-pixel icon, keeps this one, and still exits with 0.
        File.WriteAllBytes(other, [4, 5, 6]);
        (code, _, stderr) = Program("--uninstall-desktop-entry");
        Assert.True(code == 0, stderr);
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(icon));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(other));
    }

    /// <summary>
    /// In the first path the line breaks would end the Exec line and start a second Exec key naming
    /// another program. The tab shows that the rule covers more than line breaks.
    /// </summary>
    [Theory]
    [InlineData("/opt/rock\nExec=/bin/evil\nX=fall/rockfall")]
    [InlineData("/opt/rock\tfall/rockfall")]
    public void AProgramPathWithAControlCharacterIsRefusedAndNothingIsWritten(string exe)
    {
        var errors = new StringWriter();
        Assert.Equal(1, DesktopEntry.Install(DataHome, TextWriter.Null, errors, [exe], refresh: false));
        Assert.Contains("control character", errors.ToString());
        // Not even the folder may exist, so the refusal has to come before anything is created.
        Assert.False(Directory.Exists(Path.Combine(DataHome, "applications")));
    }

    [Fact]
    public void ARelativeHomeWritesNothingUnderTheCurrentFolder()
    {
        // Started without the Program helper, which would supply absolute folders. With the
        // working folder set to the temporary home, a relative path that was used after all would
        // show up as relative-home inside it.
        var start = ProgramRun.Start(["--install-desktop-entry"], new Dictionary<string, string?> { ["HOME"] = "relative-home", ["XDG_DATA_HOME"] = null }, workingDir: home);
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("absolute", stderr);
        Assert.False(Directory.Exists(Path.Combine(home, "relative-home")));
    }

    [Fact]
    public void AFailedInstallLeavesNoTemporaryFile()
    {
        // A folder where the entry should go: the rename of the written file fails.
        var entry = DesktopEntry.EntryPath(DataHome);
        // This also creates the parent folder, which the search for leftovers below needs.
        Directory.CreateDirectory(entry);
        // Replacement is allowed, so that something already standing at the path does not end the
        // install before the rename.
        Assert.Equal(1, DesktopEntry.Install(DataHome, TextWriter.Null, TextWriter.Null, ["/opt/rockfall"], refresh: false, replace: true));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(entry)!, "*.tmp-*"));
    }

    /// <summary>
    /// A plain path stays unquoted, while a space calls for quotes. Inside them $ takes a
    /// backslash, which is doubled because the file format has its own escapes, and % is doubled
    /// because a single one starts a field code such as %u.
    /// </summary>
    [Theory]
    [InlineData("/opt/rockfall/rockfall", "Exec=/opt/rockfall/rockfall %u")]
    [InlineData("/home/a b/rock$fall%", "Exec=\"/home/a b/rock\\\\$fall%%\" %u")]
    public void TheCommandIsQuotedAsTheEntryFormatWants(string exe, string line)
    {
        Assert.Contains("\n" + line + "\n", DesktopEntry.Text([exe]));
    }

    /// <summary>
    /// Takes the first PATH folder that holds the file, or gives null when none does or PATH is
    /// unset. It does not check that the file can be executed.
    /// </summary>
    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
