using Rockfall.Platform;

namespace Rockfall.Game.Scenes;

/// <summary>The two swarm bosses: each a first member that clones the rest of its swarm from a member template.</summary>
public static class SwarmContent
{
    /// <summary>The grid swarm whose members dive one after another.</summary>
    public static SceneObject BossThree(Scene scene, SceneObject coin) => Placeholder(scene, "bossThree");

    /// <summary>The ring swarm that drops in and spins.</summary>
    public static SceneObject BossSix(Scene scene, SceneObject coin) => Placeholder(scene, "bossSix");

    private static SceneObject Placeholder(Scene scene, string name)
    {
        var t = scene.Template(name);
        t.Tag = "Boss";
        return t;
    }
}
