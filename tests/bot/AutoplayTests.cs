using Rockfall.Desktop.Cli;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Scenes;
using Xunit;

namespace Rockfall.Tests.Bot;

public class AutoplayTests
{
    [Fact]
    public void TheBotStartsTheLevelAndSteersThroughThePointer()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = Options.Parse(new[] { "--headless", "--data-dir", dir, "--start-time", "2026-12-23T10:00:00", "--seed", "3", "--autoplay" });
            using var session = new Session(options, window: false);
            var host = session.Host;
            if (!host.HasScene(GameScenes.StartScene))
            {
                host.AddScene(GameScenes.StartScene, scene =>
                {
                    PlayfieldContent.Build(scene);
                    var ui = scene.Create("UIController");
                    ui.Tag = "UIController";
                    ui.Add(new UIController());
                });
                host.LoadScene(GameScenes.StartScene);
            }
            session.AttachBot();

            var xs = new List<float>();
            // The first level's rocks land by the walls and a cannon in the middle shoots what bounces over it, so the
            // bot may stand its ground for the first twenty seconds or so.
            for (var i = 0; i < 60 * 40; i++)
            {
                session.Frame(1f / 60f);
                var cannon = host.Scene!.Tagged("Player").First;
                if (cannon != null) xs.Add(cannon.Position.X);
            }

            var pc = host.Scene!.Tagged("Player").First!.Get<PlayerControll>()!;
            Assert.True(pc.moveToTap);
            Assert.True(pc.IsInvoking("Shoot"));
            Assert.True(host.Time.GameTime > 5.0);
            // It moved, and never left the field between the walls.
            Assert.True(xs.Max() - xs.Min() > 1f);
            Assert.All(xs, x => Assert.InRange(x, -7.7f, 7.7f));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
