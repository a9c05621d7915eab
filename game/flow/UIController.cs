using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>The class-wide values of the game controller: they survive scene reloads.</summary>
public sealed class UIControllerShared
{
    public float score;
    public int coins;
    public int gems;
}

/// <summary>The game controller: level setup, screens, score and HUD, extra lives, loot boxes, settings, usage events.</summary>
public sealed class UIController : Component
{
    // Class-wide values.
    public float score { get => Host.Shared<UIControllerShared>().score; set => Host.Shared<UIControllerShared>().score = value; }
    public int coins { get => Host.Shared<UIControllerShared>().coins; set => Host.Shared<UIControllerShared>().coins = value; }
    public int gems { get => Host.Shared<UIControllerShared>().gems; set => Host.Shared<UIControllerShared>().gems = value; }

    public int level;
    public int levelType;
    public int scoreTarget = 100;
    public int goldMult = 1;

    public void gainScore(float bonus, int bonusType)
    {
        if (bonusType == levelType) score += bonus;
    }

    public void gainCoin(int addCoins)
    {
        coins += addCoins * goldMult;
        Prefs.SetInt("totalCoins", coins);
        if (levelType == 1 || levelType == 2) gainScore(addCoins * goldMult, levelType);
    }

    public void reDrawScore() { }

    public void StartTheGame() { }

    public void Win() { }
}
