using System.Collections;
using Rockfall.Game.Presentation;
using Rockfall.Game.Shop;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

public partial class UIController
{
    // The loot box and its timer.
    public int goldBox;
    public float coinsAdd;
    public bool bossLoot;
    public bool looted;
    public DateTime lastLootBoxTime;
    public SceneObject? lootBox;
    public Animator? lootCube;
    public UiText? lootBoxText, lootInfoText;
    public ParticleEffect? lootShine, lootPop, coinShower, lifeShower;
    public SceneObject? UpgradesObj;

    /// <summary>One box in this many (not boxes of gold) holds gems besides its gold, from the least to the most below.</summary>
    public const int LootGemOdds = 5, LootGemsMin = 10, LootGemsMax = 30;

    public void LootBoxOpen()
    {
        if (looted) return;
        looted = true;
        if (!bossLoot) SaveLastLootBoxTime();

        Play(lootBox2open);
        coinsAdd = Prefs.GetFloat(SavedProgress.CoinsAdd);
        lootCube?.SetBool("boxOpened", true);

        var r = Random.Range(0, 1000);
        if (goldBox >= 1 || r < 940)
        {
            var u = Random.Range((coinsAdd + 1f) * 50f, (coinsAdd + 1f) * 100f);
            var b = (int)MathF.Round(u / 50f);
            int amount;
            if (goldBox >= 1)
            {
                amount = b * 150;
                if (amount <= 9999) amount = Random.RangeInclusive(8000, 11999);
            }
            else
            {
                amount = b * 50;
            }
            SetText(lootInfoText, num2k(amount) + " GOLD");
            Log.Info("Gold: " + amount + " Coins Before: " + coins);
            coins += amount;
            Prefs.SetInt(SavedProgress.TotalCoins, coins);
            Shower(coinShower);
            // Now and then a box that is not a box of gold holds a few gems besides.
            if (goldBox < 1 && Random.Range(0, LootGemOdds) == 0)
            {
                var found = Random.RangeInclusive(LootGemsMin, LootGemsMax);
                gainGem(found);
                SetText(lootInfoText, num2k(amount) + " GOLD + " + found + " GEMS");
            }
        }
        else
        {
            extraLives += Random.RangeInclusive(5, 8);
            Prefs.SetInt(SavedProgress.ExtraLives, extraLives);
            Shower(lifeShower);
            SetText(lootInfoText, num2k(extraLives) + " LIVES");
        }

        lootInfoText?.Obj.Get<IamPomping>()?.PompMe();
        lootShine?.Stop();
        lootPop?.Play();
        reDrawScore();
        if (goldBox >= 1)
        {
            goldBox--;
            Prefs.SetInt(SavedProgress.GoldBox, goldBox);
        }
        UpgradesObj?.Get<Upgrades>()?.reDrawBars();
        StartSequence(hideLootBox());
    }

    private static void Shower(ParticleEffect? effect)
    {
        if (effect == null) return;
        effect.Play();
        if (effect.Get<AudioSource>() is { } sound)
        {
            sound.PlayDelayed(0.4f);
            sound.Play();
        }
    }

    private IEnumerator hideLootBox()
    {
        yield return new WaitReal(0.8f);
        if (lootBox != null)
        {
            lootBox.SetActive(false);
            // The box is put away closed, ready for the next offer.
            lootCube?.SetBool("boxOpened", false);
        }
        looted = false;
        var wasBossLoot = bossLoot;
        if (bossLoot) bossLoot = false;
        yield return new WaitReal(1.2f);
        if (wasBossLoot)
        {
            showWin();
            // The rating is asked once the win card has been seen, on the next start screen, not over the card.
            RatingAfterWin.Due(Host);
        }
        else
        {
            showStart();
        }
        SetGroup(LootBoxObjects, false);
        bonusDisplayed = false;
        GiveSteering();
    }

    public void SaveLastLootBoxTime() => Prefs.SetString(SavedProgress.LastLootBoxTime, StoredTime.Write(Host.Clock.Now));

    public void GetLastLootBoxTime() =>
        lastLootBoxTime = StoredTime.Read(Prefs.GetString(SavedProgress.LastLootBoxTime)) ?? DateTime.MinValue;

    private double LootBoxSeconds()
    {
        GetLastLootBoxTime();
        return SecondsSince(lastLootBoxTime);
    }

    private void HideLootTimer()
    {
        if (lootTimer == null) return;
        lootTimer.Obj.SetActive(false);
        // Put away, the timer forgets its "ready" pulse; it shows again counting afresh.
        lootTimer.SetBool("bonusReady", false);
    }
}
