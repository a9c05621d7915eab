using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Services;

/// <summary>
/// The game's page in the app store, for rating: the store's web address (setting "store-site") followed by the
/// app-details path, and the application's own identifier (setting "app-id"). The rating prompt and the settings'
/// rating control both read it, so they always open the same page.
/// </summary>
public sealed class StorePage
{
    public const string DefaultSite = "https://play.google.com";
    public const string DetailsPath = "/store/apps/details?id={0}";
    public const string DefaultAppId = "com.rockfall.game";

    private readonly Host host;

    internal StorePage(Host host) => this.host = host;

    /// <summary>The page's address with "{0}" standing for the application identifier.</summary>
    public string Template
    {
        get
        {
            var site = host.Options.Settings.TryGetValue("store-site", out var s) && !string.IsNullOrWhiteSpace(s) ? s.Trim() : DefaultSite;
            return site.TrimEnd('/') + DetailsPath;
        }
    }

    /// <summary>The application's identifier (its package name); the setting may make it empty.</summary>
    public string AppId => host.Options.Settings.TryGetValue("app-id", out var id) ? id : DefaultAppId;

    /// <summary>The page for this application.</summary>
    public string Url => Template.Replace("{0}", AppId, StringComparison.Ordinal);
}
