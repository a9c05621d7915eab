using Rockfall.Platform;

namespace Rockfall.Game.Scenes;

/// <summary>The game's scenes by name.</summary>
public static class GameScenes
{
    /// <summary>The scene every level is played in.</summary>
    public const string StartScene = "Game Scene";

    public static void Register(Host host)
    {
        host.AddScene(StartScene, GameScene.Build);
    }
}
