using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Bosses;

/// <summary>What the stage shows of a boss: its name on the warning and the hit-point bar, and how far its break-up reaches.</summary>
public sealed class BossCard : Component
{
    public string title = "";

    /// <summary>
    /// The name a boss goes by, as its warning and its bar show it (empty for an object that has none): the name every
    /// report of a boss uses too, rather than the object's code name.
    /// </summary>
    public static string NameOf(SceneObject boss) => boss.Get<BossCard>()?.title ?? "";

    /// <summary>Half the boss's width in world units: the blasts of its break-up go off within it.</summary>
    public float reach = 2f;
}
