using System.Globalization;
using Rockfall.Platform.Core;
using Rockfall.Platform.Input;

namespace Rockfall.Desktop.Replay;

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
    /// <summary>The line of the file that names the scene (0 when none does), for a message about it.</summary>
    public int SceneLine;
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
        // As a moment in UTC: the same play recorded in one zone reads the same times replayed in another.
        var utc = StartTime.Kind == DateTimeKind.Utc ? StartTime : DateTime.SpecifyKind(StartTime, DateTimeKind.Local).ToUniversalTime();
        w.WriteLine("start-time " + utc.Ticks.ToString(Inv) + " " + utc.ToString("s", Inv) + "Z");
        w.WriteLine("ads " + Ads);
        w.WriteLine("dev " + (Dev ? "1" : "0"));
        // The rest of the line, since a scene's name may hold spaces.
        w.WriteLine("scene " + (Scene ?? "-"));
        w.WriteLine("store " + (Store.Length == 0 ? "-" : Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(Store))));
    }

    public static string F(float v) => v.ToString("R", Inv);

    /// <summary>The largest replay read: an hour of play with a busy touch screen is a few megabytes.</summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>The most touches one line may hold.</summary>
    public const int MaxTouches = 20;

    /// <summary>The longest frame step a recording holds: a second, three times what the host takes in one frame.</summary>
    public const float MaxStep = 1f;

    /// <summary>True when the recording holds its end line; false for one cut off by a crash or a kill.</summary>
    public bool HasEnd;

    /// <summary>The last frame the recording vouches for: its end, or the frame the writing stopped at.</summary>
    public long LastFrame;

    /// <summary>
    /// Reads a replay; a file that is not one, or is damaged, is a <see cref="UsageException"/> naming the line. A
    /// recording cut off mid-line by a kill loses only that line: whatever it held before is whole.
    /// </summary>
    public static ReplayFile Load(string path)
    {
        byte[] bytes;
        try
        {
            using var stream = PlainFile.OpenRead(path, pipes: true);
            bytes = ReadAtMost(stream, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot read the replay {path}: {e.Message}");
        }
        if (bytes.Length > MaxBytes)
            throw new UsageException($"{path} is larger than {MaxBytes >> 20} MiB, more than any recording holds; not read");
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        var lines = text.Split('\n');
        // The piece after the last newline is a line the writer never finished (or nothing at all).
        var whole = lines.Length - 1;
        if (whole < 1 || lines[0].Trim() != Magic)
            throw new UsageException($"{path} is not a Rockfall replay (its first line should be \"{Magic}\")");
        var r = new ReplayFile();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var events = false;
        long last = 0;
        long nextCheck = HashEvery;
        for (var i = 1; i < whole; i++)
        {
            var parts = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var lineNo = i + 1;
            UsageException Bad(string why = "") => new($"{path}:{lineNo}: damaged replay line \"{Shorten(lines[i])}\"{why}");
            if (r.HasEnd) throw Bad(": it comes after the end of the recording");
            try
            {
                if (!char.IsAsciiDigit(parts[0][0]))
                {
                    if (events) throw Bad(": the header comes before the first event");
                    if (!seen.Add(parts[0])) throw Bad(": the header gives it twice");
                    switch (parts[0])
                    {
                        // The number and the parts' fingerprints, the rest of the line.
                        case "version": r.Version = string.Join(' ', parts.Skip(1)); break;
                        case "seed": r.Seed = parts[1] == "-" ? null : int.Parse(parts[1], Inv); break;
                        case "start-time": r.StartTime = StartOf(parts); break;
                        case "ads": r.Ads = parts[1] is "normal" or "fail" ? parts[1] : throw Bad(); break;
                        case "dev": r.Dev = parts[1] == "1"; break;
                        case "scene":
                            {
                                var name = lines[i].Trim()["scene".Length..].Trim();
                                if (name.Length == 0) throw Bad();
                                r.Scene = name == "-" ? null : name;
                                r.SceneLine = lineNo;
                                break;
                            }
                        case "store":
                            r.Store = parts[1] == "-" ? "" : System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(parts[1]));
                            break;
                        default: throw Bad();
                    }
                    continue;
                }
                if (!seen.Contains("start-time")) throw Bad(": the header has no start-time");
                events = true;
                var frame = long.Parse(parts[0], NumberStyles.None, Inv);
                if (frame < last) throw Bad(": its frame comes before the line above it");
                last = frame;
                if (parts.Length == 2 && parts[1] == "mark") continue; // only says how far the recording got
                var e = ReplayEvent.Parse(frame, parts);
                // The state is checked every so many frames without fail: a check missing, or one out of its place,
                // is a recording tampered with or mixed up, which must not pass for one that agrees.
                if (e.Kind == "hash")
                {
                    if (frame != nextCheck) throw Bad($": a state check was due at frame {nextCheck}");
                    nextCheck += HashEvery;
                }
                else if (frame >= nextCheck) throw Bad($": the state check of frame {nextCheck} is missing");
                if (e.Kind == "end") r.HasEnd = true;
                r.Events.Add(e);
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException or ArgumentException)
            {
                throw Bad();
            }
        }
        if (!seen.Contains("start-time")) throw new UsageException($"{path}: damaged replay: the header has no start-time");
        r.LastFrame = last;
        return r;
    }

    private static string Shorten(string line) => line.Length > 120 ? line[..120] + "..." : line;

    /// <summary>
    /// The start-time line: ticks, then the moment in words. A "Z" at its end marks the moment as UTC, so that the
    /// run is the same in every time zone; older recordings hold the recording machine's local time.
    /// </summary>
    private static DateTime StartOf(string[] parts)
    {
        var ticks = long.Parse(parts[1], Inv);
        var utc = parts.Length > 2 && parts[2].EndsWith('Z');
        if (ticks < VirtualClock.EarliestStart.Ticks || ticks >= VirtualClock.LatestStart.Ticks) throw new FormatException();
        return new DateTime(ticks, utc ? DateTimeKind.Utc : DateTimeKind.Local);
    }

    /// <summary>Reads a stream to its end, but no more than <paramref name="limit"/> + 1 bytes.</summary>
    internal static byte[] ReadAtMost(Stream stream, int limit)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[1 << 16];
        while (buffer.Length <= limit)
        {
            var n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit + 1L - buffer.Length));
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}

