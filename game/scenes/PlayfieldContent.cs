using Rockfall.Platform;

namespace Rockfall.Game.Scenes;

/// <summary>The playfield of "Game Scene": ground, walls, spawn points, the cannon, the spawner, the camera rig and their templates.</summary>
public static class PlayfieldContent
{
    public static void Build(Scene scene) { }
}
