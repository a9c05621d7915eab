using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rockfall.Platform;

/// <summary>
/// The preference store: integers, floats and strings by key, kept in one JSON file.
/// A key keeps the kind it was last written with; reading it as another kind gives that kind's empty value.
/// </summary>
public sealed class Prefs
{
    public const string FileName = "prefs.json";

    private enum Kind { Int, Float, String }

    private readonly Dictionary<string, (Kind kind, int i, float f, string s)> values = new();
    private readonly string? path;
    private readonly Log log;
    private readonly Func<double> realTime;
    private double dirtySince = -1;

    /// <summary>Seconds after a change within which the store writes itself out.</summary>
    public double AutoSaveDelay { get; set; } = 2.0;

    /// <summary>Saves written to disk so far.</summary>
    public int SaveCount { get; private set; }

    /// <summary>A store kept in <paramref name="dataDir"/>, or in memory only when it is null.</summary>
    public Prefs(string? dataDir, Log log, Func<double> realTime)
    {
        this.log = log;
        this.realTime = realTime;
        if (dataDir == null) return;
        path = System.IO.Path.Combine(dataDir, FileName);
        Load();
    }

    public string? FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key) => values.TryGetValue(key, out var v) && v.kind == Kind.Int ? v.i : 0;
    public float GetFloat(string key) => values.TryGetValue(key, out var v) && v.kind == Kind.Float ? v.f : 0f;
    public string GetString(string key) => values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.s : "";

    public void SetInt(string key, int value) => Set(key, (Kind.Int, value, 0f, ""));
    public void SetFloat(string key, float value) => Set(key, (Kind.Float, 0, value, ""));
    public void SetString(string key, string value) => Set(key, (Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) MarkDirty();
    }

    private void Set(string key, (Kind, int, float, string) v)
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

    /// <summary>Writes the store now when it has unsaved changes.</summary>
    public void Flush()
    {
        if (dirtySince < 0) return;
        dirtySince = -1;
        Save();
    }

    /// <summary>Called once per frame: writes the store a little while after a change.</summary>
    internal void Tick()
    {
        if (dirtySince >= 0 && realTime() - dirtySince >= AutoSaveDelay) Flush();
    }

    // File format: { "int": {key: n}, "float": {key: x}, "string": {key: s} }

    /// <summary>The whole store as the file would hold it now, keys in order (replays, state checks).</summary>
    public string Snapshot() => Serialize();

    private string Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, v) in values.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            switch (v.kind)
            {
                case Kind.Int: ints[key] = v.i; break;
                case Kind.Float: floats[key] = float.IsFinite(v.f) ? v.f : 0f; break;
                default: strings[key] = v.s; break;
            }
        }
        var root = new JsonObject { ["int"] = ints, ["float"] = floats, ["string"] = strings };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Save()
    {
        if (path == null) return;
        var dir = System.IO.Path.GetDirectoryName(path)!;
        var tmp = System.IO.Path.Combine(dir, $"{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            var bytes = System.Text.Encoding.UTF8.GetBytes(Serialize());
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            ReplaceWithRetry(tmp, path);
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn("could not save preferences to " + path + ": " + e.Message);
            TryDelete(tmp);
            MarkDirty();
        }
    }

    private static void ReplaceWithRetry(string tmp, string target)
    {
        var backup = target + ".bak";
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                // Keep the previous good file as the backup, then move the new one into place.
                if (File.Exists(target) && ReadsAsStore(target)) File.Copy(target, backup, overwrite: true);
                File.Move(tmp, target, overwrite: true);
                return;
            }
            catch (IOException) when (attempt < 3)
            {
                Thread.Sleep(15 * (attempt + 1)); // a briefly locked file (another reader) clears quickly
            }
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static bool ReadsAsStore(string file)
    {
        try { return Parse(File.ReadAllText(file)) != null; }
        catch (IOException) { return false; }
    }

    private void Load()
    {
        if (path == null || !File.Exists(path))
        {
            if (path != null && File.Exists(path + ".bak")) LoadBackup("missing");
            return;
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn("could not read preferences " + path + ": " + e.Message + "; starting from the backup or empty");
            LoadBackup(null);
            return;
        }
        var parsed = Parse(text);
        if (parsed != null)
        {
            Fill(parsed);
            return;
        }
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        try { File.Move(path, aside); }
        catch (IOException) { aside = "(could not move it aside)"; }
        var fromBackup = LoadBackup(null);
        log.Warn("preferences file " + path + " was unreadable; kept it as " + aside + " and " +
                 (fromBackup ? "started from the backup" : "started from an empty store"));
    }

    private bool LoadBackup(string? why)
    {
        var backup = path + ".bak";
        try
        {
            if (!File.Exists(backup)) return false;
            var parsed = Parse(File.ReadAllText(backup));
            if (parsed == null) return false;
            Fill(parsed);
            if (why != null) log.Warn("preferences file was " + why + "; started from the backup " + backup);
            MarkDirty();
            return true;
        }
        catch (IOException) { return false; }
    }

    private void Fill(Dictionary<string, (Kind, int, float, string)> parsed)
    {
        foreach (var (k, v) in parsed) values[k] = v;
    }

    /// <summary>The values of a store file, or null when it is not one (truncated, zero-filled, not JSON, wrong shapes).</summary>
    private static Dictionary<string, (Kind, int, float, string)>? Parse(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) return null;
            var result = new Dictionary<string, (Kind, int, float, string)>();
            foreach (var (section, node) in root)
            {
                if (node is not JsonObject obj) return null;
                foreach (var (key, value) in obj)
                {
                    if (value is not JsonValue jv) return null;
                    switch (section)
                    {
                        case "int" when jv.TryGetValue<int>(out var i): result[key] = (Kind.Int, i, 0f, ""); break;
                        case "float" when jv.TryGetValue<float>(out var f): result[key] = (Kind.Float, 0, f, ""); break;
                        case "string" when jv.TryGetValue<string>(out var s): result[key] = (Kind.String, 0, 0f, s); break;
                        default: return null;
                    }
                }
            }
            return result;
        }
        catch (JsonException) { return null; }
        catch (InvalidOperationException) { return null; }
        catch (FormatException) { return null; }
    }
}
