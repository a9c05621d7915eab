using System.Reflection;
using Rockfall.Platform.Scenes;

namespace Rockfall.Desktop.Replay;

/// <summary>
/// What a build was made from: the program's number and, for each part of the code that decides a run (the engine,
/// the game, the executable) and for their packages, a fingerprint taken from the source at build time. Two builds
/// of the same source agree in every part, whatever folder, configuration or publish they came from.
/// </summary>
public sealed record BuildFingerprint(string Number, IReadOnlyList<KeyValuePair<string, string>> Parts)
{
    /// <summary>The parts, in the order they are written.</summary>
    public static readonly string[] PartNames = ["platform", "game", "desktop", "packages"];

    public static BuildFingerprint Current { get; } = Make();

    private static BuildFingerprint Make()
    {
        var desktop = typeof(BuildFingerprint).Assembly;
        var number = desktop.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                     ?? desktop.GetName().Version?.ToString() ?? "0";
        var plus = number.IndexOf('+');
        if (plus >= 0) number = number[..plus];
        var code = new[] { typeof(Host).Assembly, typeof(Rockfall.Game.Flow.UIController).Assembly, desktop };
        var parts = new List<KeyValuePair<string, string>>();
        for (var i = 0; i < code.Length; i++) parts.Add(new(PartNames[i], Stamp(code[i], "SourceFingerprint")));
        // The packages of all three together: any of them can change how a run plays.
        var packages = string.Join("+", code.Select(a => Stamp(a, "PackageFingerprint")));
        parts.Add(new(PartNames[3], Fnv(packages)));
        return new BuildFingerprint(number, parts);
    }

    /// <summary>The fingerprint stamped into an assembly at build time; one built without it falls back on its module id.</summary>
    private static string Stamp(Assembly a, string key)
    {
        foreach (var m in a.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (m.Key == key && !string.IsNullOrEmpty(m.Value)) return m.Value;
        return Fnv(a.ManifestModule.ModuleVersionId.ToString("N"));
    }

    private static string Fnv(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var ch in text) h = (h ^ ch) * 1099511628211UL;
        return h.ToString("x16")[..12];
    }

    /// <summary>As written in a replay's version line: "1.0.0 platform:… game:… desktop:… packages:…".</summary>
    public override string ToString() => Number + string.Concat(Parts.Select(p => " " + p.Key + ":" + p.Value));

    /// <summary>Reads a version line's value; one written before the parts were kept has its number alone.</summary>
    public static BuildFingerprint Parse(string text)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var parts = new List<KeyValuePair<string, string>>();
        foreach (var w in words.Skip(1))
        {
            var colon = w.IndexOf(':');
            if (colon > 0) parts.Add(new(w[..colon], w[(colon + 1)..]));
        }
        return new BuildFingerprint(words.Length > 0 ? words[0] : "", parts);
    }

    /// <summary>What differs from <paramref name="other"/>: the number and the parts whose fingerprints disagree, in order.</summary>
    public List<string> Differences(BuildFingerprint other)
    {
        var differ = new List<string>();
        if (Number != other.Number) differ.Add("version");
        foreach (var name in PartNames)
        {
            var mine = Parts.FirstOrDefault(p => p.Key == name).Value;
            var theirs = other.Parts.FirstOrDefault(p => p.Key == name).Value;
            if (mine != theirs) differ.Add(name);
        }
        return differ;
    }

    /// <summary>The warning for a replay recorded by another build, naming what differs; null when nothing does.</summary>
    public static string? Warning(string recorded)
    {
        var then = Parse(recorded);
        var differ = then.Differences(Current);
        if (differ.Count == 0) return null;
        if (then.Parts.Count == 0)
            return $"this replay was recorded by Rockfall {recorded}, a build from before builds were fingerprinted; this is {Current}, which may play it differently";
        var what = differ.Select(d => d switch
        {
            "version" => $"its version ({then.Number}; this is {Current.Number})",
            "platform" => "the engine's code (platform)",
            "game" => "the game's code (game)",
            "desktop" => "the executable's code (desktop)",
            _ => "the packages (packages)",
        }).ToList();
        var list = what.Count == 1 ? what[0] : string.Join(", ", what.Take(what.Count - 1)) + " and " + what[^1];
        return $"this replay was recorded by a build that differs from this one in {list}, so it may play differently";
    }
}
