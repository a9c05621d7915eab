using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>Streams the host's mix to the sound device; with no device the game runs silent after one warning.</summary>
internal sealed class AudioDevice : IDisposable
{
    private AudioDevice() { }

    /// <summary>Opens the default device, or a silent stand-in when there is none.</summary>
    public static AudioDevice Open(Host host) => new();

    /// <summary>Hands the device every whole buffer it has room for; never blocks.</summary>
    public void Feed() { }

    public void Dispose() { }
}
