using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rockfall.Platform.Core;

namespace Rockfall.Platform.Store;

/// <summary>
/// The preference store: integers, floats and strings by key, kept in one JSON file.
/// A key keeps the kind it was last written with; reading it as another kind gives that kind's empty value.
/// </summary>
/// <remarks>
/// Saving writes a uniquely named temporary file, flushes it to disk and renames it over the old file, so a crash
/// leaves the old file or the new one. The previous good file is kept as <see cref="BackupName"/>, written the same
/// way. A file that cannot be read (for any reason) is kept aside under a new name with one warning, and the store
/// starts from the backup, or afresh. A failing save is retried and warned about at most once a minute.
/// </remarks>
public sealed class Prefs
{
    public const string FileName = "prefs.json";
    public const string BackupName = FileName + ".bak";

    /// <summary>The largest file the store reads: a real one is a few kilobytes, so anything bigger is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private enum Kind { Int, Float, String }

    // One stored value: its kind and the field that kind uses.
    private readonly record struct Value(Kind kind, int i, float f, string s);

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, Value> values = new();
    private readonly string? path;
    private readonly Log log;
    private readonly Func<double> realTime;
    private readonly StoreFiles files;
    private readonly LogThrottle saveFailures;
    private readonly LogThrottle backupFailures;
    private double dirtySince = -1;

    /// <summary>Seconds after a change within which the store writes itself out.</summary>
    public double AutoSaveDelay { get; set; } = 2.0;

    /// <summary>Saves written to disk so far.</summary>
    public int SaveCount { get; private set; }

    /// <summary>A store kept in <paramref name="dataDir"/>, or in memory only when it is null.</summary>
    /// <param name="readOnly">Read the folder but never write to it (another instance of the game owns it).</param>
    public Prefs(string? dataDir, Log log, Func<double> realTime, bool readOnly = false)
        : this(dataDir, log, realTime, readOnly, StoreFiles.Disk) { }

    internal Prefs(string? dataDir, Log log, Func<double> realTime, bool readOnly, StoreFiles files)
    {
        this.log = log;
        this.realTime = realTime;
        this.files = files;
        ReadOnly = readOnly;
        saveFailures = new LogThrottle(log, realTime);
        backupFailures = new LogThrottle(log, realTime);
        if (dataDir == null) return;
        path = System.IO.Path.Combine(dataDir, FileName);
        Load();
    }

    public string? FilePath => path;

    /// <summary>True when the store keeps its changes in memory only, because another instance owns the folder.</summary>
    public bool ReadOnly { get; }

    /// <summary>
    /// Set when the progress file is there but may not be read (its rights, its owner): the store then never saves
    /// over it, since what it holds is the player's and only out of this run's reach.
    /// </summary>
    public string? WriteRefused { get; private set; }

    private bool Writes => path != null && !ReadOnly && WriteRefused == null;

    // The file the values were read from (the main file or the backup), kept aside when they had to be corrected.
    private string? loadedFrom;

