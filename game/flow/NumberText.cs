namespace Rockfall.Game.Flow;

/// <summary>What the game's abbreviated numbers share: the letters after thousands, millions, billions and on.</summary>
public static class NumberText
{
    /// <summary>The letter of each power of a thousand, from a thousand up.</summary>
    public static readonly string[] Suffixes = ["K", "M", "B", "T", "Q", "Aa", "Bb", "Cc"];
}
