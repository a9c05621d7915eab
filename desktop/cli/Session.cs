using System.Runtime;
using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>What both the window and the headless runner share: the host, its log files, the scenes, the script and the bot.</summary>
public sealed class Session : IDisposable
{
    private readonly List<LogFile> logFiles = new();
    private readonly Script? script;
    private bool quit;
    private readonly ReplayRecorder? recorder;
    private readonly string? replayDir;

    /// <summary>The recorded run being played again (--replay), or null.</summary>
    public ReplayPlayer? Replay { get; }

    /// <summary>Called once per frame before the host steps (the autoplay bot).</summary>
    public Action<Host>? BeforeStep;

    public Session(Options options, bool window, TextWriter? stderr = null)
    {
        Errors = stderr ?? Console.Error;
        Options = options;
        ReplayFile? replay = null;
        if (options.Replay != null)
        {
            replay = ReplayFile.Load(options.Replay);
            // The recorded run's own start: its clock, advert mode and store, in a folder that is thrown away after.
            options.StartTime = replay.StartTime;
            options.Ads = replay.Ads;
            options.Dev = replay.Dev;
            options.Seed = replay.Seed;
            replayDir = Path.Combine(Path.GetTempPath(), "rockfall-replay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(replayDir);
            if (replay.Store.Length > 0) File.WriteAllText(Path.Combine(replayDir, Prefs.FileName), replay.Store);
            options.DataDir = replayDir;
            if (replay.Version != ReplayFile.ProgramVersion)
                Errors.WriteLine($"rockfall: this replay was recorded by Rockfall {replay.Version}; this is {ReplayFile.ProgramVersion}, which may play it differently");
        }
        // A recorded run keeps a clock of its own that moves with the frames, so that its replay reads the same times.
        if (options.Record != null && options.StartTime == null) options.StartTime = DateTime.Now;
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
        Host = new Host(new HostOptions { DataDir = dataDir, Clock = clock, Dev = options.Dev, Settings = settings },
            line =>
            {
                log.Write(line);
                extra?.Write(line);
                if (line.StartsWith(Platform.Log.WarningMark, StringComparison.Ordinal)) Errors.WriteLine(line);
            });

        if (replay != null) Replay = new ReplayPlayer(replay, Host);
        if (options.Record != null)
            recorder = new ReplayRecorder(options.Record, Host, new ReplayFile
            {
                Version = ReplayFile.ProgramVersion,
                Seed = options.Seed,
                StartTime = options.StartTime!.Value,
                Ads = options.Ads,
                Dev = options.Dev,
                Store = File.Exists(Host.Prefs.FilePath) ? Host.Prefs.Snapshot() : "",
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
    public bool Done => quit || (Options.Frames is { } n && Host.Time.FrameCount >= n) || Replay?.Finished == true;

    /// <summary>One frame: script commands due now, the bot, then the host's step.</summary>
    public void Frame(float realStep)
    {
        var frame = Host.Time.FrameCount;
        if (Replay != null) realStep = Replay.BeginFrame();
        recorder?.BeginFrame(realStep);
        if (script != null)
            foreach (var cmd in script.Due(frame)) Apply(cmd);
        BeforeStep?.Invoke(Host);
        recorder?.Stepping();
        Host.Step(realStep);
        recorder?.Stepped();
        Replay?.Stepped();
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

    public void Dispose()
    {
        recorder?.Dispose();
        Host.Shutdown();
        foreach (var f in logFiles) f.Dispose();
        if (replayDir != null)
        {
            try { Directory.Delete(replayDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Steady frame pacing for the whole run: switching modes mid-game caused later stalls.</summary>
    public static void ConfigureGc() => GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
}
