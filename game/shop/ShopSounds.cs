using Rockfall.Platform.Audio;

namespace Rockfall.Game.Shop;

/// <summary>The upgrade panel's two clicks, synthesized once: a soft tab tick and a bright register ring for a buy.</summary>
public static class ShopSounds
{
    private static AudioClip? tab, buy;

    /// <summary>A short wooden tick, lower than the menu click, so switching tabs feels lighter than pressing a button.</summary>
    public static AudioClip TabClick => LazyInitializer.EnsureInitialized(ref tab, static () => Synth.Tone("tab-click", Wave.Triangle, 1100f, 0.04f, endHz: 700f, attack: 0.001f,
        decay: 0.012f, volume: 0.45f));

    /// <summary>Two quick high rings over a soft tick: coins spent, something gained.</summary>
    public static AudioClip BuyClick => LazyInitializer.EnsureInitialized(ref buy, static () => Synth.Mix("buy-click",
        Synth.Tone("buy-click", Wave.Triangle, 1400f, 0.03f, endHz: 1000f, attack: 0.001f, decay: 0.01f, volume: 0.35f),
        Synth.Ting("buy-click", 1760f, 0.3f, 0.4f),
        Synth.Concat("buy-click", Synth.Silence("buy-click", 0.07f), Synth.Ting("buy-click", 2637f, 0.35f, 0.35f))));
}
