using Rockfall.Platform.Scenes;

namespace Rockfall.Desktop.Cli;

/// <summary>Every scene the program can start: the game's own and the engine's demo scenes.</summary>
public static class SceneCatalog
{
    public const string Empty = "empty";

    public static void Register(Host host)
    {
        host.AddScene(Empty, static _ => { });
        Rockfall.Game.Scenes.GameScenes.Register(host);
        DemoScenes.Register(host);
    }

    /// <summary>The title scene, which hands over to the game scene; the empty scene when the game has none.</summary>
    public static string DefaultScene(Host host) =>
        host.HasScene(Rockfall.Game.Scenes.GameScenes.EntryScene) ? Rockfall.Game.Scenes.GameScenes.EntryScene : Empty;

    public static IEnumerable<string> Names(Host host) =>
        new[] { Empty, "physics-demo", "ui-demo", DemoScenes.ShowcaseDemo, Rockfall.Game.Scenes.GameScenes.EntryScene, Rockfall.Game.Scenes.GameScenes.StartScene }.Where(host.HasScene);
}
