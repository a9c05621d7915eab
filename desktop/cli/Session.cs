using System.Runtime;
using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>What both the window and the headless runner share: the host, its log files, the scenes, the script and the bot.</summary>
public sealed class Session : IDisposable
{
    private readonly List<LogFile> logFiles = new();
    private readonly Script? script;
    private bool quit;

    /// <summary>Called once per frame before the host steps (the autoplay bot).</summary>
    public Action<Host>? BeforeStep;

    public Session(Options options, bool window, TextWriter? stderr = null)
    {
        Errors = stderr ?? Console.Error;
        Options = options;
        var dataDir = options.ResolveDataDir();
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot use the data folder {dataDir}: {e.Message}");
        }
        DataDir = dataDir;
        script = options.Script != null ? Script.Load(options.Script) : null;

        IClock clock = window && options.StartTime == null ? new RealClock() : new VirtualClock(options.StartTime ?? DateTime.Now);
        var settings = new Dictionary<string, string>
        {
            ["ads"] = options.Ads,
            ["window"] = window ? "1" : "0",
        };
        if (options.Link != null) settings["link"] = options.Link;

        // Log sinks go in before the host so that the store's own warnings (an unreadable file) reach them.
        var log = new LogFile(Path.Combine(dataDir, "log.txt"));
        logFiles.Add(log);
        LogFile? extra = options.LogFile != null ? new LogFile(options.LogFile, long.MaxValue) : null;
        if (extra != null) logFiles.Add(extra);
        // Headless, the store's autosave waits two seconds of wall time, not of the run's own (much faster) time;
        // a change still reaches the disk within that delay, and everything is written when the run ends.
        var saveTime = window ? null : WallSeconds();
        Host = new Host(new HostOptions { DataDir = dataDir, Clock = clock, Dev = options.Dev, Settings = settings, SaveTime = saveTime },
            line =>
            {
                log.Write(line);
                extra?.Write(line);
                if (line.StartsWith(Platform.Log.WarningMark, StringComparison.Ordinal)) Errors.WriteLine(line);
            });

        SceneCatalog.Register(Host);
        var start = options.Scene ?? SceneCatalog.DefaultScene(Host);
        if (!Host.HasScene(start)) throw new UsageException($"unknown scene \"{start}\"; known: {string.Join(", ", SceneCatalog.Names(Host))}");
        Host.LoadScene(start);
    }

    public Options Options { get; }

    /// <summary>Where the run reports problems (script clicks that found nothing, warnings).</summary>
    public TextWriter Errors { get; }
    public Host Host { get; }
    public string DataDir { get; }

    /// <summary>True once the script said quit or the frame budget is spent.</summary>
    public bool Done => quit || (Options.Frames is { } n && Host.Time.FrameCount >= n);

    /// <summary>One frame: script commands due now, the bot, then the host's step.</summary>
    public void Frame(float realStep)
    {
        var frame = Host.Time.FrameCount;
        if (script != null)
            foreach (var cmd in script.Due(frame)) Apply(cmd);
        BeforeStep?.Invoke(Host);
        Host.Step(realStep);
    }

    private void Apply(ScriptCommand cmd)
    {
        var input = Host.Input;
        switch (cmd.Verb)
        {
            case "pointer":
                var x = Script.Number(cmd.Args[1]);
                var y = Script.Number(cmd.Args[2]);
                input.SetPointerFromTop(x, y, cmd.Args[0] != "up");
                break;
            case "key":
                input.SetKey(cmd.Args[1], cmd.Args[0] == "down");
                break;
            case "click":
                if (!Host.Ui.Click(cmd.Args[0], out var why))
                    Errors.WriteLine($"script line {cmd.Line}: click {cmd.Args[0]}: {why}");
                break;
            case "dump-ui":
                try { Host.Ui.Dump(cmd.Args[0]); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Errors.WriteLine($"script line {cmd.Line}: cannot write {cmd.Args[0]}: {e.Message}");
                }
                break;
            case "quit":
                quit = true;
                break;
        }
    }

    private static Func<double> WallSeconds()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        return () => System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    public void Dispose()
    {
        Host.Shutdown();
        foreach (var f in logFiles) f.Dispose();
    }

    /// <summary>Steady frame pacing for the whole run: switching modes mid-game caused later stalls.</summary>
    public static void ConfigureGc() => GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
}
