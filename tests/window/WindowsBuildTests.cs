using System.Text.Json;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Window;

/// <summary>Runs where ROCKFALL_WINDOWS_BUILD names a win-x64 publish folder and Wine is installed (CI sets both up).</summary>
public sealed class WindowsBuildFactAttribute : FactAttribute
{
    public WindowsBuildFactAttribute()
    {
        if (WindowsBuildTests.Folder == null) Skip = "ROCKFALL_WINDOWS_BUILD does not name a folder with rockfall.exe";
        else if (!File.Exists("/usr/bin/wine")) Skip = "wine is not installed (Debian package wine64)";
    }
}

/// <summary>The Windows build, run under Wine as a Windows player would run it: from its folder, on a fresh account.</summary>
public sealed class WindowsBuildTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-wine-" + Guid.NewGuid().ToString("N"));

    public WindowsBuildTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    internal static string? Folder =>
        Environment.GetEnvironmentVariable("ROCKFALL_WINDOWS_BUILD") is { Length: > 0 } folder && File.Exists(Path.Combine(folder, "rockfall.exe"))
            ? Path.GetFullPath(folder)
            : null;

    private static string Exe => Path.Combine(Folder!, "rockfall.exe");

    // A Wine installation of its own, made at the first start: a new Windows account with nothing saved.
    private Dictionary<string, string?> Wine() => new()
    {
        ["WINEPREFIX"] = Path.Combine(dir, "wine"),
        ["WINEDEBUG"] = "-all",
        ["DISPLAY"] = null,
    };

    // Wine shows this machine's root as drive Z.
    private static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    [WindowsBuildFact]
    public void ItPlaysHeadlessAndKeepsTheProgressInTheUsersApplicationData()
    {
        // Wine makes its new account on this first start, which takes a while on a busy machine.
        var (code, stdout, stderr) = ProgramRun.RunCommand("wine", [Exe, "--headless", "--frames", "600"], Wine(), TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

        var users = Path.Combine(dir, "wine", "drive_c", "users");
        var saved = Directory.GetFiles(users, "prefs.json", SearchOption.AllDirectories);
        var prefs = Assert.Single(saved);
        Assert.EndsWith(Path.Combine("AppData", "Roaming", "rockfall", "prefs.json"), prefs);
        using var json = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(prefs)!, "log.txt")), "no log beside the progress");
    }

    [WindowsBuildFact]
    public void ItDrawsTheStartScreenInAWindowAsTheLinuxBuildDoes()
    {
        Assert.True(WindowSmokeTests.HaveXvfb, "xvfb-run is missing; CI must install it (Debian package xvfb)");
        var shot = Path.Combine(dir, "windows.png");
        var (code, stdout, stderr) = ProgramRun.RunInXvfb("wine",
            [Exe, "--frames", "120", "--window", "540x960", "--data-dir", WindowsPath(Path.Combine(dir, "data")), "--screenshot", WindowsPath(shot)],
            Wine());
        Assert.True(code == 0 && File.Exists(shot), $"exit {code}, no screenshot\n{stdout}\n{stderr}");

        // The same start, frames and size from the program beside the tests: the start screen of a fresh game.
        var linux = Path.Combine(dir, "linux.png");
        (code, stdout, stderr) = ProgramRun.RunInXvfb("dotnet",
            [ProgramRun.Program, "--frames", "120", "--window", "540x960", "--data-dir", Path.Combine(dir, "linux-data"), "--screenshot", linux]);
        Assert.True(code == 0 && File.Exists(linux), $"exit {code}, no screenshot\n{stdout}\n{stderr}");

        var a = PngImage.Read(shot);
        var b = PngImage.Read(linux);
        Assert.Equal((540, 960), (a.Width, a.Height));
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        // The clouds drift and the pointer hint slides, so a few pixels differ; a level in play, a blank or a
        // half-drawn frame differs in a sixth of them or more.
        var (samples, differing) = (0, 0);
        for (var y = 0; y < a.Height; y += 3)
            for (var x = 0; x < a.Width; x += 3)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                samples++;
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 48) differing++;
            }
        Assert.True(differing < samples * 0.08, $"{differing} of {samples} sampled pixels differ from the Linux build's start screen");
    }
}
