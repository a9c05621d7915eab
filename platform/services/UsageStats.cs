using System.Globalization;
using System.Text.Json;

namespace Rockfall.Platform;

/// <summary>
/// The usage-statistics service: named events with parameters, appended as one JSON object per line to
/// <see cref="FileName"/> in the data folder. Each line is flushed on its own, so a crash loses at most the
/// event being written. Without a data folder the events are only kept in memory.
/// </summary>
public sealed class UsageStats
{
    public const string FileName = "events.jsonl";
    public const string GameStartEvent = "game_start";
    public const string LevelStartEvent = "level_start";

    private static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    private readonly Host host;
    private readonly List<UsageEvent> recorded = new();
    private FileStream? file;
    private bool fileBroken;

    internal UsageStats(Host host)
    {
        this.host = host;
        // A second instance of the game keeps its events in memory: two writers appending to one file could
        // overwrite each other's lines.
        FilePath = host.Options.DataDir != null && !host.Options.ReadOnlyData ? Path.Combine(host.Options.DataDir, FileName) : null;
    }

    /// <summary>The events file, or null when events are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Every event recorded by this host, in order.</summary>
    public IReadOnlyList<UsageEvent> Recorded => recorded;

    /// <summary>The standard game-start event, without parameters.</summary>
    public bool GameStart() => Record(GameStartEvent, NoParameters);

    /// <summary>The standard level-start event with the level's name and index.</summary>
    public bool LevelStart(string levelName, int levelIndex) => Record(LevelStartEvent,
        new Dictionary<string, object> { ["level_name"] = levelName, ["level_index"] = levelIndex });

    /// <summary>A custom event; the parameters are copied, so the caller may reuse its dictionary.</summary>
    public bool Custom(string name, IReadOnlyDictionary<string, object> parameters) =>
        Record(name, new Dictionary<string, object>(parameters));

    /// <summary>Records an event; false when it could only be kept in memory.</summary>
    private bool Record(string name, IReadOnlyDictionary<string, object> parameters)
    {
        var e = new UsageEvent(host.Clock.Now, name, parameters);
        recorded.Add(e);
        if (FilePath == null || fileBroken) return FilePath == null;
        try
        {
            file ??= new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            var line = ToJsonLine(e);
            file.Write(line);
            file.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fileBroken = true;
            host.Log.Warn("could not write usage events to " + FilePath + ": " + ex.Message + "; keeping them in memory");
            // The failed line is still in the stream's buffer and would fail again on close.
            Streams.CloseQuietly(file);
            file = null;
            return false;
        }
    }

    /// <summary>One event as a JSON object on one line: time, name, parameters.</summary>
    public static byte[] ToJsonLine(UsageEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("name", e.Name);
            w.WriteStartObject("params");
            foreach (var (key, value) in e.Parameters)
            {
                switch (value)
                {
                    case string s: w.WriteString(key, s); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    internal void Close()
    {
        Streams.CloseQuietly(file);
        file = null;
    }
}
