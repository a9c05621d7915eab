using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Ui;

/// <summary>The UiSystem plugged into a host, named on the host.</summary>
public static class HostUi
{
    extension(Host host)
    {
        /// <summary>The host's interface: canvases, focus and clicks.</summary>
        public UiSystem Ui => host.Get<UiSystem>();
    }
}
