using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Audio;

/// <summary>The Mixer plugged into a host, named on the host.</summary>
public static class HostMixer
{
    extension(Host host)
    {
        /// <summary>The host's mixer.</summary>
        public Mixer Mixer => host.Get<Mixer>();
    }
}
