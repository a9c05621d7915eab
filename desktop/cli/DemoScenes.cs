using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>Small scenes that show one engine layer at work (physics, widgets).</summary>
public static partial class DemoScenes
{
    public static void Register(Host host)
    {
        RegisterPhysicsDemo(host);
        RegisterUiDemo(host);
    }

    static partial void RegisterPhysicsDemo(Host host);
    static partial void RegisterUiDemo(Host host);
}
