/*
 * Sends one named usage event with a snapshot of the game: a single text of "key:value" pairs
 * joined by "|", plus the time played as a separate parameter.
 */
using Rockfall.Platform.Services;

namespace Rockfall.Game.Flow;

public partial class UIController
{
    public void SaveCustomEvent(string eventName)
    {
        // The invariant culture keeps the decimal point the same on every device, as in
        // "score:12.5". G7 keeps seven significant digits, so a score of 12345678 is written as
        // 1.234568E+07.
        var data = "lvl:" + level.ToString(Inv) +
                   "|levelType:" + levelType.ToString(Inv) +
                   "|score:" + score.ToString("G7", Inv) +
                   "|scoreTarget:" + scoreTarget.ToString(Inv) +
                   "|shootAdd:" + Prefs.GetFloat(SavedProgress.ShootAdd).ToString("G7", Inv) +
                   "|powerAdd:" + Prefs.GetFloat(SavedProgress.PowerAdd).ToString("G7", Inv) +
                   "|coinsAdd:" + Prefs.GetFloat(SavedProgress.CoinsAdd).ToString("G7", Inv) +
                   "|extraLives:" + extraLives.ToString(Inv) +
                   "|envID:" + envID.ToString(Inv) +
                   "|bossID:" + bossID.ToString(Inv) +
                   "|coins:" + Prefs.GetInt(SavedProgress.TotalCoins).ToString(Inv);
        var parameters = new Dictionary<string, object>
        {
            ["data"] = data,
            ["timePlayed"] = Time.SinceLoad - TimeOfLaunch,
        };
        Host.Services.Stats.Custom(eventName, parameters);
    }
}
