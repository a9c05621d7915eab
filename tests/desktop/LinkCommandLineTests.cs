/*
 * Runs the launcher in this process, headless, with a link on its command line, then checks what
 * it printed and what it left in the data folder. Run gives each launch the same folder, so a
 * second launch in a test starts from the prefs.json of the first. xunit builds a new instance for
 * each test, so tests share no folder.
 */
using Rockfall.Desktop.Cli;
using Xunit;

namespace Rockfall.Tests.Desktop;

public sealed class LinkCommandLineTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-link-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Launcher.Run(["--headless", "--data-dir", dir, .. args], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void ARunOpenedByALinkPrintsItKeepsItsValuesAndAnotherRunWithoutOneKeepsThem()
    {
        // %24 and %2F are percent-decoded on the way: $deeplink_path arrives as level/3 and is
        // stored under DefDeepLink.
        var (code, stdout, stderr) = Run("--frames", "30", "--link", "rockfall://open?~id=abc&%24deeplink_path=level%2F3");
        Assert.True(code == 0, stderr);
        Assert.Contains("LINKPROPS: [", stdout);
        var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
        Assert.Contains("\"PlayerID\": \"abc\"", prefs);
        Assert.Contains("\"DefDeepLink\": \"level/3\"", prefs);

        (code, stdout, _) = Run("--frames", "90");
        Assert.Equal(0, code);
        Assert.DoesNotContain("LINKPROPS", stdout);
        // This launch had no link, so the id can only come from what the first one saved.
        Assert.Contains("\"PlayerID\": \"abc\"", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void ABadLinkPrintsItsErrorWarnsAndTheGameStartsAnyway()
    {
        // %00 decodes to a NUL character, which makes the link bad but leaves the exit code at 0.
        var (code, stdout, stderr) = Run("--frames", "90", "--link", "rockfall://open?~id=%00");
        Assert.Equal(0, code);
        Assert.Contains("Error : a parameter is not plain text", stdout);
        Assert.Single(stderr.Split('\n'), l => l.StartsWith("WARNING: ignoring the link", StringComparison.Ordinal));
        Assert.Contains("GameStart!", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }
}
