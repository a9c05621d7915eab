namespace Rockfall.Platform.Core;

/// <summary>The one seedable random generator of a host, with a queue of forced draws for tests.</summary>
public sealed class Rng
{
    private Random random = new(1);
    private readonly Queue<double> forced = new();

    /// <summary>The last seed given.</summary>
    public int SeedValue { get; private set; } = 1;

    public void Seed(int seed)
    {
        SeedValue = seed;
        random = new Random(seed);
    }

    /// <summary>Makes the next draws return these values, in order, whatever their ranges.</summary>
    public void Force(params double[] values)
    {
        foreach (var v in values) forced.Enqueue(v);
    }

    /// <summary>Forced draws not yet taken.</summary>
    public int ForcedLeft => forced.Count;

    /// <summary>An integer in [a, b); b itself is never drawn (a when b ≤ a).</summary>
    public int Range(int a, int b)
    {
        if (forced.Count > 0) return (int)forced.Dequeue();
        return b <= a ? a : random.Next(a, b);
    }

    /// <summary>An integer from a to b, both ends included.</summary>
    public int RangeInclusive(int a, int b)
    {
        if (forced.Count > 0) return (int)forced.Dequeue();
        return b <= a ? a : random.Next(a, b + 1);
    }

    /// <summary>A float from a to b, both ends included.</summary>
    public float Range(float a, float b)
    {
        if (forced.Count > 0) return (float)forced.Dequeue();
        // Draw on a grid that includes both ends.
        var u = random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return a + (b - a) * u;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value() => Range(0f, 1f);
}
