using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Rocks;

/// <summary>
/// A coin dropped by a rock: credited when the cannon touches it or when it times out. A gem is the same pickup
/// worth <see cref="gems"/> gems and no coins.
/// </summary>
public sealed class IamCoin : Component
{
    public int coinValue = 1;
    /// <summary>Gems this pickup is worth; a pickup worth gems pays no coins.</summary>
    public int gems;
    public float DeathTime = 7f;
    private AudioSource? myAudio;
    private int hitSeq;
    public AudioClip? groundSound1, groundSound2, groundSound3;
    public SceneObject? gone;
    private float coinsAdd;
    private bool expired = true;
    private float timeLeft;
    private int level;

    /// <summary>Seconds of game time left before the coin times out.</summary>
    public float TimeLeft => timeLeft;

    protected override void Create()
    {
        timeLeft = DeathTime;
        var r = Random.Range(0.8f, 1.2f);
        Obj.LocalScale = new Vector3(0.5f * r, 0.1f * r, 0.5f * r);
        Destroy(Obj, DeathTime);
        level = Prefs.GetInt(SavedProgress.CurrentLevel);
        if (level <= 0) level = 1;
        coinsAdd = Prefs.GetFloat(SavedProgress.CoinsAdd);
        coinValue = gems > 0 ? 0 : (int)MathF.Round(coinsAdd + level);
        myAudio = Get<AudioSource>();
    }

    protected override void Frame() => timeLeft -= Time.Delta;

    protected override void Contact(SceneObject other)
    {
        switch (other.Tag)
        {
            case Tags.Player:
                // A coin is credited once, however many of the cannon's contacts reach it before it is gone.
                if (!expired || Obj.IsDestroyed) return;
                Credit();
                expired = false;
                Destroy(Obj);
                break;
            case Tags.Ground:
                hitSeq = Random.Range(0, 3);
                if (myAudio == null) return;
                myAudio.Clip = hitSeq switch { 0 => groundSound1, 1 => groundSound2, _ => groundSound3 };
                myAudio.Pitch = Random.Range(0.9f, 1.1f);
                myAudio.Play();
                break;
        }
    }

    protected override void Destroyed()
    {
        // Timed out uncollected: the player still gets the coin.
        if (!(timeLeft <= 0f) || !expired) return;
        if (gone != null) Clone(gone, Obj.Position, Quaternion.Identity).Get<ParticleEffect>()?.Play();
        Credit();
    }

    private void Credit()
    {
        foreach (var o in Tagged(Tags.UIController))
        {
            var ui = o.Get<UIController>();
            if (ui == null) continue;
            if (gems > 0) ui.gainGem(gems);
            else ui.gainCoin(coinValue);
            ui.reDrawScore();
        }
    }
}