    /// <summary>True while the last attempt to save failed (the store retries on its own).</summary>
    public bool SaveFailing => saveFailures.Failures > 0;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key) => values.TryGetValue(key, out var v) && v.kind == Kind.Int ? v.i : 0;
    public float GetFloat(string key) => values.TryGetValue(key, out var v) && v.kind == Kind.Float ? v.f : 0f;
    public string GetString(string key) => values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.s : "";

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, ""));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, ""));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) MarkDirty();
    }

    private void Set(string key, Value v)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(v)) return;
        values[key] = v;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (dirtySince < 0) dirtySince = realTime();
    }

    public bool IsDirty => dirtySince >= 0;

    /// <summary>
    /// When set, the saves that follow a change are written on a worker thread, so a slow disk's flush never holds
    /// up a frame. <see cref="Flush"/> itself always writes before it returns.
    /// </summary>
    public bool WriteInBackground { get; set; }

    // The save being written on a worker: its outcome is taken in on this thread, at the next tick or flush.
    private Task<WriteOutcome>? writing;

    /// <summary>Writes the store now when it has unsaved changes (after any save still being written).</summary>
    public void Flush()
    {
        FinishWriting(wait: true);
        if (dirtySince < 0) return;
        dirtySince = -1;
        Save();
    }

    /// <summary>
    /// The last save, on the way out. When it fails too, that is said plainly whatever warnings came before,
    /// since what is in memory now goes with the process.
    /// </summary>
    public void FlushForExit()
    {
        Flush();
        if (SaveFailing && Writes)
            log.Warn("the latest progress could not be saved to " + path + " and is lost as the game closes; " +
                     (files.Exists(path!) ? "the file keeps what was saved before" : "nothing could be saved at all"));
    }

    /// <summary>Called once per frame: writes the store a little while after a change.</summary>
    internal void Tick()
    {
        FinishWriting(wait: false);
        if (dirtySince < 0 || realTime() - dirtySince < AutoSaveDelay) return;
        if (!WriteInBackground) Flush();
        else if (writing == null) StartWriting();
    }

    /// <summary>What writing a save found: the error that stopped it, and how keeping the backup went.</summary>
    private readonly record struct WriteOutcome(Exception? Error, string? BackupFailure, bool BackupWritten);

    private static bool IsSaveError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    // The store's values are copied here, on the game's thread; the worker encodes the copy and writes it, so the
    // JSON writer (about 1 ms for the first save of a run) never runs in a frame.
    private void StartWriting()
    {
        dirtySince = -1;
        if (!Writes) return;
        var entries = new KeyValuePair<string, Value>[values.Count];
        ((ICollection<KeyValuePair<string, Value>>)values).CopyTo(entries, 0);
        writing = Task.Run(() => EncodeAndWrite(entries));
    }

    // Encodes and writes the entries; a store that cannot be encoded (grown too large) is a failed save.
    private WriteOutcome EncodeAndWrite(IEnumerable<KeyValuePair<string, Value>> entries)
    {
        byte[] bytes;
        try
        {
            bytes = Encode(entries);
        }
        catch (Exception e) when (IsSaveError(e))
        {
            return new WriteOutcome(e, null, false);
        }
        return Write(bytes);
    }

    private void FinishWriting(bool wait)
    {
        if (writing == null || (!wait && !writing.IsCompleted)) return;
        var outcome = writing.Result;
        writing = null;
        Report(outcome);
    }

    // File format: { "int": {key: n}, "float": {key: x}, "string": {key: s} }

    /// <summary>The whole store as the file would hold it now, keys in order (replays, state checks).</summary>
    public string Snapshot() => Serialize(values);

    private static string Serialize(IEnumerable<KeyValuePair<string, Value>> entries)
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, v) in entries.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            switch (v.kind)
            {
                case Kind.Int: ints[key] = v.i; break;
                case Kind.Float: floats[key] = float.IsFinite(v.f) ? v.f : 0f; break;
                default: strings[key] = v.s; break;
            }
        }
        var root = new JsonObject { ["int"] = ints, ["float"] = floats, ["string"] = strings };
        return root.ToJsonString(Indented);
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// Saves a made-up store three times, in the background as the window does, to a scratch folder of its own that is
    /// then removed, on the calling thread (the start's warm-up, on a worker): in a build compiled as it runs, the
    /// first save's code (the JSON writer, the copying, the file code) is then compiled before a save on the game's
    /// thread needs it. The store holds as many keys as a played game's, so that the code only a full store reaches
    /// runs too. A folder that cannot be written only makes this do less.
    /// </summary>
    public static void PrepareWriter()
    {
        var now = 0.0;
        var folder = ScratchFolder.Make("writer");
        var scratch = new Prefs(folder, new Log(), () => now) { WriteInBackground = true };
        for (var i = 0; i < 64; i++)
        {
            scratch.SetInt("n" + i, i);
            scratch.SetFloat("x" + i, i * 0.5f);
            scratch.SetString("s" + i, "s");
        }
        try
        {
            for (var round = 0; round < 3; round++)
            {
                scratch.SetInt("round", round);
                now += scratch.AutoSaveDelay;
                scratch.Tick();
                scratch.Flush();
            }
        }
        finally
        {
            ScratchFolder.Remove(folder);
        }
    }

    // A synchronous save, on the game's thread: the same work as a background one, taken in at once.
    private void Save()
    {
        if (!Writes) return;
        Report(EncodeAndWrite(values));
    }

    private static byte[] Encode(IEnumerable<KeyValuePair<string, Value>> entries)
    {
        var bytes = Encoding.UTF8.GetBytes(Serialize(entries));
        // A file the store would refuse to read back must not replace a good one.
        if (bytes.Length > MaxFileBytes) throw new IOException($"the progress has grown past {MaxFileBytes} bytes");
        return bytes;
    }

    /// <summary>Writes the bytes as the store's file, keeping the old one as the backup. Touches no state of the store but its files.</summary>
    private WriteOutcome Write(byte[] bytes)
    {
        try
        {
            files.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var tmp = WriteTemporary(path!, bytes);
            string? backupFailure;
            bool backupWritten;
            try
            {
                (backupWritten, backupFailure) = KeepBackup();
                MoveWithRetry(tmp, path!);
            }
            catch
            {
                TryDelete(tmp);
                throw;
            }
            return new WriteOutcome(null, backupFailure, backupWritten);
        }
        catch (Exception e) when (IsSaveError(e))
        {
            return new WriteOutcome(e, null, false);
        }
    }

    /// <summary>Says how a save went, on the game's thread: the log and the warning throttles are not shared with the worker.</summary>
    private void Report(WriteOutcome outcome)
    {
        if (outcome.BackupFailure != null) backupFailures.Fail(outcome.BackupFailure);
        else if (outcome.BackupWritten) backupFailures.Succeed("the backup " + path + ".bak is written again");
        if (outcome.Error is { } e)
        {
            saveFailures.Fail("could not save progress to " + path + ": " + e.Message + "; the game keeps it and tries again");
            MarkDirty();
            return;
        }
        SaveCount++;
        saveFailures.Succeed("progress saved again to " + path);
    }

    /// <summary>Writes <paramref name="bytes"/> to a new temporary file beside <paramref name="target"/> and flushes it to disk.</summary>
    private string WriteTemporary(string target, byte[] bytes)
    {
        var tmp = $"{target}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        Stream? stream = null;
        try
        {
            stream = files.Create(tmp);
            files.WriteDurably(stream, bytes);
            stream.Dispose();
            return tmp;
        }
        catch
        {
            Streams.CloseQuietly(stream);
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Makes the file about to be replaced the backup, when it reads as a store, under a temporary name first and
    /// then renamed, so the backup too is always whole. A second name for the same file (a hard link) costs no
    /// copy and no flush, its bytes being on disk already; where links are not possible the bytes are copied to a
    /// temporary file and flushed. A backup that cannot be written is warned about but never stops the save itself.
    /// </summary>
    private (bool written, string? failure) KeepBackup()
    {
        var backup = path + ".bak";
        string? tmp = null;
        try
        {
            if (!files.Exists(path!)) return (false, null);
            var current = files.Read(path!, MaxFileBytes);
            if (current.Length > MaxFileBytes || Parse(current, out _) == null) return (false, null);
            var linked = $"{backup}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            tmp = files.TryLink(path!, linked) ? linked : WriteTemporary(backup, current);
            MoveWithRetry(tmp, backup);
            // When the backup already is this very file (a save cut off between making the backup and replacing the
            // main file), renaming one of its names over another does nothing and leaves the temporary name behind.
            if (files.Exists(tmp)) TryDelete(tmp);
            tmp = null;
            return (true, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (tmp != null) TryDelete(tmp);
            return (false, "could not update the backup " + backup + ": " + e.Message + "; progress itself is still saved");
        }
    }

    private void MoveWithRetry(string tmp, string target)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                files.Move(tmp, target, overwrite: true);
                return;
            }
            catch (IOException) when (attempt < 3 && OperatingSystem.IsWindows())
            {
                // A file held open by another reader (a virus scanner, an editor) clears quickly. Elsewhere nothing
                // locks a file against renaming, and a failed rename would only fail again, stalling the frame.
                Thread.Sleep(15 * (attempt + 1));
            }
        }
    }

    private void TryDelete(string file)
    {
        try { files.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>What reading one of the store's files found.</summary>
    private readonly record struct Found(bool Exists, Dictionary<string, Value>? Values, string Why, bool Denied = false);

    /// <summary>Reads a store file; any failure (missing rights, a folder in its place, bad bytes) makes it unreadable.</summary>
    private Found Read(string file)
    {
        try
        {
            if (!files.Exists(file)) return new Found(false, null, "missing");
            var bytes = files.Read(file, MaxFileBytes);
            if (bytes.Length > MaxFileBytes) return new Found(true, null, $"larger than {MaxFileBytes} bytes");
            var parsed = Parse(bytes, out var why);
            return new Found(true, parsed, why);
        }
        catch (UnauthorizedAccessException e)
        {
            // Not damage: the file may be whole, only not ours to read now (a run under another user made it).
            return new Found(true, null, e.Message, Denied: true);
        }
        catch (Exception e)
        {
            return new Found(true, null, e.Message);
        }
    }

    private void Load()
    {
        if (!ReadOnly) RemoveStrayTemporaries();
        var main = Read(path!);
        if (main.Values != null)
        {
            Fill(main.Values);
            loadedFrom = path;
            return;
        }
        var backupPath = path + ".bak";
        var backup = Read(backupPath);
        if (main.Denied)
        {
            WriteRefused = "the progress file " + path + " may not be read (" + main.Why + ")";
            var from = backup.Values != null ? "starts from the backup " + backupPath : "starts from an empty store";
            if (backup.Values != null) Fill(backup.Values);
            log.Warn(WriteRefused + "; it is left where it is and this run " + from + " without saving progress");
            return;
        }
        string story;
        if (main.Exists)
            story = "the progress file " + path + " was unreadable (" + main.Why + "); " + KeepAside(path!);
        else if (!backup.Exists)
            return; // a first start: nothing was there
        else
            story = "the progress file " + path + " was missing";

        if (backup.Values != null)
        {
            Fill(backup.Values);
            loadedFrom = backupPath;
            MarkDirty(); // write the good progress back as the main file
            log.Warn(story + "; started from the backup " + backupPath);
            return;
        }
        var backupStory = !backup.Exists ? "there was no backup"
            : backup.Denied ? "the backup " + backupPath + " may not be read either (" + backup.Why + "); left it in place"
            : "the backup " + backupPath + " was unreadable too (" + backup.Why + "); " + KeepAside(backupPath);
        log.Warn(story + "; " + backupStory + "; progress starts afresh from an empty store");
    }

    /// <summary>
    /// Brings every value outside what the game can write back into range: one warning names them, and the file
    /// they came from is kept aside as it was (as an unreadable one is), since the next save writes the corrected
    /// values over it. Progress is never reset for it: a level too high becomes the highest, not the first.
    /// </summary>
    public void Enforce(StoreLimits limits)
    {
        var fixes = new List<string>();
        foreach (var (key, v) in values.OrderBy(static p => p.Key, StringComparer.Ordinal).ToArray())
        {
            var fixedValue = v.kind switch
            {
                Kind.Int => v with { i = limits.Clamp(key, v.i) },
                Kind.Float => v with { f = limits.Clamp(key, v.f) },
                _ => v with { s = limits.Clamp(key, v.s) },
            };
            if (fixedValue.Equals(v)) continue;
            values[key] = fixedValue;
            fixes.Add(v.kind switch
            {
                Kind.Int => $"\"{key}\" {v.i.ToString(CultureInfo.InvariantCulture)} became {fixedValue.i.ToString(CultureInfo.InvariantCulture)}",
                Kind.Float => $"\"{key}\" {v.f.ToString("R", CultureInfo.InvariantCulture)} became {fixedValue.f.ToString("R", CultureInfo.InvariantCulture)}",
                _ => $"\"{key}\" was cut to {fixedValue.s.Length} characters",
            });
        }
        if (fixes.Count == 0) return;
        MarkDirty();
        var kept = loadedFrom == null ? "" : Writes ? "; " + KeepAside(loadedFrom, copy: true) : "; the file is left as it is";
        log.Warn("the progress file " + (loadedFrom ?? path) + " held values the game never writes (" + string.Join(", ", fixes) +
                 "); they are brought into range" + kept);
    }

    /// <summary>Moves an unreadable file out of the way under a dated name, so that it is never overwritten.</summary>
    private string KeepAside(string file, bool copy = false)
    {
        if (ReadOnly) return "left it in place (another instance of the game owns the folder)";
        var stamp = DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        var aside = file + ".corrupt-" + stamp;
        for (var n = 1; files.Exists(aside); n++) aside = file + ".corrupt-" + stamp + "-" + n;
        try
        {
            if (copy)
            {
                var bytes = files.Read(file, MaxFileBytes);
                var tmp = WriteTemporary(aside, bytes);
                files.Move(tmp, aside, overwrite: false);
                return "kept the file as it was as " + aside;
            }
            files.Move(file, aside, overwrite: false);
            return "kept it as " + aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not keep it aside (" + e.Message + ")";
        }
    }

    /// <summary>
    /// Deletes the temporary files of saves that were cut off (a crash, a kill). The data folder's lock makes this
    /// store the folder's only writer, so none of them belongs to a save still going on.
    /// </summary>
    private void RemoveStrayTemporaries()
    {
        try
        {
            foreach (var tmp in files.List(System.IO.Path.GetDirectoryName(path)!, FileName + ".*.tmp")) TryDelete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Fill(Dictionary<string, Value> parsed)
    {
        foreach (var (k, v) in parsed) values[k] = v;
    }

    /// <summary>
    /// The values of a store file, or null when it is not one: not strict UTF-8, not JSON, wrong shapes, numbers
    /// out of range, a key given twice. <paramref name="why"/> says what was wrong.
    /// </summary>
    private static Dictionary<string, Value>? Parse(byte[] bytes, out string why)
    {
        why = "";
        try
        {
            var span = bytes.AsSpan();
            if (span.StartsWith(Utf8Bom)) span = span[3..]; // a byte-order mark put in by an editor
            var text = StrictUtf8.GetString(span);
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                why = "not a JSON object";
                return null;
            }
            var result = new Dictionary<string, Value>(StringComparer.Ordinal);
            foreach (var (section, node) in root)
            {
                if (node is not JsonObject obj)
                {
                    why = "\"" + section + "\" is not an object";
                    return null;
                }
                foreach (var (key, value) in obj)
                {
                    if (!TryValue(section, value, out var v))
                    {
                        why = "the value of \"" + key + "\" in \"" + section + "\" is not of that kind";
                        return null;
                    }
                    if (!result.TryAdd(key, v))
                    {
                        why = "the key \"" + key + "\" is there twice";
                        return null;
                    }
                }
            }
            return result;
        }
        catch (Exception e)
        {
            // Malformed JSON, a key given twice in one object, nesting too deep, bytes that are not UTF-8.
            why = e.Message;
            return null;
        }
    }

    /// <summary>A value of the kind its section holds: a 32-bit integer, a finite 32-bit float or a string.</summary>
    private static bool TryValue(string section, JsonNode? node, out Value v)
    {
        v = default;
        if (node is not JsonValue jv) return false;
        switch (section)
        {
            case "int" when jv.TryGetValue<int>(out var i): v = new Value(Kind.Int, i, 0f, ""); return true;
            case "float" when jv.TryGetValue<float>(out var f) && float.IsFinite(f): v = new Value(Kind.Float, 0, f, ""); return true;
            case "string" when jv.TryGetValue<string>(out var s): v = new Value(Kind.String, 0, 0f, s); return true;
            default: return false;
        }
    }
}
