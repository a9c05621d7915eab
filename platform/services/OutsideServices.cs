using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Services;

/// <summary>The outside services the game talks to, all written here: adverts, usage statistics, rating prompt, links.</summary>
public sealed class OutsideServices : ISubsystem
{
    void ISubsystem.FrameEnd() => Tick();
    void ISubsystem.Shutdown() => Shutdown();

    internal OutsideServices(Host host)
    {
        Ads = new AdService(host);
        Stats = new UsageStats(host);
        Rating = new RatingPrompt(host);
        Urls = new UrlOpener(host);
        Links = new DeepLinks(host);
        Store = new StorePage(host);
    }

    public AdService Ads { get; }
    public UsageStats Stats { get; }
    public RatingPrompt Rating { get; }
    public UrlOpener Urls { get; }
    public DeepLinks Links { get; }
    public StorePage Store { get; }

    /// <summary>Once per frame: delivers service callbacks between frames, on the main thread.</summary>
    internal void Tick()
    {
        Ads.Tick();
        Links.Tick();
        Stats.Tick();
    }

    internal void Shutdown() => Stats.Close();
}
