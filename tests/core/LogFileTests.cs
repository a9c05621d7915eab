/*
 * Runs the log file against real paths to cover appending, rotation by size, a full device and a
 * path that cannot be opened. Each test gets its own temporary folder, removed afterwards, so no
 * log is left for another test to append to.
 */
using Rockfall.Platform.Core;
using Xunit;

namespace Rockfall.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-logfile-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TheLogAppendsAcrossRunsAndRotatesOncePastItsSize()
    {
        var path = Path.Combine(dir, "log.txt");
        using (var first = new LogFile(path, maxBytes: 1000)) first.Write("first run");
        using (var second = new LogFile(path, maxBytes: 1000))
        {
            second.Write("second run");
            Assert.Equal(["first run", "second run"], File.ReadAllLines(path));
            // About 2,600 bytes in all, well past the limit of 1000, so the file has to rotate
            // along the way.
            for (var i = 0; i < 300; i++) second.Write("line " + i);
        }
        Assert.True(File.Exists(path + ".1"));
        Assert.InRange(new FileInfo(path).Length, 0, 1000);
        Assert.Contains("line 299", File.ReadAllText(path));
    }

    [Fact]
    public void AFullDiskStopsTheLogWithOneReportAndNothingThrows()
    {
        var reports = new List<string>();
        // This Linux device opens normally but refuses every write for lack of space, so OpenError
        // stays null and the failure only shows later.
        var log = new LogFile("/dev/full", long.MaxValue, reports.Add);
        Assert.Null(log.OpenError);
        for (var i = 0; i < 100; i++) log.Write("a line that cannot be written");
        log.Dispose();
        Assert.Contains("No space left on device", Assert.Single(reports));
        Assert.False(log.Working);
    }

    [Theory]
    [InlineData("/proc/no-such-folder/log.txt")]
    [InlineData("")]
    public void AFileThatCannotBeOpenedSaysWhyAndWritesNothing(string path)
    {
        // The empty case uses the test's folder itself, which exists but cannot be opened as a
        // file.
        using var log = new LogFile(path == "" ? dir : path);
        Assert.NotNull(log.OpenError);
        log.Write("nowhere to go");
    }
}
