/*
 * Loads the demo scene into a TestHost, clicks its play button once by name and once with the
 * pointer, then dumps the UI to a temporary JSON file and checks a few elements. Both clicks feed
 * one coin counter, so their order fixes the expected texts.
 */
using System.Text.Json;
using Rockfall.Desktop.Cli;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Ui;

public class UiDemoTests
{
    [Fact]
    public void ThePlayButtonWorksByMouseAndByNameAndTheDumpShowsTheMenu()
    {
        using var t = new TestHost();
        DemoScenes.Register(t.Host);
        t.Host.LoadScene(DemoScenes.UiDemo);
        t.Run(1f); // the card has slid in
        var coins = t.Scene.Find("coinCount")!.Get<UiText>()!;
        var confetti = t.Scene.Find("confetti")!.Get<ParticleEffect>()!;
        // Empties the effect first so that any particles seen later come from the click.
        confetti.Clear();

        Assert.True(t.Host.Ui.Click("playButton", out var why), why);
        t.Step();
        Assert.Equal("12,505", coins.Text);
        Assert.True(confetti.ParticleCount > 0);

        var rect = t.Scene.Find("playButton")!.Get<UiRect>()!.Rect;
        // A click is a press seen by one step and a release seen by the next; the coins then rise
        // by 25, from 12,505 to 12,530.
        t.Host.Input.SetPointer(rect.x + rect.width / 2, rect.y + rect.height / 2, true);
        t.Step();
        t.Host.Input.SetPointer(rect.x + rect.width / 2, rect.y + rect.height / 2, false);
        t.Step();
        Assert.Equal("12,530", coins.Text);

        var path = Path.Combine(Path.GetTempPath(), "rockfall-demo-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            t.Host.Ui.Dump(path);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var byName = doc.RootElement.EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!);
            Assert.True(byName["playButton"].GetProperty("interactable").GetBoolean());
            Assert.Equal(0.6f, byName["progressFill"].GetProperty("fill").GetSingle());
            Assert.Equal("Radial360", byName["bonusClockFill"].GetProperty("fillMethod").GetString());
            Assert.Equal("5m", byName["bonusTime"].GetProperty("text").GetString());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
