using Rockfall.Platform.Core;

namespace Rockfall.Platform.Scenes;

/// <summary>What a host is started with.</summary>
public sealed class HostOptions
{
    /// <summary>The data folder (store, log, events); null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Another instance of the game owns the data folder: read the saved progress from it but write nothing there
    /// (no saves, no usage events), so the two never overwrite each other.
    /// </summary>
    public bool ReadOnlyData { get; init; }

    /// <summary>The local clock; a virtual clock from now when null.</summary>
    public IClock? Clock { get; init; }

    /// <summary>
    /// The seconds the store's autosave delay is counted in; the frames' real time when null. A headless run goes
    /// far faster than real time, and counted in its frames it would write the store every few milliseconds.
    /// </summary>
    public Func<double>? SaveTime { get; init; }

    /// <summary>Shows the testers' controls.</summary>
    public bool Dev { get; init; }

    /// <summary>Free-form settings (privacy-policy URL, advert game id, --ads fail ...).</summary>
    public Dictionary<string, string> Settings { get; init; } = new();
}
