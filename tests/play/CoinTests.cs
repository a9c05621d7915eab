/*
 * Follows a coin from drop to credit: its worth and size are settled when it is made, and it pays
 * out once, either on touching the cannon or when its 7 seconds of game time run out. DropCoin
 * supplies the coin, and the tests then touch it by hand or run the clock. Removal with the scene
 * is the one ending here that pays nothing.
 */
using System.Numerics;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Xunit;

namespace Rockfall.Tests.Play;

public class CoinTests
{
    /// <summary>
    /// Clones the coin that the spawner's rock carries. The zero-length frame lets the new coin set
    /// itself up without using any of its lifetime.
    /// </summary>
    private static IamCoin DropCoin(Playfield p, float x = 1f)
    {
        var template = p.Spawner.enemy!.Get<IamRock>()!.coin!;
        var coin = p.Scene.Clone(template, new Vector3(x, 3, 0), Rot.Euler(90, 0, 0));
        p.T.Step(1, 0f);
        return coin.Get<IamCoin>()!;
    }

    /// <summary>
    /// Halves round to the even neighbour: 2 + 0.5 gives 2, while 2 + 1.5 gives 4. Stored levels of
    /// 0 and below still yield a coin worth 1.
    /// </summary>
    [Theory]
    // stored coin-value upgrade, stored level -> coins a coin is worth
    [InlineData(0f, 1, 1)]
    [InlineData(0f, 0, 1)]
    [InlineData(0f, -3, 1)]
    [InlineData(3f, 10, 13)]
    [InlineData(0.5f, 2, 2)]
    [InlineData(1.5f, 2, 4)]
    public void ACoinIsWorthTheLevelPlusTheUpgrade(float coinsAdd, int level, int value)
    {
        using var p = new Playfield();
        // Stored after the controller's set-up (which would start a stored level of 0 or less afresh): the coin
        // reads the store itself when it is made.
        p.Host.Prefs.SetFloat("coinsAdd", coinsAdd);
        p.Host.Prefs.SetInt("currentLevel", level);
        var coin = DropCoin(p);
        Assert.Equal(value, coin.coinValue);

        // Fixed once made: a later upgrade does not change it.
        p.Host.Prefs.SetFloat("coinsAdd", 50f);
        p.T.Step(5);
        Assert.Equal(value, coin.coinValue);
    }

    [Fact]
    public void ACoinIsAFlatDiscOfRandomSize()
    {
        using var p = new Playfield();
        // Forced before the drop, because the size is drawn while the coin is made. The disc is
        // half the draw across and a tenth of it thick: 0.6 and 0.12.
        p.Host.Random.Force(1.2f);
        var coin = DropCoin(p);
        var scale = coin.Obj.LocalScale;
        Assert.Equal(0.6f, scale.X, 5);
        Assert.Equal(0.12f, scale.Y, 5);
        Assert.Equal(0.6f, scale.Z, 5);
    }

    [Fact]
    public void ACollectedCoinIsCreditedOnceAndGoesAtOnce()
    {
        using var p = new Playfield(before: h => h.Prefs.SetInt("currentLevel", 4));
        p.Ui.goldMult = 3;
        var coins = p.Ui.coins;
        var coin = DropCoin(p);

        Playfield.Touch(coin.Obj, p.Cannon);
        // The second contact reaches a coin already collected; crediting it again would add 24
        // instead of 12.
        Playfield.Touch(coin.Obj, p.Cannon);
        Assert.True(coin.Obj.IsDestroyed);
        Assert.Equal(coins + 4 * 3, p.Ui.coins);

        // Outlasts the 7 second lifetime, so a time-out still pending would show up as a second
        // credit or a puff.
        p.T.Run(8f);
        Assert.Equal(coins + 4 * 3, p.Ui.coins);
        Assert.Equal(0, p.CountNamed("gone"));
    }

    [Fact]
    public void AnUncollectedCoinIsStillCreditedWhenItTimesOut()
    {
        using var p = new Playfield();
        var coins = p.Ui.coins;
        var coin = DropCoin(p, x: 2f);

        p.T.Run(6.9f);
        Assert.False(coin.Obj.IsDestroyed);
        Assert.Equal(coins, p.Ui.coins);

        p.T.Run(0.2f);
        Assert.True(coin.Obj.IsDestroyed);
        Assert.True(coin.TimeLeft <= 0f);
        // Worth 1 at level 1, times the level's gold multiplier.
        var credit = 1 * p.Ui.goldMult;
        Assert.Equal(coins + credit, p.Ui.coins);
        // Single also fails if the time-out leaves more than one live puff.
        var puff = p.Scene.Objects.Single(o => o.Name == "gone" && !o.IsDestroyed);
        Assert.Equal(coin.Obj.Position, puff.Position);
        Assert.True(puff.Get<ParticleEffect>()!.IsPlaying);

        p.T.Run(2f);
        Assert.Equal(coins + credit, p.Ui.coins);
    }

    [Fact]
    public void APauseHoldsACoinsTime()
    {
        using var p = new Playfield();
        var coin = DropCoin(p);
        p.T.Run(3f);
        p.Host.Time.Scale = 0f;
        // Longer than a whole lifetime, so the coin survives only if its countdown follows scaled
        // time; 7 - 3 = 4 seconds must remain.
        p.T.Run(10f);
        Assert.False(coin.Obj.IsDestroyed);
        Assert.Equal(4f, coin.TimeLeft, 1);
        p.Host.Time.Scale = 1f;
        p.T.Run(4.1f);
        Assert.True(coin.Obj.IsDestroyed);
    }

    [Fact]
    public void ACoinRemovedWithTheSceneCreditsNothing()
    {
        using var p = new Playfield();
        var coins = p.Ui.coins;
        var coin = DropCoin(p);
        p.T.Run(1f);
        p.Host.LoadScene("test");
        // The frame after the load request carries out the scene change that destroys the coin.
        p.T.Step(1);
        Assert.True(coin.Obj.IsDestroyed);
        Assert.Equal(coins, p.Ui.coins);
    }

    [Fact]
    public void ALandingClinks()
    {
        using var p = new Playfield();
        var coin = DropCoin(p);
        // Forced after the drop, since making the coin draws too. The first value picks the clip,
        // the second is the pitch.
        p.Host.Random.Force(1, 1.05f);
        Playfield.Touch(coin.Obj, p.Tagged("Ground"));
        var source = coin.Obj.Get<AudioSource>()!;
        Assert.Same(coin.groundSound2, source.Clip);
        Assert.Equal(1.05f, source.Pitch);
        Assert.True(source.IsPlaying);
        Assert.False(coin.Obj.IsDestroyed);
    }
}
