using Rockfall.Bot;
using Rockfall.Tests.Flow;
using Xunit;

namespace Rockfall.Tests.Bot;

/// <summary>What the bot does on the death screen: a life while it has one, else the video once per level, else a new try.</summary>
public class AutoplayDeathTests
{
    public enum Way { Life, Video, NewTry }

    [Theory]
    // A life is spent first, even with the video on offer.
    [InlineData(2, new[] { Way.Life })]
    // No life: the video, watched to the end; at the next death of the level it is used up and the level starts again.
    [InlineData(0, new[] { Way.Video, Way.NewTry })]
    [InlineData(1, new[] { Way.Life, Way.Video, Way.NewTry })]
    public void OnTheDeathScreenTheBotTakesTheBestWayBack(int lives, Way[] expected)
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 3);
            p.SetInt("extraLives", lives);
        });
        f.Run(1.5f); // the advert service is ready
        f.StartPlay();
        f.Run(1.2f);
        var bot = new Autoplay.Bot(1);
        var ways = new List<Way>();
        foreach (var _ in expected)
        {
            var before = f.Scene;
            var livesBefore = f.Prefs.GetInt("extraLives");
            var rewards = f.Log.Count(l => l == "Reward user...");
            f.HitCannon();
            Assert.True(f.Shows("DeathScreen"));
            // Long enough for the bot's pause on the screen, a whole advert and its close.
            for (var i = 0; i < 60 * 12 && ReferenceEquals(before, f.Scene) && !(f.Cannon.alive && f.Host.Time.Scale > 0f); i++)
            {
                bot.Tick(f.Host);
                f.Step();
            }
            if (!ReferenceEquals(before, f.Scene)) ways.Add(Way.NewTry);
            else
            {
                Assert.True(f.Cannon.alive);
                var video = f.Log.Count(l => l == "Reward user...") > rewards;
                ways.Add(video ? Way.Video : Way.Life);
                Assert.Equal(video ? livesBefore : livesBefore - 1, f.Prefs.GetInt("extraLives"));
                f.Run(1.5f); // out of the second of immunity
            }
        }
        Assert.Equal(expected, ways);
    }
}
