using System.Text.Json;
using System.Text.Json.Nodes;
using Rockfall.Platform.Core;

namespace Rockfall.Platform.Store;

/// <summary>
/// Settings of this computer rather than of the game's progress: the comfort switches and the window's last
/// placement, in one small JSON file beside the progress. The progress store's keys belong to the game, so these
/// stay out of it. An unreadable file is ignored with one warning and replaced at the next save.
/// </summary>
public sealed class DeviceSettings
{
    public const string FileName = "settings.json";

    /// <summary>The largest file read: a real one is a few hundred bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly string? path;
    private readonly Log log;
    private readonly bool readOnly;
    private bool reduceMotion;
    private bool muteInBackground = true;

    /// <summary>
    /// Settings kept in <paramref name="dataDir"/>, or in memory only when it is null; <paramref name="readOnly"/>
    /// reads them but never writes (another game holds the folder).
    /// </summary>
    public DeviceSettings(string? dataDir, Log log, bool readOnly = false)
    {
        this.log = log;
        this.readOnly = readOnly;
        if (dataDir == null) return;
        path = Path.Combine(dataDir, FileName);
        if (!readOnly) RemoveStrayTemporaries();
        Load();
    }

    public string? FilePath => path;

    /// <summary>Camera jolts at a quarter and no full-screen flashes.</summary>
    public bool ReduceMotion
    {
        get => reduceMotion;
        set => Change(ref reduceMotion, value);
    }

    /// <summary>The sound fades out while the window is in the background (on unless the player turns it off).</summary>
    public bool MuteInBackground
    {
        get => muteInBackground;
        set => Change(ref muteInBackground, value);
    }

    /// <summary>The window's last placement; null until a window has closed once.</summary>
    public WindowPlacement? Window { get; set; }

    /// <summary>How far camera jolts go: a quarter with reduced motion.</summary>
    public float MotionScale => reduceMotion ? 0.25f : 1f;

    /// <summary>Raised when a comfort switch changes.</summary>
    public event Action? Changed;

    private void Change(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        Changed?.Invoke();
        Save();
    }

    /// <summary>Writes the file (through a temporary file renamed over the old one); a failure is a warning, never an error.</summary>
    public void Save()
    {
        if (path == null || readOnly) return;
        var root = new JsonObject
        {
            ["reduceMotion"] = reduceMotion,
            ["muteInBackground"] = muteInBackground,
        };
        if (Window is { } w)
            root["window"] = new JsonObject { ["x"] = w.X, ["y"] = w.Y, ["width"] = w.Width, ["height"] = w.Height, ["fullScreen"] = w.FullScreen };
        var tmp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn("could not save the settings to " + path + ": " + e.Message);
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Temporary files of saves cut off by a kill; the folder's lock makes this the only writer.</summary>
    private void RemoveStrayTemporaries()
    {
        try
        {
            foreach (var tmp in Directory.GetFiles(Path.GetDirectoryName(path)!, FileName + ".*.tmp")) File.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            byte[] bytes;
            using (var fs = PlainFile.OpenRead(path))
            {
                bytes = new byte[MaxFileBytes + 1];
                var total = 0;
                for (int n; total < bytes.Length && (n = fs.Read(bytes, total, bytes.Length - total)) > 0;) total += n;
                if (total > MaxFileBytes) throw new FormatException($"larger than {MaxFileBytes} bytes");
                Array.Resize(ref bytes, total);
            }
            if (JsonNode.Parse(bytes) is not JsonObject root) throw new FormatException("not a JSON object");
            var reduce = Flag(root, "reduceMotion", false);
            var mute = Flag(root, "muteInBackground", true);
            WindowPlacement? window = null;
            if (root["window"] is JsonObject w)
            {
                window = new WindowPlacement(Whole(w, "x"), Whole(w, "y"), Whole(w, "width"), Whole(w, "height"), Flag(w, "fullScreen", false));
            }
            else if (root["window"] != null) throw new FormatException("\"window\" is not an object");
            reduceMotion = reduce;
            muteInBackground = mute;
            Window = window;
        }
        // A key given twice is an ArgumentException, thrown when the object is first looked into.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            var why = e is ArgumentException ? "a key is given twice in one object" : e.Message;
            log.Warn("settings file " + path + " is unreadable (" + why + "); using the default settings");
        }
    }

    private static bool Flag(JsonObject o, string key, bool empty) =>
        o[key] is null ? empty : o[key]!.GetValue<bool>();

    private static int Whole(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<int>(out var n) ? n : throw new FormatException("\"" + key + "\" is not a whole number");
}
