using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Flow;

/// <summary>
/// The control that opens the next scene as soon as its own scene starts: it asks the <see cref="SceneLoad"/> on its
/// object to move on to <see cref="sceneName"/>. A title scene hands over this way without waiting for a tap.
/// </summary>
public sealed class LoadOnStart : Component
{
    public string sceneName = "Game Scene";

    protected override void Create() => Get<SceneLoad>()?.LoadNextScene(sceneName);
}
