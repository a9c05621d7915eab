using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Audio;

/// <summary>Names the host's <see cref="Mixer"/> as <c>host.Mixer</c>: plugged in by the host factory, found with <see cref="Host.Get{T}"/>.</summary>
public static class HostMixer
{
    extension(Host host)
    {
        /// <summary>The host's mixer.</summary>
        public Mixer Mixer => host.Get<Mixer>();
    }
}
