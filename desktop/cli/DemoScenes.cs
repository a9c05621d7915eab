using Rockfall.Platform.Scenes;

namespace Rockfall.Desktop.Cli;

/// <summary>Small scenes that show one engine layer at work (physics, widgets, models in the interface).</summary>
public static partial class DemoScenes
{
    public static void Register(Host host)
    {
        RegisterPhysicsDemo(host);
        RegisterUiDemo(host);
        RegisterShowcaseDemo(host);
    }

    static partial void RegisterPhysicsDemo(Host host);
    static partial void RegisterUiDemo(Host host);
    static partial void RegisterShowcaseDemo(Host host);
}
