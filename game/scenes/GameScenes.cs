using Rockfall.Platform;

namespace Rockfall.Game.Scenes;

/// <summary>The game's scenes by name.</summary>
public static class GameScenes
{
    /// <summary>The scene every level is played in.</summary>
    public const string StartScene = "Game Scene";

    /// <summary>The scene the program opens first: the title card, which hands over to <see cref="StartScene"/>.</summary>
    public const string EntryScene = "Title Scene";

    public static void Register(Host host)
    {
        GameMix.Apply(host.Mixer);
        host.AddScene(StartScene, GameScene.Build);
        host.AddScene(EntryScene, TitleScene.Build);
    }
}
