using System.Globalization;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// The level's goal in words under the start screen's caption ("Smash rocks: 160 points"), and the level number in
/// small print during play. Both follow the controller's figures; a boss sets its hit points as the target later.
/// </summary>
public sealed class LevelLabels : Component
{
    public UiText? goalLine;
    public UiText? playLevel;

    private int shownLevel = int.MinValue, shownType = int.MinValue, shownTarget = int.MinValue;

    protected override void Frame()
    {
        UIController? ui = null;
        foreach (var o in Tagged(Tags.UIController))
            if (o.Get<UIController>() is { } c) ui = c;
        if (ui == null || (ui.level == shownLevel && ui.levelType == shownType && ui.scoreTarget == shownTarget)) return;
        shownLevel = ui.level;
        shownType = ui.levelType;
        shownTarget = ui.scoreTarget;
        if (goalLine != null) goalLine.Text = Goal(ui.LevelKind, ui.scoreTarget) + Advice(ui.levelMessage);
        if (playLevel != null) playLevel.Text = "LEVEL " + ui.level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A level whose message is advice ("UPGRADE COIN VALUE!") gives it on the start screen too, where it can still be
    /// followed: the message itself only shows once play has begun.
    /// </summary>
    public static string Advice(string levelMessage) =>
        levelMessage.StartsWith("UPGRADE ", StringComparison.Ordinal)
            ? ". " + levelMessage[0] + levelMessage[1..].ToLowerInvariant()
            : "";

    /// <summary>What wins a level of the given type and target, as the bar counts it.</summary>
    public static string Goal(LevelType levelType, int target)
    {
        var t = UIController.num2k(target);
        return levelType switch
        {
            LevelType.GoldCollection or LevelType.TripleGold => "Collect " + t + " gold",
            LevelType.Survival => "Stay clear of the rocks for " + t + " s",
            LevelType.GemBonus => "Bonus for " + t + " s: a hit only ends it",
            LevelType.Boss => "Smash the boss",
            LevelType.QuadrupleGoldBonus => "x4 gold for " + t + " s: a hit only ends it",
            _ => "Smash rocks: " + t + " points",
        };
    }
}
