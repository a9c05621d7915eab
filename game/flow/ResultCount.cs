using System.Globalization;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// The win card's figures: each time the card is shown, the level's score (or time, on a timed level) and the
/// coins it brought count up from 0 over about a second. On the gem level, which pays in gems, the coin row is the
/// gem row: "GEMS" and the gems it brought.
/// </summary>
public sealed class ResultCount : Component
{
    public UiText? scoreCaption, scoreValue, coinsValue;
    /// <summary>The coin row's caption and icon, which turn to gems on the gem level.</summary>
    public UiText? coinsCaption;
    public UiImage? coinsIcon;
    /// <summary>The object whose <see cref="LevelTally"/> knows the coin total as play began.</summary>
    public SceneObject? tally;
    public float delay = 0.2f;
    public float seconds = 1f;

    private ShowWatch watch;
    private float clock;
    private int score, coins, shownScore = -1, shownCoins = -1;
    private bool timed;

    protected override void LateFrame()
    {
        if (watch.ShownAgain(Time.FrameCount)) Begin();
        clock += Time.UnscaledDelta;
        var k = Math.Clamp((clock - delay) / seconds, 0f, 1f);
        k = 1f - (1f - k) * (1f - k);
        Show((int)MathF.Round(score * k), (int)MathF.Round(coins * k));
    }

    private void Begin()
    {
        clock = 0f;
        shownScore = shownCoins = -1;
        foreach (var o in Tagged(Tags.UIController))
        {
            if (o.Get<UIController>() is not { } ui) continue;
            timed = ui.LevelKind.IsTimed();
            score = Math.Max(0, (int)MathF.Floor(ui.score));
            var gemLevel = ui.LevelKind == LevelType.GemBonus;
            var start = gemLevel ? tally?.Get<LevelTally>()?.gemsAtStart ?? ui.gems : tally?.Get<LevelTally>()?.coinsAtStart ?? ui.coins;
            coins = Math.Max(0, (gemLevel ? ui.gems : ui.coins) - start);
            if (coinsCaption != null) coinsCaption.Text = gemLevel ? "GEMS" : "COINS";
            if (coinsIcon != null) coinsIcon.Sprite = gemLevel ? Sprites.Gem : Sprites.GoldDisc;
        }
        if (scoreCaption != null) scoreCaption.Text = timed ? "TIME" : "SCORE";
    }

    private void Show(int s, int c)
    {
        if (s != shownScore && scoreValue != null)
            scoreValue.Text = timed ? (shownScore = s).ToString(CultureInfo.InvariantCulture) + " s" : UIController.num2k(shownScore = s);
        if (c != shownCoins && coinsValue != null) coinsValue.Text = "+" + UIController.num2k(shownCoins = c);
    }
}
