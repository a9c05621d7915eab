using Rockfall.Game.Flow;
using static Rockfall.Game.Flow.LevelType;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The level-type list, one entry per level number (levels past the end start the list again).
/// </summary>
internal static class LevelTable
{
    public static readonly LevelType[] LevelTypes =
    {
        // 1-5: learn to shoot, upgrade, then a gold run that pays for coin value, and the first boss.
        RockShower, RockShower, RockShower, TripleGold, Boss,
        // 6-10: a gem bonus to breathe after the boss, then each kind of level once more (the gold run at x3: at
        // x2 its target outgrew the coins by level 59, four minutes of play there).
        GemBonus, RockShower, Survival, TripleGold, Boss,
        // 11-15: the x4 gold bonus, then harder mixes.
        QuadrupleGoldBonus, RockShower, TripleGold, Survival, Boss,
        // 16-20
        GemBonus, RockShower, GoldCollection, Survival, Boss,
        // 21-25
        QuadrupleGoldBonus, RockShower, TripleGold, Survival, Boss,
    };

    /// <summary>The list as the controller keeps it: the integers of the types.</summary>
    public static List<int> Types()
    {
        var list = new List<int>(LevelTypes.Length);
        foreach (var t in LevelTypes) list.Add((int)t);
        return list;
    }
}
