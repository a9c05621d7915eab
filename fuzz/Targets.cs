using System.Text;
using Rockfall.Desktop;
using Rockfall.Desktop.Cli;
using Rockfall.Desktop.Replay;
using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;

namespace Rockfall.Fuzz;

/// <summary>
/// Every reader of outside input, each taking one input's bytes. A target returns normally for any input it takes or
/// refuses the way the game refuses it; anything else it throws is a fault the fuzzer reports.
/// </summary>
public static class Targets
{
    public static readonly IReadOnlyDictionary<string, Action<byte[]>> All = new Dictionary<string, Action<byte[]>>
    {
        ["store"] = Store,
        ["settings"] = Settings,
        ["replay"] = Replay,
        ["play"] = Play,
        ["script"] = ScriptFile,
        ["link"] = Link,
        ["cli"] = CommandLine,
    };

    // Made at the first input, not when the class is loaded: the game's instrumented code must not run before the
    // fuzzer has set up the coverage map it writes to.
    private static string? scratch;
    private static string Scratch => scratch ??= ScratchFolder.Make("fuzz");

    private static string Put(string name, byte[] bytes)
    {
        var path = Path.Combine(Scratch, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static void Clear()
    {
        foreach (var f in Directory.GetFiles(Scratch)) if (!f.EndsWith(".owner", StringComparison.Ordinal)) File.Delete(f);
    }

    /// <summary>The progress file: read, kept aside when unreadable, its values clamped, written back and read again the same.</summary>
    public static void Store(byte[] bytes)
    {
        Clear();
        Put(Prefs.FileName, bytes);
        var p = new Prefs(Scratch, new Log(), () => 0);
        p.Enforce(ProgressLimits.Table);
        var snapshot = p.Snapshot();
        p.Flush();
        var again = new Prefs(Scratch, new Log(), () => 0);
        if (again.Snapshot() != snapshot) throw new InvalidOperationException("a saved store did not read back the same");
    }

    public static void Settings(byte[] bytes)
    {
        Clear();
        Put(DeviceSettings.FileName, bytes);
        var s = new DeviceSettings(Scratch, new Log());
        s.Save();
    }

    public static void Replay(byte[] bytes)
    {
        var path = Put("fuzz.replay", bytes);
        try { ReplayFile.Load(path); }
        catch (UsageException) { }
    }

    /// <summary>
    /// A replay read and played headless, up to 1,200 frames: it plays, stops where it was cut off, differs from its
    /// checks, or is refused; the game stopping on an error of its own is the fault.
    /// </summary>
    public static void Play(byte[] bytes)
    {
        var path = Put("fuzz-play.replay", bytes);
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Launcher.Run(["--headless", "--replay", path, "--frames", "1200"], output, errors);
        if (code is not (0 or 2 or ReplayReport.Differs) || errors.ToString().Contains("unexpected error", StringComparison.Ordinal))
            throw new InvalidOperationException($"exit {code}: {errors}");
    }

    public static void ScriptFile(byte[] bytes)
    {
        var path = Put("fuzz.script", bytes);
        try { Script.Load(path); }
        catch (ScriptException) { }
        catch (UsageException) { }
    }

    public static void Link(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        DeepLinks.Parse(text, out _, out _, out _);
    }

    /// <summary>The command line, one argument a line, parsed and its data folder resolved.</summary>
    public static void CommandLine(byte[] bytes)
    {
        var args = Encoding.UTF8.GetString(bytes).Split('\n');
        try
        {
            var o = Options.Parse(args);
            if (o.DataDir != null) Options.ResolveDataDir(o.DataDir, _ => null);
        }
        catch (UsageException) { }
    }
}
