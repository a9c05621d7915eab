using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Ui;

/// <summary>Names the host's <see cref="UiSystem"/> as <c>host.Ui</c>: plugged in by the host factory, found with <see cref="Host.Get{T}"/>.</summary>
public static class HostUi
{
    extension(Host host)
    {
        /// <summary>The host's interface: canvases, focus and clicks.</summary>
        public UiSystem Ui => host.Get<UiSystem>();
    }
}
