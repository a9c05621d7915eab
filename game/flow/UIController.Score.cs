using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

public partial class UIController
{

    // The HUD.
    public UiText? scoreBar, coinBar, gemBar, livesBar;
    public UiImage? progressBar, progressBarHP, progressBarTime;
    // What the HUD shows now, so that unchanged numbers are not formatted again every frame.
    private int shownScoreA = int.MinValue, shownScoreB = int.MinValue, shownScoreKind = -1;
    private int shownCoins = int.MinValue, shownGems = int.MinValue, shownLives = int.MinValue;

    public void gainScore(float bonus, int bonusType)
    {
        if (bonusType == levelType) score += bonus;
    }

    /// <summary>Adds to the score when the event is of this level's type.</summary>
    public void gainScore(float bonus, LevelType bonusType) => gainScore(bonus, (int)bonusType);

    public void gainCoin(int addCoins)
    {
        coins += addCoins * goldMult;
        Prefs.SetInt(SavedProgress.TotalCoins, coins);
        if (LevelKind.IsGold()) gainScore(addCoins * goldMult, levelType);
    }

    /// <summary>Credits gems picked up (the gem level's drops, a loot box's) and stores the total at once, as coins are.</summary>
    public void gainGem(int addGems)
    {
        gems += addGems;
        Prefs.SetInt(SavedProgress.TotalGems, gems);
    }

    public void reDrawScore()
    {
        coins = Prefs.GetInt(SavedProgress.TotalCoins);
        var S = Math.Min(score, scoreTarget);

        if (LevelKind.IsTimed()) ShowScore(0, (int)MathF.Ceiling(scoreTarget - S), 0);
        else if (LevelKind == LevelType.Boss) ShowScore(1, (int)MathF.Ceiling(scoreTarget - S), 0);
        else ShowScore(2, (int)MathF.Ceiling(S), scoreTarget);

        if (score >= scoreTarget && LevelKind != LevelType.Boss) Win();

        var F = scoreTarget > 0 ? Math.Min(S / scoreTarget, 1f) : 1f;
        SetFill(progressBar, F);
        SetFill(progressBarHP, 1f - F);
        SetFill(progressBarTime, F);

        if (coinBar != null && coins != shownCoins) coinBar.Text = num2k(shownCoins = coins);
        if (livesBar != null && extraLives != shownLives)
            livesBar.Text = (shownLives = extraLives) < 100 ? extraLives.ToString(Inv) : "99+";
        if (gemBar != null && gems != shownGems) gemBar.Text = num2k(shownGems = gems);
    }

    // kind 0: seconds left; 1: boss hit points left; 2: score over target.
    private void ShowScore(int kind, int a, int b)
    {
        if (scoreBar == null || (kind == shownScoreKind && a == shownScoreA && b == shownScoreB)) return;
        shownScoreKind = kind;
        shownScoreA = a;
        shownScoreB = b;
        scoreBar.Text = kind switch
        {
            0 => a.ToString(Inv) + " sec",
            1 => num2k(a),
            _ => num2k(a) + " / " + num2k(b),
        };
    }

    private static readonly string?[] WholeTexts = new string?[10001];

    /// <summary>The game's number abbreviation: above 10000, one decimal cut (not rounded) and K, M or B.</summary>
    public static string num2k(int val)
    {
        long d = 1000;
        var i = 0;
        while (true)
        {
            var n = d * 1000;
            if (!(n < val)) break;
            d = n;
            i++;
            if (d > 1_000_000_000) break;
        }
        // Whole numbers up to the cut come from a cache, as the rocks' do: a boss struck every frame then makes no
        // new text once its hit points have been shown.
        if (val < 10001) return val >= 0 ? WholeTexts[val] ??= val.ToString(Inv) : val.ToString(Inv);
        var q = val / (d / 10);
        return ((float)q / 10f).ToString("G7", Inv) + NumberText.Suffixes[i];
    }
}
