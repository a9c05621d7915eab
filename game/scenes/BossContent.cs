using Rockfall.Platform;

namespace Rockfall.Game.Scenes;

/// <summary>The boss templates of "Game Scene", in the order the controller's boss list holds them.</summary>
public static class BossContent
{
    /// <summary>The boss list; a boss level summons entry "bossID" of it.</summary>
    public static List<SceneObject> Build(Scene scene, SceneObject coin) => new();
}
