using Rockfall.Platform;

namespace Rockfall.Game.Content;

/// <summary>The playfield's sound effects, synthesized once: the shot, three ground thuds and three coin clinks.</summary>
public static class GameSounds
{
    private const int Rate = 44100;
    private static AudioClip? shot;
    private static AudioClip[]? thuds, clinks;

    /// <summary>A short bright blip with a falling pitch; the cannon plays it at pitch 1.6 to 2.4.</summary>
    public static AudioClip Shot => shot ??= MakeShot();

    /// <summary>Three low thuds of a rock landing (its pitch is varied 0.6 to 1.2 on top).</summary>
    public static IReadOnlyList<AudioClip> Thuds => thuds ??= new[] { MakeThud("thud1", 92f, 1), MakeThud("thud2", 78f, 2), MakeThud("thud3", 104f, 3) };

    /// <summary>Three metallic clinks of a coin landing.</summary>
    public static IReadOnlyList<AudioClip> Clinks => clinks ??= new[] { MakeClink("clink1", 2093f, 1), MakeClink("clink2", 2349f, 2), MakeClink("clink3", 2637f, 3) };

    private static AudioClip MakeShot()
    {
        var n = (int)(Rate * 0.07f);
        var s = new float[n];
        var phase = 0.0;
        var noise = new Noise(11);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            // A square wave sweeping down from 900 to 300 Hz, with a click of noise at its start.
            var freq = 900.0 - 600.0 * t;
            phase += freq / Rate;
            var square = phase % 1.0 < 0.5 ? 1f : -1f;
            var env = MathF.Min(1f, i / 60f) * MathF.Pow(1f - t, 2.2f);
            s[i] = 0.32f * env * (0.75f * square + 0.25f * noise.Next() * (1f - t));
        }
        return new AudioClip("shot", s, 1, Rate);
    }

    private static AudioClip MakeThud(string name, float baseFreq, int seed)
    {
        var n = (int)(Rate * 0.22f);
        var s = new float[n];
        var noise = new Noise(seed);
        var phase = 0.0;
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // A sine that drops in pitch as it fades, over a burst of muffled noise.
            var freq = baseFreq * (1f + 1.5f * MathF.Exp(-t * 40f));
            phase += freq / Rate;
            var body = MathF.Sin((float)(2 * Math.PI * phase)) * MathF.Exp(-t * 16f);
            low += 0.08f * (noise.Next() - low);
            var grit = low * MathF.Exp(-t * 30f) * 3f;
            var attack = MathF.Min(1f, i / 40f);
            s[i] = 0.7f * attack * (0.8f * body + 0.35f * grit);
        }
        return new AudioClip(name, s, 1, Rate);
    }

    private static AudioClip MakeClink(string name, float freq, int seed)
    {
        var n = (int)(Rate * 0.28f);
        var s = new float[n];
        var noise = new Noise(seed + 100);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // Two inharmonic partials ring like a small metal disc.
            var a = MathF.Sin(2f * MathF.PI * freq * t) * MathF.Exp(-t * 14f);
            var b = MathF.Sin(2f * MathF.PI * freq * 2.76f * t) * MathF.Exp(-t * 26f);
            var tick = noise.Next() * MathF.Exp(-t * 400f);
            var attack = MathF.Min(1f, i / 20f);
            s[i] = 0.28f * attack * (0.7f * a + 0.35f * b + 0.3f * tick);
        }
        return new AudioClip(name, s, 1, Rate);
    }

    /// <summary>A small seeded noise source, apart from the game's random draws.</summary>
    private struct Noise(int seed)
    {
        private uint state = (uint)seed * 747796405u + 2891336453u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFF) / 32767.5f - 1f;
        }
    }
}
