using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Scenes;

/// <summary>The boss templates of "Game Scene", in the order the controller's boss list holds them.</summary>
public static class BossContent
{
    /// <summary>
    /// The boss list; a boss level summons entry "bossID" of it, and each boss beaten moves the counter on by one,
    /// so with a boss every fifth level entry i is met at level 5 × (i + 1), one entry per boss level to 60. The hit
    /// points grow with the level's difficulty very differently per boss, and the fire power a player has by then
    /// grows more slowly still, so each boss is placed where its fight lasts one to three minutes and no fight is
    /// more than twice the one before: the ember saucer (10000 at level 5), the lantern mine (24000 at 10), the
    /// stomper (60000 at 15), the twin-pod mothership (60000 at 20), the lantern mine again (140000 at 25), the grid
    /// swarm (360000 at 30), the ring swarm (600000 at 35), the stomper (440000 at 40), the grid swarm (840000 at
    /// 45), a ring of five (1 million at 50; the mothership there cost one player in five eight lives to the rocks
    /// it rains), a grid swarm of six (945000 at 55) and the crusher (360000 at 60), whose hit points are so low for
    /// their level everywhere before that its fight would be a third of the next one.
    /// </summary>
    public static List<SceneObject> Build(Scene scene, SceneObject coin)
    {
        var one = HoveringBossContent.BossOne(scene);
        var two = SmashingBossContent.BossTwo(scene);
        var four = HoveringBossContent.BossFour(scene);
        var five = HoveringBossContent.BossFive(scene);
        var seven = SmashingBossContent.BossSeven(scene);
        var three = SwarmContent.BossThree(scene, coin);
        var six = SwarmContent.BossSix(scene, coin);
        var smallSix = SwarmContent.BossSix(scene, coin, members: 5);
        var smallThree = SwarmContent.BossThree(scene, coin, members: 6);
        return new List<SceneObject> { one, four, seven, five, four, three, six, seven, three, smallSix, smallThree, two };
    }
}
