namespace Rockfall.Platform.Services;

/// <summary>How an advert ended.</summary>
public enum AdResult
{
    /// <summary>It could not be shown, or broke off with an error.</summary>
    Failed,
    /// <summary>The viewer left before the end.</summary>
    Skipped,
    /// <summary>Watched to the end.</summary>
    Finished,
}
