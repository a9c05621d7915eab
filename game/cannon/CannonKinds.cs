using Rockfall.Game.Flow;
using Rockfall.Platform.Store;

namespace Rockfall.Game.Cannon;

/// <summary>
/// What sets one cannon apart in play: its mode on the player's cannon, how its volleys grow with the fire-speed
/// upgrade and how fast it strikes compared with the base cannon.
/// </summary>
/// <param name="codeName">The cannon's code name: its ownership flag is "Cannon-" + code name.</param>
/// <param name="mode">The cannon mode of <see cref="PlayerControll"/> that fires it.</param>
/// <param name="divisor">Fire-speed levels per extra projectile in a volley (plus 100).</param>
/// <param name="cap">The most projectiles in one volley.</param>
/// <param name="rate">Projectiles per second against the base cannon's bullets per second at the same upgrade.</param>
/// <param name="bossWorth">Damage per second on a boss against the base cannon's, at the same upgrades.</param>
/// <param name="showerWorth">Damage per second on a rock shower against the base cannon's (as the cannons benchmark measures it).</param>
public readonly record struct CannonKind(string codeName, int mode, float divisor, float cap, float rate, float bossWorth, float showerWorth)
{
    /// <summary>What the cannon is worth against the base cannon on a boss level, or on any other.</summary>
    public float WorthOn(bool boss) => boss ? bossWorth : showerWorth;

    /// <summary>Projectiles in one volley at a fire-speed level.</summary>
    public float VolleySize(float shootAdd) => MathF.Min(MathF.Floor((shootAdd + 100f) / divisor) + 1f, cap);

    /// <summary>Projectiles per second at a fire-speed level.</summary>
    public float PerSecond(float shootAdd) => rate * CannonKinds.BaseBulletsPerSecond(shootAdd);

    /// <summary>Seconds between two volleys at a fire-speed level.</summary>
    public float Interval(float shootAdd) => VolleySize(shootAdd) / PerSecond(shootAdd);

    /// <summary>What the shop's fire-speed row counts for this cannon: its shots, beams, bolts or shells.</summary>
    public string ShotWord => mode switch { 1 => "beams", 2 => "bolts", 4 => "shells", _ => "shots" };
}

/// <summary>The five cannons, the choice among them, and the base cannon's rate that the others follow.</summary>
public static class CannonKinds
{
    /// <summary>The base cannon's code name: the one every player owns, and the one chosen when nothing else is.</summary>
    public const string Base = "base";

    /// <summary>
    /// The five cannons, in mode order. Every strike takes fire power plus one from what it hits; the rates are tuned
    /// so that each cannon, at the upgrades a player has when it can first be afforded, does 0.8 to 1.5 times the
    /// base cannon's damage on a boss and on a rock shower, each strong where another is weak.
    /// </summary>
    public static readonly CannonKind[] All =
    [
        new(Base, 0, 200f, 10f, 1f, 1f, 1f),
        // One column beam at a time, which strikes every rock in it and sparks over to the nearest ones beside it.
        new("zap", 1, float.PositiveInfinity, 1f, 0.85f, 0.85f, 1.27f),
        // Heavy bolts that pass through the first rock they strike and end in the next.
        new("plasma", 2, 300f, 12f, 0.82f, 0.82f, 1.29f),
        // A narrow stream, faster than any other.
        new("minigun", 3, 800f, 12f, 1.25f, 1.25f, 1.13f),
        // Slow shells that burst where they strike, hitting the struck rock again and every rock near it: on a boss,
        // two strikes a shell.
        new("mortar", 4, 100f, 12f, 0.6f, 1.2f, 1.34f),
    ];

    /// <summary>The base cannon's bullets per second at a fire-speed level, by the fire-speed rule of the shop.</summary>
    public static float BaseBulletsPerSecond(float shootAdd) => FireRate.ShotsPerSecond(shootAdd);

    /// <summary>The cannon of a code name, or the base cannon for a name that is none of them.</summary>
    public static CannonKind Of(string codeName)
    {
        foreach (var k in All)
            if (k.codeName == codeName) return k;
        return All[0];
    }

    /// <summary>The cannon of a mode, or the base cannon.</summary>
    public static CannonKind OfMode(int mode) => mode >= 0 && mode < All.Length ? All[mode] : All[0];

    /// <summary>Whether the player owns a cannon (the base cannon always counts as owned).</summary>
    public static bool Owned(Prefs prefs, string codeName) => codeName == Base || prefs.GetInt(SavedProgress.CannonKey(codeName)) != 0;

    /// <summary>
    /// The cannon chosen for play: the stored choice when it names a cannon the player owns, else the base cannon (a
    /// save from before the choice existed, or one whose choice was reset, plays the base cannon).
    /// </summary>
    public static CannonKind Chosen(Prefs prefs)
    {
        var code = prefs.GetString(SavedProgress.SelectedCannon);
        var kind = Of(code);
        return kind.codeName == code && Owned(prefs, code) ? kind : All[0];
    }
}
