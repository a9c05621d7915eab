namespace Rockfall.Game.Scenes;

/// <summary>
/// The level-type list, one entry per level number (levels past the end start the list again).
/// Types: 0 rock shower, 1 gold collection, 2 triple gold, 3 survival, 4 gem bonus, 5 boss, 6 quadruple gold bonus.
/// </summary>
internal static class LevelTable
{
    public static readonly int[] LevelTypes =
    {
        // 1-5: learn to shoot, upgrade, then a gold run that pays for coin value, and the first boss.
        0, 0, 0, 2, 5,
        // 6-10: a gem bonus to breathe after the boss, then each kind of level once more (the gold run at x3: at
        // x2 its target outgrew the coins by level 59, four minutes of play there).
        4, 0, 3, 2, 5,
        // 11-15: the x4 gold bonus, then harder mixes.
        6, 0, 2, 3, 5,
        // 16-20
        4, 0, 1, 3, 5,
        // 21-25
        6, 0, 2, 3, 5,
    };

    public static List<int> Types() => new(LevelTypes);
}
