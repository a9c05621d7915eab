/*
 * Tests the platform services behind adverts, web links and the rating prompt. The advert tests
 * register a Listener, initialize the service, advance simulated time and compare what the
 * listener wrote down with the screens found in the scene. Link tests read the opener's return
 * value, its list of requests and the log, and rating tests move the test clock by days between
 * requests. Many effects of a click or a scene change arrive with the next step, so the Step calls
 * between an action and its check matter.
 */
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Flow;

public class ServicesTests
{
    /// <summary>
    /// Writes each callback down as a string in the order it came, so one list comparison checks
    /// both which callbacks arrived and their order.
    /// </summary>
    private sealed class Listener : Component, IAdListener
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Asks for the readiness inside the callback, so the entry records what a listener would
        /// be told at that very moment. This is what tells "ready rewardedVideo True" from the
        /// False one heard when a show begins.
        /// </summary>
        public void OnAdReady(string placementId) => Heard.Add("ready " + placementId + " " + Host.Services.Ads.IsReady(placementId));
        public void OnAdError(string message) => Heard.Add("error");
        public void OnAdStart(string placementId) => Heard.Add("start " + placementId);
        public void OnAdFinish(string placementId, AdResult result) => Heard.Add("finish " + result);
    }

    /// <summary>
    /// Builds a host with one listener, registered before Initialize so that it hears the first
    /// readiness. The caller must dispose the host.
    /// </summary>
    private static (TestHost t, Listener l) AdHost(Dictionary<string, string>? settings = null)
    {
        Listener l = null!;
        var t = new TestHost(scene => l = scene.Create("listener").Add(new Listener()), settings: settings);
        t.Step(1, 0f);
        t.Host.Services.Ads.AddListener(l);
        t.Host.Services.Ads.Initialize("1234567", testMode: true);
        return (t, l);
    }

    [Fact]
    public void AnAdvertIsReadyAMomentAfterStartingNotWhileShowingAndAgainAfterwards()
    {
        var (t, l) = AdHost();
        using var host = t;
        var ads = t.Host.Services.Ads;
        Assert.False(ads.IsReady("rewardedVideo"));
        // The advert takes one second to get ready: 0.95 s is too early, and 0.1 s more is enough.
        t.Run(0.95f);
        Assert.False(ads.IsReady("rewardedVideo"));
        t.Run(0.1f);
        Assert.True(ads.IsReady("rewardedVideo"));
        Assert.False(ads.IsReady("someOtherPlacement"));
        Assert.Equal(new[] { "ready rewardedVideo True" }, l.Heard);

        l.Heard.Clear();
        ads.Show("rewardedVideo");
        // Readiness drops at once inside Show, while the callbacks about it wait for the next
        // step.
        Assert.False(ads.IsReady("rewardedVideo"));
        t.Step();
        Assert.Equal(new[] { "start rewardedVideo", "ready rewardedVideo False" }, l.Heard);
        // The reference is kept because the screen is checked for destruction later, once it has
        // been closed.
        var screen = t.Scene.Find("AdvertScreen")!;
        Assert.True(screen.Get<Canvas>()!.SortingOrder > 100);
        Assert.Equal("ADVERT", t.Scene.Find("AdvertTitle")!.Get<UiText>()!.Text);
        Assert.True(t.Scene.Find("AdSkip")!.ActiveInHierarchy);
        Assert.False(t.Scene.Find("AdClose")!.ActiveInHierarchy);

        // After five seconds the skip control is gone and the close control can be clicked, which
        // makes the result Finished rather than Skipped.
        t.Run(5f);
        Assert.False(t.Scene.Find("AdSkip")!.ActiveInHierarchy);
        l.Heard.Clear();
        Assert.True(t.Host.Ui.Click("AdClose", out _));
        t.Step();
        Assert.Equal(new[] { "finish Finished" }, l.Heard);
        Assert.True(screen.IsDestroyed);
        Assert.False(ads.IsReady("rewardedVideo"));
        // Closing starts a fresh wait of one second before the next advert is ready.
        t.Run(1.05f);
        Assert.True(ads.IsReady("rewardedVideo"));
        Assert.Equal("ready rewardedVideo True", l.Heard.Last());
    }

    [Fact]
    public void SkippingEndsEarlyAndTheFailSettingFailsEveryShow()
    {
        var (t, l) = AdHost();
        using (t)
        {
            t.Run(1.1f);
            t.Host.Services.Ads.Show("rewardedVideo");
            t.Step();
            Assert.True(t.Host.Ui.Click("AdSkip", out _));
            t.Step();
            Assert.Equal("finish Skipped", l.Heard.Last());
        }

        var (t2, l2) = AdHost(new Dictionary<string, string> { ["ads"] = "fail" });
        using (t2)
        {
            t2.Run(1.1f);
            // The fail setting leaves readiness alone; it is the show that fails.
            Assert.True(t2.Host.Services.Ads.IsReady("rewardedVideo"));
            t2.Host.Services.Ads.Show("rewardedVideo");
            t2.Step();
            // A failed show reports the error before the finish and has no start entry, so a
            // listener cannot count on a start before each finish.
            Assert.Equal(new[] { "ready rewardedVideo True", "error", "finish Failed" }, l2.Heard);
            Assert.Null(t2.Scene.Find("AdvertScreen"));
        }
    }

    [Fact]
    public void CallbacksNeverReachAListenerWhoseSceneIsGone()
    {
        Listener? first = null, second = null;
        using var t = new TestHost();
        t.Host.AddScene("a", s => first = s.Create("first").Add(new Listener()));
        t.Host.AddScene("b", s => second = s.Create("second").Add(new Listener()));
        t.Host.LoadScene("a");
        t.Step(1, 0f);
        var ads = t.Host.Services.Ads;
        ads.AddListener(first!);
        ads.Initialize("1234567", false);
        t.Run(1.1f);
        ads.Show("rewardedVideo");
        // The load takes effect in the step below; only then does the second listener exist to be
        // registered.
        t.Host.LoadScene("b"); // the level reloads while the advert shows
        t.Step();
        ads.AddListener(second!);
        // Emptied after the scene change, so any entry found later must have come to a listener
        // whose scene is gone.
        first!.Heard.Clear();
        Assert.NotNull(t.Scene.Find("AdvertScreen")); // still on screen, over the new scene

        t.Run(5f);
        Assert.True(t.Host.Ui.Click("AdClose", out _));
        t.Run(1.2f);
        Assert.Empty(first.Heard);
        Assert.DoesNotContain(second!.Heard, h => h.StartsWith("finish", StringComparison.Ordinal)); // not the one that asked
        Assert.Contains("ready rewardedVideo True", second.Heard);     // but it hears the readiness
    }

    [Fact]
    public void LevelsLeftBehindBetweenTwoAdvertsAreNotKeptInMemory()
    {
        using var t = new TestHost();
        t.Host.AddScene("level", s => s.Create("listener").Add(new Listener()));
        t.Host.Services.Ads.Initialize("1234567", false);
        var left = PlayLevelsWithoutAnAdvert(t, 4);
        // The second collection takes what the finalizers released in between, so an object that
        // had to be finalized first does not look as if it were still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(new[] { false, false, false, false }, left.Select(w => w.IsAlive));
    }

    // In a method of its own, so that nothing on the test's stack still points at a level once it is left.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> PlayLevelsWithoutAnAdvert(TestHost t, int levels)
    {
        var left = new List<WeakReference>();
        // Loads one level more than asked: with 4 there are five loads, and the last scene, still
        // current, gets no weak reference because it is rightly alive.
        for (var i = 0; i <= levels; i++)
        {
            t.Host.LoadScene("level");
            t.Step(1, 0f);
            t.Host.Services.Ads.AddListener(t.Scene.Find("listener")!.Get<Listener>()!);
            if (i < levels) left.Add(new WeakReference(t.Scene));
            t.Run(0.5f); // no advert event in between
        }
        return left;
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("  https://example.org/  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        using var t = new TestHost();
        // Without the window setting an accepted address is only logged and listed as requested. A
        // refused one is not listed and logs a warning, so each case must show exactly one of the
        // two log lines.
        Assert.Equal(opened, t.Host.Services.Urls.Open(url));
        Assert.Equal(opened ? 1 : 0, t.Host.Services.Urls.Requested.Count);
        Assert.Equal(opened, t.Log.Exists(l => l.StartsWith("would open URL http", StringComparison.Ordinal)));
        Assert.Equal(!opened, t.Log.Exists(l => l.StartsWith("WARNING: not opening", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheOpenerGetsTheAddressAsItsOneArgumentAndAMissingOpenerIsNotFatal()
    {
        var start = UrlOpener.StartInfo("xdg-open", "https://example.org/?q=a%20b;rm");
        // With no shell and the address in ArgumentList, the ";rm" in it stays part of one
        // argument instead of being read as a command.
        Assert.False(start.UseShellExecute);
        Assert.Equal(new[] { "https://example.org/?q=a%20b;rm" }, start.ArgumentList);
        Assert.Equal("", start.Arguments);

        // The window setting makes the opener try to start its program, so the missing path set
        // below is really run into; the result is false and one warning.
        using var t = new TestHost(settings: new Dictionary<string, string> { ["window"] = "1" });
        t.Host.Services.Urls.Opener = "/nonexistent/rockfall-opener";
        Assert.False(t.Host.Services.Urls.Open("https://example.org/"));
        Assert.Single(t.Log, l => l.StartsWith("WARNING: could not open https://example.org/", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRatingPromptShowsFromTheThirdRequestAtMostEveryThirtyDays()
    {
        using var t = new TestHost(_ => { });
        var rating = t.Host.Services.Rating;
        Assert.False(rating.Request());
        Assert.False(rating.Request());
        Assert.True(rating.Request());
        Assert.NotNull(t.Scene.Find("RatingPopup"));
        Assert.True(t.Host.Ui.Click("RatingLater", out _));
        // The popup leaves the scene in the step after the click.
        t.Step();
        Assert.Null(t.Scene.Find("RatingPopup"));

        Assert.False(rating.Request());
        // 29 days after the prompt is too early; two more make 31 and let it show again.
        t.Clock.Set(t.Clock.Now.AddDays(29));
        Assert.False(rating.Request());
        t.Clock.Set(t.Clock.Now.AddDays(2));
        Assert.True(rating.Request());

        // Its state lives under its own prefix and nowhere else.
        Assert.Equal(6, t.Host.Prefs.GetInt("rating.requests"));
        Assert.True(t.Host.Prefs.HasKey("rating.lastShown"));
    }

    [Theory]
    [InlineData("RatingRate", 1)]
    [InlineData("RatingNoThanks", 0)]
    public void AfterRatingOrDecliningThePromptNeverShowsAgain(string choice, int pagesOpened)
    {
        // The app id is what the store page address is built from.
        using var t = new TestHost(_ => { }, settings: new Dictionary<string, string> { ["app-id"] = "com.example.rock" });
        var rating = t.Host.Services.Rating;
        rating.Request();
        rating.Request();
        Assert.True(rating.Request());
        Assert.True(t.Host.Ui.Click(choice, out _));
        Assert.Equal(pagesOpened, t.Host.Services.Urls.Requested.Count);
        if (pagesOpened > 0)
            Assert.Equal("https://play.google.com/store/apps/details?id=com.example.rock", t.Host.Services.Urls.Requested[0]);
        // Both other conditions are met by now, more than thirty days and more than three
        // requests, so only the remembered choice can hold the prompt back.
        t.Clock.Set(t.Clock.Now.AddDays(400));
        for (var i = 0; i < 5; i++) Assert.False(rating.Request());
    }
}
