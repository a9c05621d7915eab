using Rockfall.Platform;

namespace Rockfall.Game.Scenes;

/// <summary>The boss templates of "Game Scene", in the order the controller's boss list holds them.</summary>
public static class BossContent
{
    /// <summary>
    /// The boss list; a boss level summons entry "bossID" of it, and each boss beaten moves the counter on by one,
    /// so with a boss every fifth level entry i is first met at level 5 × (i + 1). The hit points grow with the
    /// level's difficulty very differently per boss, so the list is ordered for a steady climb at those levels:
    /// the lantern mine (6000 at level 5), the crusher (20000 at level 10), the twin-pod mothership (30000 at 15),
    /// the ember saucer (80000 at 20), the stomper (180000 at 25), the diving grid swarm (540000 at 30) and the
    /// ring swarm (1.2 million at 35). The families also take turns: a hovering boss to learn the fight, then a
    /// smasher, two hovering bosses, the faster smasher and the two swarms last.
    /// </summary>
    public static List<SceneObject> Build(Scene scene, SceneObject coin) => new()
    {
        HoveringBossContent.BossFour(scene),
        SmashingBossContent.BossTwo(scene),
        HoveringBossContent.BossFive(scene),
        HoveringBossContent.BossOne(scene),
        SmashingBossContent.BossSeven(scene),
        SwarmContent.BossThree(scene, coin),
        SwarmContent.BossSix(scene, coin),
    };
}
