using System.Globalization;
using Rockfall.Game.Rocks;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Flow;
using Xunit;

namespace Rockfall.Tests.Play;

/// <summary>The gem level pays in gems: its rocks drop gems where other levels' drop coins, collected like coins.</summary>
public class GemTests
{
    [Theory]
    // level type -> whether its rocks, top-level and child alike, drop gems instead of coins
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(6, false)]
    public void OnlyTheGemLevelsRocksDropGems(int levelType, bool gems)
    {
        // Level 2: one drop per burst, so every rock drops exactly one pickup.
        using var p = new Playfield(level: 2, levelType: levelType);
        var top = p.NewRock(1f);
        var child = p.NewRock(-1f, setup: r => r.resetHp(1f, 3, 1));
        top.createCoin();
        child.createCoin();
        p.T.Step(1, 0f);

        var drops = p.Scene.Tagged("Coin").ToList();
        Assert.Equal(2, drops.Count);
        foreach (var drop in drops)
        {
            var pickup = drop.Get<IamCoin>()!;
            Assert.Equal(gems ? "Gem" : "Coin", drop.Name);
            Assert.Equal(gems ? PlayfieldContent.GemsPerDrop : 0, pickup.gems);
            Assert.Equal(gems ? 0 : 2, pickup.coinValue);
        }
    }

    [Fact]
    public void AGemIsCollectedLikeACoinButCountsGemsOnTheHudAndInTheStore()
    {
        using var p = new Playfield(level: 2, levelType: 4);
        var hud = p.Scene.Create("gems").Add(new UiText());
        p.Ui.gemBar = hud;
        var coins = p.Ui.coins;
        p.NewRock(1f).createCoin();
        p.NewRock(2f).createCoin();
        var drops = p.Scene.Tagged("Coin").ToList();
        var (first, second) = (drops[0], drops[1]);
        p.T.Step(1, 0f);

        // Touched by the cannon: credited once, with the cannon's sparkle.
        Playfield.Touch(first, p.Cannon);
        Playfield.Touch(first, p.Cannon);
        Assert.True(first.IsDestroyed);
        Assert.Equal(PlayfieldContent.GemsPerDrop, p.Ui.gems);
        Assert.Equal(PlayfieldContent.GemsPerDrop, p.Host.Prefs.GetInt("totalGems"));
        Assert.Equal(PlayfieldContent.GemsPerDrop.ToString(CultureInfo.InvariantCulture), hud.Text);
        Assert.Equal(coins, p.Ui.coins);

        // Left lying, it is still credited when it times out (the spawner's rocks must not end the level meanwhile).
        p.Pc.imuneState = true;
        p.T.Run(7.2f);
        Assert.True(second.IsDestroyed);
        Assert.Equal(2 * PlayfieldContent.GemsPerDrop, p.Host.Prefs.GetInt("totalGems"));
        Assert.Equal(coins, p.Ui.coins);
    }

    [Fact]
    public void GemsStillLyingWhenTheLevelIsWonAreCredited()
    {
        using var p = new Playfield(level: 2, levelType: 4);
        p.NewRock(1f).createCoin();
        p.T.Step(1, 0f);
        p.Ui.Win();
        Assert.Equal(PlayfieldContent.GemsPerDrop, p.Host.Prefs.GetInt("totalGems"));
    }

    [Theory]
    // level (6 the gem bonus, 7 a rock shower), gems and coins gained in play -> the second row's caption, icon and count
    [InlineData(6, 21, 40, "GEMS", true, "+21")]
    [InlineData(7, 21, 40, "COINS", false, "+40")]
    public void TheGemLevelsCardCountsUpTheGemsItBrought(int level, int gems, int coins, string caption, bool gemIcon, string count)
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", level);
            p.SetInt("totalCoins", 500);
            p.SetInt("totalGems", 300);
        });
        f.StartPlay();
        f.Run(0.5f);
        f.Ui.gainGem(gems);
        f.Ui.gainCoin(coins);
        f.Ui.Win();
        f.Step();

        Assert.True(f.Shows("WinCard"));
        Assert.Equal(caption, f.Text("Caption", "CoinsRow"));
        Assert.Equal(gemIcon ? Sprites.Gem : Sprites.GoldDisc, f.Obj("CoinsRow").Find("Icon")!.Get<UiImage>()!.Sprite);
        Assert.Equal("+0", f.Text("Value", "CoinsRow"));
        f.Run(0.6f);
        Assert.NotEqual(count, f.Text("Value", "CoinsRow"));
        f.Run(1f);
        Assert.Equal(count, f.Text("Value", "CoinsRow"));
        Assert.Equal(300 + gems, f.Prefs.GetInt("totalGems"));
    }

    [Fact]
    public void NowAndThenALootBoxHoldsGemsBesidesItsGold()
    {
        using var p = new Playfield(level: 2);
        var coins = p.Ui.coins;
        // r 0 (gold), u 100 (100 coins), then the gem draw hits and finds 17 gems.
        p.Host.Random.Force(0, 100, 0, 17);
        p.Ui.LootBoxOpen();
        Assert.Equal(0, p.Host.Random.ForcedLeft);
        Assert.Equal(coins + 100, p.Host.Prefs.GetInt("totalCoins"));
        Assert.Equal(17, p.Host.Prefs.GetInt("totalGems"));
    }
}
