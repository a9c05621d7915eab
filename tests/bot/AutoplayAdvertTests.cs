using Rockfall.Bot;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Flow;
using Xunit;

namespace Rockfall.Tests.Bot;

/// <summary>The bot and the screens that come and go over play: it closes adverts and lifts a press that a screen took.</summary>
public class AutoplayAdvertTests
{
    [Fact]
    public void TheBotClosesAnAdvertOnceItHasRunAndPlaysOn()
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 2);
            p.SetInt("extraLives", 0);
        });
        f.Run(1.1f);
        f.StartPlay();
        f.HitCannon();
        f.Click("ShowRewardedVideo");
        f.Step();
        Assert.True(f.Shows("AdvertScreen"));

        var bot = new Autoplay.Bot(1) { PlayOn = false };
        for (var i = 0; i < 60 * 8 && f.Shows("AdvertScreen"); i++)
        {
            bot.Tick(f.Host);
            f.Step();
        }
        Assert.False(f.Shows("AdvertScreen"));
        Assert.True(f.Cannon.alive);
    }

    [Fact]
    public void APressThatAScreenTookIsLiftedSoTheCannonSteersAgain()
    {
        using var f = new FlowHost(p => p.SetInt("currentLevel", 2));
        f.StartPlay();
        f.Run(1.2f); // the start screen has gone
        // A press that began on the pause button belongs to it, even once play goes on.
        var pause = f.Host.Ui.RectOf(f.Obj("pauseControl").Get<Rockfall.Platform.Ui.UiRect>()!);
        f.Host.Input.SetPointer(pause.x + pause.width / 2, pause.y + pause.height / 2, true);
        f.Step();
        Assert.True(f.Host.Ui.PointerCaptured);

        var bot = new Autoplay.Bot(1);
        for (var i = 0; i < 10; i++)
        {
            bot.Tick(f.Host);
            f.Step();
        }
        Assert.False(f.Host.Ui.PointerCaptured);
        Assert.True(f.Host.Input.PointerHeld);
        Assert.True(f.Cannon.moveToTap);
    }
}
