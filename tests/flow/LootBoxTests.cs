/*
 * Covers the free loot box and the boxes of gold: countdown, announcement, offer, opening with its
 * odds, and the way back to the start screen. Opened starts a level whose last free box lies a
 * given number of seconds back, and that age decides the route: up to 360 s the clock still
 * counts, beyond it the box is on offer as soon as the host is built. Tests then queue random
 * draws, tap LootBoxOpen and step frames; the draws must be queued after the host exists and
 * before the tap.
 */
using System.Globalization;
using Rockfall.Platform.Core;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;
using Xunit;

namespace Rockfall.Tests.Flow;

public class LootBoxTests
{
    /// <summary>
    /// Must be the moment at which the host's clock starts, because a box's age is that clock minus
    /// the stored time; another hour here would shift the countdowns.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);

    /// <summary>A level whose free box was last opened <paramref name="secondsAgo"/> ago, run for one frame with no time passing.</summary>
    private static FlowHost Opened(double secondsAgo, int goldBox = 0, float coinsAdd = 0f, int level = 7, int lives = 3)
    {
        // The 20 coins and 3 lives are the starting totals that later assertions add to, so
        // changing them here means changing those sums.
        return new FlowHost(p =>
        {
            p.SetInt("currentLevel", level);
            p.SetInt("totalCoins", 20);
            p.SetInt("extraLives", lives);
            p.SetInt("goldBox", goldBox);
            p.SetFloat("coinsAdd", coinsAdd);
            p.SetString("lastLootBoxTime", StoredTime.Write(Now.AddSeconds(-secondsAgo)));
        });
    }

    /// <summary>
    /// The wait is 360 s. More than 90 s left shows as minutes, so 90.5 s reads 2m; from 90 s down
    /// it shows seconds, with a started second counted whole, so 0.5 s reads 1s. At exactly 360 s
    /// the box is still not due.
    /// </summary>
    [Theory]
    [InlineData(0.0, "6m")]
    [InlineData(269.0, "2m")]    // 91 s left
    [InlineData(269.5, "2m")]    // 90.5 s left
    [InlineData(270.0, "90s")]   // exactly 90 s left
    [InlineData(359.5, "1s")]
    [InlineData(360.0, "0s")]    // due only once more than the wait has passed
    public void TheBonusClockCountsDownInMinutesThenSeconds(double elapsed, string text)
    {
        using var f = Opened(elapsed);
        Assert.Equal(text, f.Text("lootTimerText"));
        Assert.Equal((float)(elapsed / 360.0), f.Ui.lootTimerClock!.FillAmount, 4);
        Assert.False(f.Ui.bonusDisplayed);
    }

    [Fact]
    public void TheFreeBoxIsAnnouncedWhenTheWaitIsOverAndOfferedAMomentLater()
    {
        using var f = Opened(359.9);
        Assert.False(f.Shows("LootBoxScreen"));
        // One step is a 1/60 s frame, so 0.1 s is about six of them. The limit of 20 stops the
        // loop when no box is announced; the count then ends at 21 and fails the range check.
        var frames = 0;
        while (!f.Ui.bonusDisplayed && frames++ < 20) f.Step();
        Assert.InRange(frames, 5, 7); // 0.1 s
        Assert.Equal("BONUS READY!", f.Text("lootTimerText"));
        Assert.Equal(1f, f.Ui.lootTimerClock!.FillAmount);
        Assert.True(f.Ui.bonusDisplayed);
        Assert.True(f.Ui.lootTimer!.GetBool("bonusReady"));
        // Announcement and offer are apart: after 0.5 s only slideDown is set, and by 0.65 s the
        // box has replaced the start screen and the empty slide area has taken steering away.
        f.Run(0.5f);
        Assert.True(f.Ui.slideToStart!.GetBool("slideDown"));
        Assert.False(f.Shows("LootBoxScreen"));
        f.Run(0.15f);
        Assert.Contains("Start from Prestart", f.Log);
        Assert.True(f.Shows("lootBox"));
        Assert.Equal("BONUS READY!", f.Text("lootBoxText"));
        Assert.False(f.Shows("StartScreen"));
        Assert.Equal(ScreenRect.Empty, f.Cannon.slideArea);
    }

