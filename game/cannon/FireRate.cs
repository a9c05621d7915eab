namespace Rockfall.Game.Cannon;

/// <summary>How fast a cannon fires at a fire-speed level: the volley, the interval between volleys, the bullets per second.</summary>
public static class FireRate
{
    /// <summary>Bullets in one volley at a fire-speed level, for a cannon's divisor and cap.</summary>
    public static float VolleySize(float shootAdd, float divisor = 200f, float cap = 10f) =>
        MathF.Min(MathF.Floor((shootAdd + 100f) / divisor) + 1f, cap);

    /// <summary>
    /// The firing interval at a fire-speed level, worked from the cannon's base interval every time, so setting the
    /// cannon up again never shortens it further. A volley grows a whole bullet at a time, but the rate follows the
    /// upgrade smoothly: the interval takes the volley's share of the level unrounded (the level over the divisor,
    /// held between one and the cap), so the bullets per second rise with every step bought instead of falling where
    /// a volley gains a bullet. With the base cannon that is 4 f² bullets per second up to X 200 %, 8 f up to a full
    /// volley at X 2000 % and 0.4 f² from there (f the level's factor, 1 at X 100 %).
    /// </summary>
    public static float FiringInterval(float baseInterval, float shootAdd, float divisor = 200f, float cap = 10f)
    {
        var f = (shootAdd + 100f) / 100f;
        if (!(f > 0f) || !(divisor > 0f)) return baseInterval;
        var share = Math.Clamp((shootAdd + 100f) / divisor, 1f, MathF.Max(cap, 1f));
        return baseInterval * VolleySize(shootAdd, divisor, cap) * share / (f * f);
    }

    /// <summary>The base cannon's bullets per second at a fire-speed level (its base interval is 0.25 s).</summary>
    public static float ShotsPerSecond(float shootAdd, float baseInterval = 0.25f) =>
        VolleySize(shootAdd) / FiringInterval(baseInterval, shootAdd);
}
