/*
 * Plays level 9 as a given level type, ends it by a cannon hit or a direct win, and checks the win
 * card's title, line and currency caption.
 */
using Rockfall.Game.Flow;
using Xunit;

namespace Rockfall.Tests.Flow;

public class BonusCardTests
{
    [Theory]
    [InlineData(6, true, BonusCard.Title, BonusCard.Hit, "COINS")]
    [InlineData(6, false, BonusCard.Title, BonusCard.TimeUp, "COINS")]
    [InlineData(4, true, BonusCard.Title, BonusCard.Hit, "GEMS")]
    [InlineData(0, false, "LEVEL CLEAR!", "Well played!", "COINS")]
    public void ABonusLevelEndsOnACardThatSaysHowAndWhatItPaid(int type, bool hit, string title, string line, string paid)
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 9);
            p.SetInt("totalCoins", 10);
        }, ui =>
        {
            var types = new List<int>(new int[25]);
            // The list counts from zero, so index 8 is level 9, the level set above; the others
            // stay type 0.
            types[8] = type;
            ui.levelTypes = types;
        });
        f.StartPlay();
        f.Run(2f);
        if (hit) f.HitCannon();
        else f.Ui.Win();
        f.Step();
        Assert.True(f.Shows("WinCard"));
        Assert.Equal(title, f.Text("Title", "WinCard"));
        Assert.Equal(line, f.Text("WinText"));
        // The same row serves both currencies: type 4 must caption it GEMS, types 6 and 0 COINS.
        Assert.Equal(paid, f.Text("Caption", "CoinsRow"));
    }
}