    [Fact]
    public void AStartTapWhileTheBoxIsBeingAnnouncedPlaysTheLevelWithoutTheBox()
    {
        using var f = Opened(359.95);
        var frames = 0;
        while (!f.Ui.bonusDisplayed && frames++ < 20) f.Step();
        Assert.True(f.Ui.bonusDisplayed);
        Assert.True(f.CanClick("tapToStart"));
        // The tap falls between announcement and offer. Running 1.2 s passes both the latest time
        // for the offer, 0.65 s, and the one second after which the HUD appears, so an offer that
        // survived the tap would show.
        f.StartPlay();
        f.Run(1.2f);
        Assert.Equal(1f, f.Host.Time.Scale);
        Assert.False(f.Shows("lootBox"));
        Assert.False(f.Shows("LootBoxScreen"));
        Assert.DoesNotContain("Start from Prestart", f.Log);
        Assert.True(f.Shows("scoreBar"));
        Assert.Equal(new ScreenRect(0, 0, 540, 480), f.Cannon.slideArea);
    }

    /// <summary>
    /// The first draw picks the kind: 939 still gives gold, 940 gives lives unless the box is a box
    /// of gold. Gold is 50 × r(u / 50), tripled for a box of gold: u = 100 gives 300, which is too
    /// small, so a third draw from 8000 to 11999 replaces it, while u = 10100 gives 30300 and needs
    /// no third draw. Shortened amounts are cut and not rounded, as 11999 reads 11.9K.
    /// </summary>
    public static TheoryData<int, float, double[], string, int, int, string> OpenCases => new()
    {
        // box of gold, coin-value upgrade, forced draws (r, then u or n, then the fallback), reward text, coins gained, lives gained, the coin counter after (20 before)
        { 0, 0f, new[] { 939.0, 75.0 }, "100 GOLD", 100, 0, "120" },         // u / 50 = 1.5 rounds to 2
        { 0, 0f, new[] { 0.0, 50.0 }, "50 GOLD", 50, 0, "70" },
        { 0, 1f, new[] { 10.0, 125.0 }, "100 GOLD", 100, 0, "120" },         // 2.5 rounds to even: 2
        { 0, 100f, new[] { 500.0, 10100.0 }, "10.1K GOLD", 10100, 0, "10.1K" },
        { 0, 0f, new[] { 940.0, 5.0 }, "8 LIVES", 0, 5, "20" },             // the new total: 3 + 5
        { 0, 0f, new[] { 999.0, 8.0 }, "11 LIVES", 0, 8, "20" },
        { 1, 0f, new[] { 999.0, 100.0, 11999.0 }, "11.9K GOLD", 11999, 0, "12K" }, // never lives; 300 is too small: 8000..11999
        { 1, 0f, new[] { 3.0, 60.0, 8000.0 }, "8000 GOLD", 8000, 0, "8020" },
        { 1, 100f, new[] { 999.0, 10100.0 }, "30.3K GOLD", 30300, 0, "30.3K" },
    };

    [Theory]
    [MemberData(nameof(OpenCases))]
    public void OpeningABoxGivesGoldOrLivesByTheOdds(int goldBox, float coinsAdd, double[] draws, string text, int coins, int lives, string counter)
    {
        using var f = Opened(400, goldBox, coinsAdd, level: 1); // level 1 multiplies coin credits by 10; boxes are not multiplied
        Assert.True(f.Shows("LootBoxOpen"));
        Assert.Equal(goldBox >= 1 ? "BOX OF GOLD!" : "BONUS READY!", f.Text("lootBoxText"));
        f.Host.Random.Force(draws);
        f.Click("LootBoxOpen");
        Assert.Equal(0, f.Host.Random.ForcedLeft);
        Assert.Equal(text, f.Text("lootInfoText"));
        Assert.Equal(20 + coins, f.Prefs.GetInt("totalCoins"));
        Assert.Equal(3 + lives, f.Prefs.GetInt("extraLives"));
        // Opening the free box with no box of gold in store must leave the count at 0 and not at
        // -1.
        Assert.Equal(Math.Max(goldBox - 1, 0), f.Prefs.GetInt("goldBox"));
        Assert.True(f.Ui.lootCube!.GetBool("boxOpened"));
        if (coins > 0) Assert.Contains("Gold: " + coins + " Coins Before: 20", f.Log);
        Assert.Equal(counter, f.Text("Count", "CoinCounter"));
    }

