using System.Globalization;
using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>
/// A recorded run as a text file: a header (format, program version, seed, start time, advert mode, testers'
/// controls, the scene it started in, the store at the start) then one line per event, "FRAME WHAT ARGS", in the order they happened. The
/// events are the frame step when it changes, window focus, screen size, pointer, keys, touches, the gamepad's stick
/// and count, and named clicks;
/// "hash" lines carry the state every 600 frames and "end" the final one.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "rockfall-replay 1";
    public const int HashEvery = 600;

    public string Version = "";
    public int? Seed;
    public DateTime StartTime;
    public string Ads = "normal";
    public bool Dev;
    /// <summary>The scene the run started in; null for the program's default (and in replays from before it was kept).</summary>
    public string? Scene;
    /// <summary>The preference file's text at the start ("" for an empty store).</summary>
    public string Store = "";
    public readonly List<ReplayEvent> Events = new();

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>This build's version: the program's number and the fingerprints of the source of the code that decides a run.</summary>
    public static string ProgramVersion { get; } = BuildFingerprint.Current.ToString();

    public void WriteHeader(TextWriter w)
    {
        w.WriteLine(Magic);
        w.WriteLine("version " + Version);
        w.WriteLine("seed " + (Seed?.ToString(Inv) ?? "-"));
        w.WriteLine("start-time " + StartTime.Ticks.ToString(Inv) + " " + StartTime.ToString("s", Inv));
        w.WriteLine("ads " + Ads);
        w.WriteLine("dev " + (Dev ? "1" : "0"));
        // The rest of the line, since a scene's name may hold spaces.
        w.WriteLine("scene " + (Scene ?? "-"));
        w.WriteLine("store " + (Store.Length == 0 ? "-" : Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(Store))));
    }

    public static string F(float v) => v.ToString("R", Inv);

    /// <summary>Reads a replay; a file that is not one, or is damaged, is a <see cref="UsageException"/> naming the line.</summary>
    public static ReplayFile Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read the replay {path}: {e.Message}");
        }
        if (lines.Length == 0 || lines[0].Trim() != Magic)
            throw new UsageException($"{path} is not a Rockfall replay (its first line should be \"{Magic}\")");
        var r = new ReplayFile();
        for (var i = 1; i < lines.Length; i++)
        {
            var parts = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            UsageException Bad() => new($"{path}:{i + 1}: damaged replay line \"{lines[i]}\"");
            try
            {
                if (!char.IsAsciiDigit(parts[0][0]))
                {
                    switch (parts[0])
                    {
                        // The number and the parts' fingerprints, the rest of the line.
                        case "version": r.Version = string.Join(' ', parts.Skip(1)); break;
                        case "seed": r.Seed = parts[1] == "-" ? null : int.Parse(parts[1], Inv); break;
                        case "start-time": r.StartTime = new DateTime(long.Parse(parts[1], Inv), DateTimeKind.Local); break;
                        case "ads": r.Ads = parts[1]; break;
                        case "dev": r.Dev = parts[1] == "1"; break;
                        case "scene":
                            {
                                var name = lines[i].Trim()["scene".Length..].Trim();
                                if (name.Length == 0) throw Bad();
                                r.Scene = name == "-" ? null : name;
                                break;
                            }
                        case "store":
                            r.Store = parts[1] == "-" ? "" : System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(parts[1]));
                            break;
                        default: throw Bad();
                    }
                    continue;
                }
                var frame = long.Parse(parts[0], NumberStyles.None, Inv);
                r.Events.Add(ReplayEvent.Parse(frame, parts));
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException or ArgumentException)
            {
                throw Bad();
            }
        }
        return r;
    }
}

/// <summary>One recorded event: at frame <see cref="Frame"/>, <see cref="Kind"/> with its values.</summary>
public sealed record ReplayEvent(long Frame, string Kind, string Name, float A, float B, bool On, Touch[]? Touches, ulong Hash)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static ReplayEvent Parse(long frame, string[] p)
    {
        switch (p[1])
        {
            case "step": return new(frame, "step", "", float.Parse(p[2], Inv), 0, false, null, 0);
            case "focus": return new(frame, "focus", "", 0, 0, p[2] == "1", null, 0);
            case "screen": return new(frame, "screen", "", int.Parse(p[2], Inv), int.Parse(p[3], Inv), false, null, 0);
            case "pointer": return new(frame, "pointer", "", float.Parse(p[2], Inv), float.Parse(p[3], Inv), p[4] == "1", null, 0);
            case "key":
                if (p[2] is not ("down" or "up")) throw new FormatException();
                return new(frame, "key", p[3], 0, 0, p[2] == "down", null, 0);
            case "click": return new(frame, "click", p[2], 0, 0, false, null, 0);
            case "pad-stick": return new(frame, "pad-stick", "", float.Parse(p[2], Inv), 0, false, null, 0);
            case "pads": return new(frame, "pads", "", int.Parse(p[2], Inv), 0, false, null, 0);
            case "touches":
                {
                    var n = int.Parse(p[2], Inv);
                    var t = new Touch[n];
                    for (var i = 0; i < n; i++)
                        t[i] = new Touch(int.Parse(p[3 + 4 * i], Inv), Enum.Parse<TouchPhase>(p[4 + 4 * i]),
                            new System.Numerics.Vector2(float.Parse(p[5 + 4 * i], Inv), float.Parse(p[6 + 4 * i], Inv)));
                    return new(frame, "touches", "", 0, 0, false, t, 0);
                }
            case "hash" or "end":
                return new(frame, p[1], "", 0, 0, false, null, ulong.Parse(p[2], NumberStyles.HexNumber, Inv));
            default: throw new FormatException();
        }
    }
}
