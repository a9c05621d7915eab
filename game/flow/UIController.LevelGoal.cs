using Rockfall.Game.Rocks;
using Rockfall.Platform.Core;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

public partial class UIController
{
    // What the level is and what wins it.
    /// <summary>The level type as the integer the level-type list gives; <see cref="LevelKind"/> reads it as a <see cref="LevelType"/>.</summary>
    public int levelType;
    public List<int> levelTypes = NewList(25, 0);
    public int scoreTarget = 100;
    public int goldMult = 1;
    public bool noDeath;
    public float InitialDifficulty;
    public string levelMessage = "ROCKS INCOMING!";
    public UiText? levelInfoText;

    /// <summary>The kind of level from the level number, cycling through the table past its end.</summary>
    private void PickLevelType()
    {
        var n = levelTypes.Count;
        var index = level - 1;
        if (level > n && n > 0) index = (level - 1) % n;
        Log.Info(level + " / " + index + " LEVEL " + levelType + " / " + n);
        levelType = n > 0 && index >= 0 ? levelTypes[index] : 0;
    }

    /// <summary>The level's goal (score, gold or time), gold multiplier, message and progress bar.</summary>
    private void SetLevelGoal()
    {
        InitialDifficulty = GenerateRock.Shared(Host).difficulty;
        var T = BaseTarget(InitialDifficulty);
        scoreTarget = T;

        // Timed levels show a clock instead of the progress bar.
        var timed = LevelKind.IsTimed();
        SetActive(progressBar, !timed);
        SetActive(progressBarHP, false);
        SetActive(progressBarTime, timed);

        // Each kind of level sets its own goal, gold multiplier and message.
        switch (LevelKind)
        {
            case LevelType.GoldCollection:
                scoreTarget = 1000 * (int)MathF.Ceiling((T * 0.125f + 80f) / 50f);
                levelMessage = "COLLECT " + scoreTarget + " GOLD";
                goldMult = 2;
                SetText(levelInfoText, "MORE GOLD!");
                break;
            case LevelType.TripleGold:
                goldMult = 3;
                levelMessage = "x3 GOLD DROP!";
                scoreTarget = 500 * (int)MathF.Ceiling((T / 5f + 80f) / 50f);
                SetText(levelInfoText, "COLLECT GOLD");
                break;
            case LevelType.Survival:
                scoreTarget = 45;
                levelMessage = "SURVIVE 45 SEC";
                SetText(levelInfoText, "SURVIVE 45 SEC");
                break;
            case LevelType.GemBonus:
                noDeath = true;
                levelMessage = "BONUS LEVEL : GEMS";
                scoreTarget = 5 * Random.RangeInclusive(6, 8);
                SetText(levelInfoText, "BONUS GEMS LEVEL");
                if (levelInfoText != null) levelInfoText.Color = new Color(1f, 0f, 0f, 1f);
                break;
            case LevelType.Boss:
                levelMessage = "ATTENTION! BOSS INCOMING!";
                scoreTarget = 500 * (int)MathF.Ceiling(InitialDifficulty * 10f / 500f);
                goldMult = 1;
                SetActive(progressBar, false);
                SetActive(progressBarTime, false);
                SetActive(progressBarHP, true);
                summonBoss();
                SetText(levelInfoText, "BOSS LEVEL");
                break;
            case LevelType.QuadrupleGoldBonus:
                levelMessage = "BONUS LEVEL : x4 GOLD";
                noDeath = true;
                scoreTarget = 5 * Random.RangeInclusive(6, 8);
                goldMult = 4;
                SetText(levelInfoText, "BONUS LEVEL");
                break;
            default:
                levelMessage = "INCOMING ROCK SHOWER!";
                SetText(levelInfoText, "SMASH ROCKS!");
                break;
        }

        // The first four levels teach the game.
        switch (level)
        {
            case 1:
                levelMessage = "BLAST ROCKS AND COLLECT GOLD!";
                SetText(levelInfoText, "COLLECT GOLD!");
                scoreTarget = 160;
                goldMult = 10;
                break;
            case 2:
                levelMessage = "DESTROY ALL ROCKS!";
                SetText(levelInfoText, "UPGRADE CANNON!");
                scoreTarget = 200;
                goldMult = 5;
                break;
            case 3:
                levelMessage = "TIME TO BLAST!";
                SetText(levelInfoText, "BLAST ROCKS!");
                scoreTarget = 360;
                break;
            case 4:
                scoreTarget = 12000;
                levelMessage = "UPGRADE COIN VALUE!";
                break;
        }
    }

    /// <summary>The base target T = 250 × r(r(D × 50) ÷ 50), r rounding halves to even.</summary>
    public static int BaseTarget(float difficulty) => 250 * (int)MathF.Round(MathF.Round(difficulty * 50f) / 50f);

    /// <summary>This level's type (any integer outside the list's kinds plays as a rock shower).</summary>
    public LevelType LevelKind
    {
        get => (LevelType)levelType;
        set => levelType = (int)value;
    }
}
