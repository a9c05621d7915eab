using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Services;

/// <summary>The OutsideServices plugged into a host, named on the host.</summary>
public static class HostServices
{
    extension(Host host)
    {
        /// <summary>The outside services the host talks to.</summary>
        public OutsideServices Services => host.Get<OutsideServices>();
    }
}
