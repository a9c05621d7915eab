using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Render;

/// <summary>The Lighting plugged into a host, named on the host.</summary>
public static class HostLighting
{
    extension(Host host)
    {
        /// <summary>The host's light.</summary>
        public Lighting Lighting => host.Get<Lighting>();
    }
}
