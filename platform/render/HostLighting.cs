using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Render;

/// <summary>Names the host's <see cref="Lighting"/> as <c>host.Lighting</c>: plugged in by the host factory, found with <see cref="Host.Get{T}"/>.</summary>
public static class HostLighting
{
    extension(Host host)
    {
        /// <summary>The host's light.</summary>
        public Lighting Lighting => host.Get<Lighting>();
    }
}
