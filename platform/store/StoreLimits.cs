namespace Rockfall.Platform.Store;

/// <summary>
/// The values a game can put under its keys: the lowest and highest number, the longest text. A stored value outside
/// them was written by hand or by damage, never by play; <see cref="Prefs.Enforce"/> brings it back in. Keys not
/// named here are taken as they are.
/// </summary>
public sealed class StoreLimits
{
    private readonly Dictionary<string, (int lo, int hi)> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float lo, float hi)> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> texts = new(StringComparer.Ordinal);

    public StoreLimits Int(string key, int lo, int hi)
    {
        ints[key] = (lo, hi);
        return this;
    }

    public StoreLimits Float(string key, float lo, float hi)
    {
        floats[key] = (lo, hi);
        return this;
    }

    public StoreLimits Text(string key, int maxLength)
    {
        texts[key] = maxLength;
        return this;
    }

    /// <summary>The integer brought into its range, unchanged for a key without one.</summary>
    public int Clamp(string key, int value) => ints.TryGetValue(key, out var r) ? Math.Clamp(value, r.lo, r.hi) : value;

    public float Clamp(string key, float value) => floats.TryGetValue(key, out var r) ? Math.Clamp(value, r.lo, r.hi) : value;

    public string Clamp(string key, string value) =>
        texts.TryGetValue(key, out var n) && value.Length > n ? value[..n] : value;
}
