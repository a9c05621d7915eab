using Rockfall.Platform;

namespace Rockfall.Game.Content;

/// <summary>The playfield's sound effects, synthesized once: the shot, three ground thuds and three coin clinks.</summary>
public static class GameSounds
{
    private static AudioClip? shot;
    private static AudioClip[]? thuds, clinks;

    /// <summary>A short bright blip; the cannon plays it at pitch 1.6 to 2.4, so it is made low and short.</summary>
    public static AudioClip Shot => shot ??= Synth.Shot("shot", hz: 520f, seconds: 0.09f, volume: 0.35f, seed: 3);

    /// <summary>Three low thuds of a rock landing (the rock varies the pitch 0.6 to 1.2 on top).</summary>
    public static IReadOnlyList<AudioClip> Thuds => thuds ??= new[]
    {
        Synth.Thud("thud1", hz: 120f, seconds: 0.26f, volume: 0.75f, seed: 5),
        Synth.Thud("thud2", hz: 98f, seconds: 0.3f, volume: 0.75f, seed: 6),
        Synth.Thud("thud3", hz: 140f, seconds: 0.24f, volume: 0.7f, seed: 7),
    };

    /// <summary>Three metallic clinks of a coin landing.</summary>
    public static IReadOnlyList<AudioClip> Clinks => clinks ??= new[]
    {
        Synth.Ting("clink1", hz: 2093f, seconds: 0.3f, volume: 0.35f, ratio: 2.76f),
        Synth.Ting("clink2", hz: 2349f, seconds: 0.28f, volume: 0.35f, ratio: 2.4f),
        Synth.Ting("clink3", hz: 2637f, seconds: 0.26f, volume: 0.35f, ratio: 3.1f),
    };
}
