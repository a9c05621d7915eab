/*
 * Drives a level with no extra lives to a cannon hit, accepts the rewarded video, and checks that
 * the advert shown is a labelled film that keeps moving while the game's time scale is zero.
 */
using Rockfall.Platform.Ui;
using Xunit;

namespace Rockfall.Tests.Flow;

public class AdvertTrailerTests
{
    [Fact]
    public void TheSimulatedAdvertIsALabelledTrailerOfTheGameThatMovesWhileTheGameIsFrozen()
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 7);
            p.SetInt("extraLives", 0);
        });
        f.StartPlay();
        f.Run(1.1f);
        f.HitCannon();
        f.Run(1.5f);
        f.Click("ShowRewardedVideo");
        f.Step();

        Assert.Equal("SIMULATED ADVERT", f.Text("AdvertNotice"));
        Assert.Equal("ROCKFALL", f.Text("AdvertGameTitle"));
        Assert.Null(f.Scene.Find("AdvertLine1"));
        // With the scale at zero, movement seen below cannot come from scaled game time.
        Assert.Equal(0f, f.Host.Time.Scale);

        var rock = f.Obj("Rock0").Get<UiRect>()!;
        var cannon = f.Obj("Cannon").Get<UiRect>()!;
        // Read before the clock runs on, as the later checks need these starting values to compare
        // with.
        var (rockAt, cannonAt, number) = (rock.Shift, cannon.Shift, f.Text("Number", "Rock0"));
        f.Run(0.6f);
        Assert.NotEqual(rockAt, rock.Shift);
        Assert.NotEqual(cannonAt, cannon.Shift);
        Assert.NotEqual(number, f.Text("Number", "Rock0"));
        // The countdown to the reward runs beside the film.
        Assert.StartsWith("Reward in ", f.Text("AdvertCountdown"));
    }
}