/// <summary>One recorded event: at frame <see cref="Frame"/>, <see cref="Kind"/> with its values.</summary>
public sealed record ReplayEvent(long Frame, string Kind, string Name, float A, float B, bool On, Touch[]? Touches, ulong Hash)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static ReplayEvent Parse(long frame, string[] p)
    {
        if (p.Length > Arity(p[1])) throw new FormatException(); // trailing values are damage too
        switch (p[1])
        {
            case "step":
                // A frame's step as a window takes it: none at all up to a stalled second.
                var step = Num(p[2]);
                if (!(step >= 0 && step <= ReplayFile.MaxStep)) throw new FormatException();
                return new(frame, "step", "", step, 0, false, null, 0);
            case "focus": return new(frame, "focus", "", 0, 0, p[2] == "1", null, 0);
            case "screen":
                {
                    int w = Whole(p[2]), h = Whole(p[3]);
                    if (w < 1 || h < 1 || w > MaxScreen || h > MaxScreen) throw new FormatException();
                    return new(frame, "screen", "", w, h, false, null, 0);
                }
            case "pointer": return new(frame, "pointer", "", Num(p[2]), Num(p[3]), p[4] == "1", null, 0);
            case "key":
                if (p[2] is not ("down" or "up")) throw new FormatException();
                return new(frame, "key", p[3], 0, 0, p[2] == "down", null, 0);
            case "click": return new(frame, "click", p[2], 0, 0, false, null, 0);
            case "pad-stick": return new(frame, "pad-stick", "", Num(p[2]), 0, false, null, 0);
            case "pads": return new(frame, "pads", "", Whole(p[2]), 0, false, null, 0);
            case "touches":
                {
                    var n = Whole(p[2]);
                    if (n < 0 || n > ReplayFile.MaxTouches || p.Length != 3 + 4 * n) throw new FormatException();
                    var t = new Touch[n];
                    for (var i = 0; i < n; i++)
                        t[i] = new Touch(Whole(p[3 + 4 * i]), Phase(p[4 + 4 * i]),
                            new System.Numerics.Vector2(Num(p[5 + 4 * i]), Num(p[6 + 4 * i])));
                    return new(frame, "touches", "", 0, 0, false, t, 0);
                }
            case "hash" or "end":
                return new(frame, p[1], "", 0, 0, false, null, ulong.Parse(p[2], NumberStyles.AllowHexSpecifier, Inv));
            default: throw new FormatException();
        }
    }

    /// <summary>The widest screen side taken, in pixels.</summary>
    public const int MaxScreen = 1 << 14;

    // Numbers as the recorder writes them: finite floats, plain whole numbers, the touch phases by name.
    private static float Num(string text) =>
        float.Parse(text, NumberStyles.Float, Inv) is var v && float.IsFinite(v) ? v : throw new FormatException();

    private static int Whole(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, Inv);

    private static TouchPhase Phase(string text) =>
        Enum.TryParse<TouchPhase>(text, out var phase) && !char.IsAsciiDigit(text[0]) && char.IsAsciiLetter(text[0]) && Enum.IsDefined(phase)
            ? phase : throw new FormatException();

    private static int Arity(string kind) => kind switch
    {
        "step" or "focus" or "pad-stick" or "pads" or "hash" or "end" or "click" => 3,
        "screen" or "key" => 4,
        "pointer" => 5,
        _ => int.MaxValue,
    };
}
