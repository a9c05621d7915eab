namespace Rockfall.Game.Flow;

/// <summary>
/// The kinds of level. The values are the integers of the level-type list and of the controller's
/// <see cref="UIController.levelType"/>, so they never change; any other integer plays as a rock shower.
/// </summary>
public enum LevelType
{
    RockShower = 0,
    GoldCollection = 1,
    TripleGold = 2,
    Survival = 3,
    GemBonus = 4,
    Boss = 5,
    QuadrupleGoldBonus = 6,
}

/// <summary>What the kinds of level have in common.</summary>
public static class LevelTypes
{
    /// <summary>Levels played against the clock: the score is the time survived.</summary>
    public static bool IsTimed(this LevelType type) => type is LevelType.Survival or LevelType.GemBonus or LevelType.QuadrupleGoldBonus;

    /// <summary>The bonus levels, which a hit ends without costing the attempt.</summary>
    public static bool IsBonus(this LevelType type) => type is LevelType.GemBonus or LevelType.QuadrupleGoldBonus;

    /// <summary>The gold levels, where collected coins are the score.</summary>
    public static bool IsGold(this LevelType type) => type is LevelType.GoldCollection or LevelType.TripleGold;
}