    [Theory]
    // forced draws, which counter, old total, new total
    [InlineData(new[] { 0.0, 100.0 }, "CoinCounter", 20, 120)]
    [InlineData(new[] { 999.0, 6.0 }, "LivesCounter", 3, 9)]
    public void AnOpenedBoxFliesItsRewardToTheCounterWhichCountsUpOverASecond(double[] draws, string counter, int before, int after)
    {
        using var f = Opened(400);
        f.Step();
        var hud = f.Obj("Hud").Get<Canvas>()!;
        var order = hud.SortingOrder;
        f.Host.Random.Force(draws);
        f.Click("LootBoxOpen");

        var shower = f.Obj(counter == "CoinCounter" ? "coinShower" : "lifeShower").Get<Rockfall.Game.Flow.RewardFlight>()!;
        var lid = f.Obj("ChestLid").Get<UiRect>()!;
        // Counter readings frame by frame, with the time since the tap. They are parsed as
        // integers, so the rewards in this theory must stay small: a total such as 10.1K would not
        // parse.
        var seen = new List<(float t, int value)>();
        var flying = 0;
        for (var frame = 1; frame <= 120 && f.Shows("LootBoxScreen"); frame++)
        {
            f.Step();
            seen.Add((frame / 60f, int.Parse(f.Text("Count", counter), CultureInfo.InvariantCulture)));
            foreach (var icon in shower.icons)
                if (icon.ActiveInHierarchy && icon.Get<UiRect>()!.Alpha > 0.5f) flying++;
            if (frame == 20)
            {
                Assert.NotEqual(0f, lid.Angle);
                Assert.True(hud.SortingOrder > f.Obj("LootBoxScreen").Get<Canvas>()!.SortingOrder, "the counter stays behind the box's backdrop");
            }
        }

        Assert.True(flying > 0, "no icon flew");
        // The counter starts from the old total, only goes up, and reaches the new one after about a second.
        Assert.Equal(before, seen[0].value);
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i].value >= seen[i - 1].value);
        var reached = seen.First(s => s.value == after).t;
        Assert.InRange(reached, 0.9f, 1.9f);
        Assert.Contains(seen, s => s.value > before && s.value < after);
        Assert.Equal(order, hud.SortingOrder);
        Assert.False(shower.IsRunning);
    }

    [Fact]
    public void AFreeBoxRestartsItsTimerAndASecondTapGivesNothing()
    {
        using var f = Opened(1000);
        f.Host.Random.Force(0, 100);
        f.Click("LootBoxOpen");
        Assert.Equal(StoredTime.Write(f.Clock.Now), f.Prefs.GetString("lastLootBoxTime"));
        // Calls the method directly, past the state of the control, to show that the opened box
        // itself refuses a second reward.
        f.Ui.LootBoxOpen();
        Assert.Equal(20 + 100, f.Prefs.GetInt("totalCoins"));

        // The open control fades at once, so the opened box offers no second tap.
        f.Run(0.3f);
        Assert.False(f.Host.Ui.Click("LootBoxOpen", out var why));
        Assert.Equal("LootBoxOpen is hidden", why);

        // The box goes at 0.8 s, the start screen is back at 2 s with steering, counting afresh.
        f.Run(0.55f);
        Assert.False(f.Shows("lootBox"));
        Assert.True(f.Shows("lootInfoText"));
        f.Run(1.2f);
        Assert.False(f.Shows("LootBoxScreen"));
        Assert.True(f.Shows("StartScreen"));
        Assert.True(f.Shows("lootTimer"));
        Assert.False(f.Ui.bonusDisplayed);
        Assert.Equal(new ScreenRect(0, 0, 540, 480), f.Cannon.slideArea);
        Assert.Equal("6m", f.Text("lootTimerText"));
        f.Run(1f);
        Assert.False(f.Shows("LootBoxScreen"));
    }

    [Fact]
    public void TwoBoxesOfGoldAreOfferedOneAfterTheOther()
    {
        // Ten seconds is far short of the 360 s wait, so both offers come from goldBox and not
        // from the free timer.
        using var f = Opened(10, goldBox: 2);
        Assert.Equal("BOX OF GOLD!", f.Text("lootBoxText"));
        // The draw of 50 triples to 150, too little for a box of gold, so the third number becomes
        // the reward.
        f.Host.Random.Force(0, 50, 9000);
        f.Click("LootBoxOpen");
        Assert.Equal(1, f.Prefs.GetInt("goldBox"));

        // The sequence's end puts the group away, then the still-waiting box is announced and offered again.
        f.Run(2.05f);
        Assert.False(f.Shows("LootBoxScreen"));
        f.Run(0.7f);
        Assert.True(f.Shows("lootBox"));
        Assert.Equal("BOX OF GOLD!", f.Text("lootBoxText"));
        f.Host.Random.Force(0, 50, 10000);
        f.Click("LootBoxOpen");
        Assert.Equal(0, f.Prefs.GetInt("goldBox"));
        Assert.Equal(20 + 9000 + 10000, f.Prefs.GetInt("totalCoins"));
        f.Run(3f);
        Assert.False(f.Shows("LootBoxScreen"));
        Assert.True(f.Shows("StartScreen"));
        Assert.False(f.Ui.lootCube!.GetBool("boxOpened")); // put away closed
    }
}
