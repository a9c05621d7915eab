using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>How the three green-orange-red channel ranges of a boss palette are shuffled before use.</summary>
public enum PaletteShuffle
{
    /// <summary>Ten swaps of two independently drawn slots.</summary>
    TenSwaps,

    /// <summary>Batches of five swaps until the green slot holds a value below 160.</summary>
    UntilGreenBelow160,
}

/// <summary>The arithmetic every boss shares: hit points, damage, palette, colour blend and drop-in.</summary>
public static class BossKit
{
    /// <summary>Hit points as an integer product of a ceiling on the float quotient, stored as a float.</summary>
    public static float HitPoints(float quotient, int unit) => (int)MathF.Ceiling(quotient) * (float)unit;

    public static float HpOne(float d) => HitPoints(d * 120f / 2000f, 10000);
    public static float HpTwo(float d) => HitPoints(d * 150f / 10000f, 20000);
    public static float HpThree(float d) => HitPoints(d / 50f, 7500);
    public static float HpFour(float d) => HitPoints(d * 200f / 600f, 2000);
    public static float HpFive(float d) => HitPoints(d * 100f / 10000f, 30000);
    public static float HpSix(float d) => HitPoints(d / 500f, 100000);
    public static float HpSeven(float d) => HitPoints(d * 200f / 5000f, 20000);

    /// <summary>The damage of one bullet: fire power plus one, rounded with halves to even.</summary>
    public static int Damage(float powerAdd) => (int)MathF.Round(powerAdd + 1f, MidpointRounding.ToEven);

    /// <summary>The controller's target for a boss: its hit points rounded with halves to even.</summary>
    public static int Target(float hp) => (int)MathF.Round(hp, MidpointRounding.ToEven);

    /// <summary>
    /// Builds a palette of <paramref name="numColors"/> opaque entries whose last is a copy of the first. Each
    /// entry draws a, b and c from their ranges (upper bounds excluded), shuffles the three slots, and takes
    /// them as red, green and blue over 255.
    /// </summary>
    public static Color[] BuildPalette(Rng rng, int numColors, int aLo, int aHi, int bLo, int bHi, int cLo, int cHi,
        PaletteShuffle shuffle)
    {
        var palette = new Color[Math.Max(numColors, 1)];
        Span<int> slot = stackalloc int[3];
        for (var i = 0; i < numColors - 1; i++)
        {
            slot[0] = rng.Range(aLo, aHi);
            slot[1] = rng.Range(bLo, bHi);
            slot[2] = rng.Range(cLo, cHi);
            if (shuffle == PaletteShuffle.TenSwaps)
            {
                Swaps(rng, slot, 10);
            }
            else
            {
                // Bounded so a forced draw in a test can never hold the loop for good.
                var guard = 0;
                do Swaps(rng, slot, 5);
                while (slot[1] >= 160 && ++guard < 1000);
            }
            palette[i] = new Color(slot[0] / 255f, slot[1] / 255f, slot[2] / 255f, 1f);
        }
        palette[^1] = palette[0];
        return palette;
    }

    private static void Swaps(Rng rng, Span<int> slot, int count)
    {
        for (var s = 0; s < count; s++)
        {
            var x = rng.Range(0, 3);
            var y = rng.Range(0, 3);
            (slot[x], slot[y]) = (slot[y], slot[x]);
        }
    }

    /// <summary>Entry <paramref name="colorID"/> blended towards the next by <paramref name="colorState"/> (0..1); white while flashing.</summary>
    public static Color Blend(Color[] palette, int colorID, float colorState, bool flash)
    {
        if (flash) return new Color(1f, 1f, 1f, 1f);
        if (palette.Length == 0) return Color.White;
        var from = palette[Math.Clamp(colorID, 0, palette.Length - 1)];
        var to = palette[Math.Clamp(colorID + 1, 0, palette.Length - 1)];
        var t = Math.Clamp(colorState, 0f, 1f);
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    /// <summary>The drop-in height after one frame: it decays by the larger of three times itself per second and 0.01.</summary>
    public static float DropIn(float yDropAddon, float gameStep)
    {
        if (yDropAddon == 0f) return 0f;
        var next = yDropAddon - MathF.Max(yDropAddon * gameStep * 3f, 0.01f);
        return next < 0f ? 0f : next;
    }

    /// <summary>What a swarm member reports for a hit: the damage, less whatever would go below zero hit points.</summary>
    public static float Reported(float hpBefore, int damage) => MathF.Min(damage, MathF.Max(hpBefore, 0f));
}
