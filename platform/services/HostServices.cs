using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Services;

/// <summary>Names the host's <see cref="OutsideServices"/> as <c>host.Services</c>: plugged in by the host factory, found with <see cref="Host.Get{T}"/>.</summary>
public static class HostServices
{
    extension(Host host)
    {
        /// <summary>The outside services the host talks to.</summary>
        public OutsideServices Services => host.Get<OutsideServices>();
    }
}
