namespace Rockfall.Platform.Services;

/// <summary>What the advertising service tells the game, always on the main thread between frames.</summary>
public interface IAdListener
{
    /// <summary>The readiness of a placement changed (ask <see cref="AdService.IsReady"/> for the new state).</summary>
    void OnAdReady(string placementId);

    void OnAdError(string message);

    void OnAdStart(string placementId);

    void OnAdFinish(string placementId, AdResult result);
}
