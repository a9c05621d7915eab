/*
 * Shows that the host times its autosave by the SaveTime clock and not by the frame time passed to
 * Step. The test holds that clock in a local variable, runs frames while it stands still, then
 * moves it to either side of the two-second delay.
 */
using Rockfall.Platform.Core;
using Rockfall.Platform.Hosting;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;
using Xunit;

namespace Rockfall.Tests.Store;

public class SaveTimeTests
{
    [Fact]
    public void TheAutosaveDelayCountsOnTheSaveClockNotOnTheFrames()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-savetime-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var wall = 0.0;
            var host = HostFactory.Create(new HostOptions { DataDir = dir, SaveTime = () => wall });
            host.AddScene("empty", _ => { });
            host.LoadScene("empty");
            host.Prefs.SetInt("currentLevel", 3);
            // Ten seconds of frames in no wall time at all: nothing written yet.
            for (var i = 0; i < 600; i++) host.Step(1f / 60f);
            Assert.Equal(0, host.Prefs.SaveCount);
            // 1.9 and 2.0 close in on the limit: just under it nothing is saved, and exactly at it
            // the save happens.
            wall = 1.9;
            host.Step(1f / 60f);
            Assert.Equal(0, host.Prefs.SaveCount);
            wall = 2.0;
            host.Step(1f / 60f);
            Assert.Equal(1, host.Prefs.SaveCount);
            // A second store on the same folder proves that the value reached the disk.
            Assert.Equal(3, new Prefs(dir, new Log(), () => 0).GetInt("currentLevel"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
