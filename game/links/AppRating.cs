using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;

namespace Rockfall.Game.Links;

/// <summary>
/// Opens the game's page in the app store so the player can rate it. The page's address and the application's
/// identifier are the platform's store-page settings, the same the rating prompt opens.
/// </summary>
public sealed class AppRating : Component
{
    /// <summary>The store's app-details page, "{0}" standing for the application identifier.</summary>
    public string AndroidRatingURI => Host.Services.Store.Template;
    /// <summary>A second store's app page; kept for a build for that store, read by no code.</summary>
    public const string iOSRatingURI = "https://apps.apple.com/app/id{0}?mt=8";
    public string iOSAppID = "";
    /// <summary>The resolved page, set at creation.</summary>
    public string url = "";

    protected override void Create() =>
        url = AndroidRatingURI.Replace("{0}", Host.Services.Store.AppId, StringComparison.Ordinal);

    public void Open()
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warn("Unable to open URL, invalid OS");
            return;
        }
        Host.Services.Urls.Open(url);
    }
}
