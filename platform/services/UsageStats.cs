using System.Globalization;
using System.Text.Json;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Services;

/// <summary>
/// The usage-statistics service: named events with parameters, appended as one JSON object per line to
/// <see cref="FileName"/> in the data folder. Each line is flushed on its own, so a crash loses at most the
/// event being written (with <see cref="WriteInBackground"/>, the few not yet written). Without a data folder the
/// events are only kept in memory.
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

    // Events waiting for the worker, which writes them in order; its failure, told on the game's thread.
    private readonly System.Collections.Concurrent.ConcurrentQueue<UsageEvent> waiting = new();
    private int draining;
    private Task? writer;
    private volatile string? writerFailure;
    private volatile bool tornLineDropped;

    internal UsageStats(Host host)
    {
        this.host = host;
        // A second instance of the game keeps its events in memory: two writers appending to one file could
        // overwrite each other's lines.
        FilePath = host.Options.DataDir != null && !host.Options.ReadOnlyData ? Path.Combine(host.Options.DataDir, FileName) : null;
    }

    /// <summary>The events file, or null when events are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// When true (the window), lines are written and flushed to disk on a worker, so that a slow disk never holds up
    /// a frame; a failure is reported at the next <see cref="Tick"/>. Headless runs write before returning.
    /// </summary>
    public bool WriteInBackground { get; set; }

    /// <summary>How many of the latest events are kept in memory; the file has them all.</summary>
    public const int KeptInMemory = 4096;

    /// <summary>The latest events recorded by this host (up to <see cref="KeptInMemory"/> and at least half that), in order.</summary>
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
        // A session of many hours records tens of thousands of events: the oldest half goes when the list is full,
        // so memory stays bounded and the cost per event stays constant.
        if (recorded.Count == KeptInMemory) recorded.RemoveRange(0, KeptInMemory / 2);
        recorded.Add(e);
        if (FilePath == null || fileBroken) return FilePath == null;
        if (WriteInBackground)
        {
            // Even the line is made on the worker: the first one costs the JSON writer's loading, 15 ms.
            waiting.Enqueue(e);
            if (Interlocked.Exchange(ref draining, 1) == 0) writer = Task.Run(Drain);
            return true;
        }
        return Write(ToJsonLine(e)) is not { } why || Failed(why);
    }

    /// <summary>Appends and flushes one line; null on success, else what went wrong (the file is then closed).</summary>
    private string? Write(byte[] line)
    {
        try
        {
            file ??= OpenEvents();
            file.Write(line);
            file.Flush(flushToDisk: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The failed line is still in the stream's buffer and would fail again on close.
            Streams.CloseQuietly(file);
            file = null;
            return ex.Message;
        }
    }

    /// <summary>
    /// Opens the events file to append. A last line cut off by a full disk or a kill is dropped first, so the next
    /// event starts a line of its own instead of gluing itself onto the broken one.
    /// </summary>
    private FileStream OpenEvents()
    {
        var stream = PlainFile.OpenWrite(FilePath!, PlainFile.Write.OpenOrCreate, bufferSize: 1);
        try
        {
            var length = stream.Length;
            if (length > 0)
            {
                using var read = PlainFile.OpenRead(FilePath!, bufferSize: 1);
                // Back from the end to the last newline, a few kilobytes at most: an event line is short.
                var tail = new byte[(int)Math.Min(length, 1 << 16)];
                read.Seek(length - tail.Length, SeekOrigin.Begin);
                read.ReadExactly(tail);
                if (tail[^1] != (byte)'\n')
                {
                    var cut = Array.LastIndexOf(tail, (byte)'\n');
                    var keep = cut < 0 ? (tail.Length == length ? 0 : length) : length - tail.Length + cut + 1;
                    stream.SetLength(keep);
                    tornLineDropped = true;
                }
            }
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private bool Failed(string why)
    {
        fileBroken = true;
        host.Log.Warn("could not write usage events to " + FilePath + ": " + why + "; keeping them in memory");
        return false;
    }

    // The worker: writes whatever is waiting, in order, until the queue is empty; stops writing at the first failure.
    private void Drain()
    {
        while (true)
        {
            while (writerFailure == null && waiting.TryDequeue(out var e))
                if (Write(ToJsonLine(e)) is { } why) writerFailure = why;
            Volatile.Write(ref draining, 0);
            // A line queued after the last look but before the flag fell would otherwise wait for the next event.
            if (writerFailure != null || waiting.IsEmpty || Interlocked.Exchange(ref draining, 1) == 1) return;
        }
    }

    /// <summary>Once a frame, on the game's thread: reports a failure of the worker's writing, once.</summary>
    internal void Tick()
    {
        if (tornLineDropped)
        {
            tornLineDropped = false;
            host.Log.Info("the last line of " + FilePath + " had been cut off (a full disk or a kill); it was dropped");
        }
        if (writerFailure is { } why && !fileBroken) Failed(why);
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
        // What the worker still has to write is written first.
        writer?.Wait();
        writer = null;
        Tick();
        Streams.CloseQuietly(file);
        file = null;
    }
}
