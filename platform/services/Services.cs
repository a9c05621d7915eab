namespace Rockfall.Platform;

/// <summary>The outside services the game talks to, all written here: adverts, usage statistics, rating prompt, links.</summary>
public sealed class Services
{
    private readonly Host host;

    internal Services(Host host) => this.host = host;

    /// <summary>Once per frame: delivers service callbacks between frames, on the main thread.</summary>
    internal void Tick() { }

    internal void Shutdown() { }
}
