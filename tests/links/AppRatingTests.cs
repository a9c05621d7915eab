/*
 * Checks how the rating component gets its store page and opens it. The address is built from the
 * app-id and store-site settings once the scene has stepped, and is the same one the rating
 * service uses; opening goes through the URL service, which records the request.
 */
using Rockfall.Game.Links;
using Rockfall.Platform.Core;
using Rockfall.Platform.Services;
using Rockfall.Tests.Flow;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Links;

public class AppRatingTests
{
    /// <summary>
    /// A null leaves the setting out and the default is used, while an empty app id is kept as
    /// empty. A site ending in a slash must not give a double slash.
    /// </summary>
    [Theory]
    [InlineData(null, null, "https://play.google.com/store/apps/details?id=com.rockfall.game")]
    [InlineData("", null, "https://play.google.com/store/apps/details?id=")]
    [InlineData("org.example.rocks", "https://store.example.org/", "https://store.example.org/store/apps/details?id=org.example.rocks")]
    public void ThePageComesFromTheStoreSettingsSharedWithTheRatingPrompt(string? appId, string? site, string url)
    {
        var settings = new Dictionary<string, string>();
        if (appId != null) settings["app-id"] = appId;
        if (site != null) settings["store-site"] = site;
        AppRating rating = null!;
        using var t = new TestHost(scene => rating = scene.Create("rate").Add(new AppRating()), settings: settings);
        // One step of zero length is enough for the component to set its url.
        t.Step(1, 0f);
        Assert.Equal(url, rating.url);
        Assert.Equal(url, t.Host.Services.Rating.StoreUrl);
        rating.Open();
        Assert.Equal(new[] { url }, t.Host.Services.Urls.Requested);
    }

    [Fact]
    public void OpeningBeforeCreationWarnsAndOpensNothing()
    {
        AppRating rating = null!;
        using var t = new TestHost(scene => rating = scene.Create("rate").Add(new AppRating()));
        // No step has run yet, so there is no page to open: the call must warn and request
        // nothing.
        rating.Open();
        Assert.Contains(Log.WarningMark + "Unable to open URL, invalid OS", t.Log);
        Assert.Empty(t.Host.Services.Urls.Requested);
    }

    [Fact]
    public void TheSettingsCardsControlOpensTheStorePage()
    {
        using var f = new FlowHost(p => p.SetInt("currentLevel", 3));
        f.Click("settingsOnControl");
        f.Click("AppRating");
        Assert.Equal(new[] { f.Host.Services.Store.Url }, f.Host.Services.Urls.Requested);
    }
}
