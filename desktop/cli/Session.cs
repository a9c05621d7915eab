using System.Runtime;
using Rockfall.Bot;
using Rockfall.Desktop.Replay;
using Rockfall.Platform.Core;
using Rockfall.Platform.Hosting;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;

namespace Rockfall.Desktop.Cli;

/// <summary>What both the window and the headless runner share: the host, its log files, the scenes, the script and the bot.</summary>
public sealed class Session : IDisposable
{
    private readonly List<LogFile> logFiles = new();
    private Script? script;
    private bool quit;
    private ReplayRecorder? recorder;
    private string? replayDir;

    /// <summary>The recorded run being played again (--replay), or null.</summary>
    public ReplayPlayer? Replay { get; private set; }

    /// <summary>Called once per frame before the host steps (the autoplay bot).</summary>
    public Action<Host>? BeforeStep;

    /// <summary>Puts the autoplay bot at the controls, with the seed and the shopping the command line asked for.</summary>
    public Autoplay.Bot AttachBot()
    {
        var bot = new Autoplay.Bot(Options.Seed ?? Autoplay.DefaultSeed) { Buyer = Options.BotShop ? new ShopBuyer() : null };
        BeforeStep = bot.Tick;
        return bot;
    }

    public Session(Options options, bool window, TextWriter? stderr = null, StopSignals? stop = null)
    {
        Errors = stderr ?? Console.Error;
        Options = options;
        Stop = stop;
        // What killed runs left in the temporary folder goes at the next start.
        ScratchFolder.SweepOnce();
        var replay = options.Replay != null ? PrepareReplay(options) : null;
        // A recorded run keeps a clock of its own that moves with the frames, so that its replay reads the same times.
        if (options.Record != null && options.StartTime == null) options.StartTime = DateTime.Now;
        var dataDir = options.ResolveDataDir();
        if (DataDirProblem(dataDir) is { } tooLong) throw new UsageException($"cannot use the data folder {Shorten(dataDir)}: {tooLong}");
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot use the data folder {dataDir}: {e.Message}");
        }
        DataDir = dataDir;
        try { Host = Start(options, window, dataDir, replay); }
        catch
        {
            Release();
            throw;
        }
    }

    /// <summary>The longest file path the system takes (Linux: 4096 bytes with the ending zero) and the longest name.</summary>
    public const int MaxPathBytes = 4095, MaxNameBytes = 255;

    /// <summary>Room kept for the longest name the game writes in the folder (a save's temporary backup).</summary>
    public const int NameRoom = 80;

    /// <summary>Why the system could never hold the game's files in <paramref name="dataDir"/>, or null.</summary>
    public static string? DataDirProblem(string dataDir)
    {
        if (OperatingSystem.IsWindows()) return null;
        var bytes = System.Text.Encoding.UTF8.GetByteCount(dataDir);
        if (bytes + NameRoom > MaxPathBytes)
            return $"its path is {bytes} bytes long, and the system takes at most {MaxPathBytes} for a file's path with room for the game's own file names ({NameRoom})";
        if (dataDir.Split('/').FirstOrDefault(part => System.Text.Encoding.UTF8.GetByteCount(part) > MaxNameBytes) is { } name)
            return $"a folder name in its path is {System.Text.Encoding.UTF8.GetByteCount(name)} bytes long, more than the {MaxNameBytes} the system takes";
        return null;
    }

    private static string Shorten(string path) => path.Length > 120 ? path[..60] + "..." + path[^40..] : path;

    /// <summary>
    /// Reads the replay and takes its recorded start: clock, advert mode, testers' controls and store, the store in
    /// a folder of its own that is thrown away after, so that a replay never touches the player's progress.
    /// </summary>
    private ReplayFile PrepareReplay(Options options)
    {
        var replay = ReplayFile.Load(options.Replay!);
        options.StartTime = replay.StartTime;
        options.Ads = replay.Ads;
        options.Dev = replay.Dev;
        options.Seed = replay.Seed;
        // It starts where the recorded run started; a replay from before scenes were kept started in the default one.
        options.Scene = replay.Scene;
        replayDir = ScratchFolder.Make("replay");
        if (replay.Store.Length > 0) File.WriteAllText(Path.Combine(replayDir, Prefs.FileName), replay.Store);
        options.DataDir = replayDir;
        if (BuildFingerprint.Warning(replay.Version) is { } differs) Errors.WriteLine("rockfall: " + differs);
        return replay;
    }

    private Host Start(Options options, bool window, string dataDir, ReplayFile? replay)
    {
        folderLock = DataFolderLock.Take(dataDir);
        // Whatever keeps the lock from being taken, another game may be writing here: this one writes nothing.
        ReadOnly = !folderLock.Held;
        script = options.Script != null ? Script.Load(options.Script) : null;

        IClock clock = window && options.StartTime == null ? new RealClock() : new VirtualClock(options.StartTime ?? DateTime.Now);
        var settings = new Dictionary<string, string>
        {
            ["ads"] = options.Ads,
            ["window"] = window ? "1" : "0",
        };
        if (options.Link != null) settings["link"] = options.Link;

        // Log sinks go in before the host so that the store's own warnings (an unreadable file) reach them. A second
        // instance writes nothing into the folder the first one owns, its log included.
        var log = ReadOnly ? null : new LogFile(Path.Combine(dataDir, "log.txt"), onFailure: LogFileFailed);
        if (log != null) logFiles.Add(log);
        var extra = options.LogFile != null ? new LogFile(options.LogFile, long.MaxValue, LogFileFailed) : null;
        if (extra != null) logFiles.Add(extra);
        // The log asked for on the command line must work from the start, like a recording; the folder's own log
        // is a convenience and only warns.
        if (extra?.OpenError is { } why) throw new UsageException(why);
        if (log?.OpenError is { } logWhy) Errors.WriteLine(Rockfall.Platform.Core.Log.WarningMark + logWhy);
        // Headless, the store's autosave waits two seconds of wall time, not of the run's own (much faster) time;
        // a change still reaches the disk within that delay, and everything is written when the run ends.
        var saveTime = window ? null : WallSeconds();
        var host = HostFactory.Create(new HostOptions { DataDir = dataDir, Clock = clock, Dev = options.Dev, Settings = settings, ReadOnlyData = ReadOnly, SaveTime = saveTime },
            line =>
            {
                log?.Write(line);
                extra?.Write(line);
                if (line.StartsWith(Rockfall.Platform.Core.Log.WarningMark, StringComparison.Ordinal)) Errors.WriteLine(line);
            });
        hostReady = host;
        // In the window a flush to disk must never hold up a frame: autosaves and usage events are written on a worker.
        host.Prefs.WriteInBackground = window;
        host.Services.Stats.WriteInBackground = window;
        if (ReadOnly)
            host.Log.Warn(folderLock.WhyNotHeld + "; this one runs without saving progress");
        host.Prefs.Enforce(Rockfall.Game.Flow.ProgressLimits.Table);

        if (replay != null) Replay = new ReplayPlayer(replay, host);
        if (options.Record != null)
            recorder = new ReplayRecorder(options.Record, host, new ReplayFile
            {
                Version = ReplayFile.ProgramVersion,
                // The seed the bot plays by, given or not, so the replay's bot chooses the same.
                Seed = options.Seed ?? Autoplay.DefaultSeed,
                StartTime = options.StartTime!.Value,
                Ads = options.Ads,
                Dev = options.Dev,
                Scene = options.Scene,
                Store = File.Exists(host.Prefs.FilePath) ? host.Prefs.Snapshot() : "",
            });

        SceneCatalog.Register(host);
        var start = options.Scene ?? SceneCatalog.DefaultScene(host);
        if (!host.HasScene(start))
            throw new UsageException((replay != null ? $"{options.Replay}:{replay.SceneLine}: damaged replay line: " : "") +
                                     $"unknown scene \"{start}\"; known: {string.Join(", ", SceneCatalog.Names(host))}");
        host.LoadScene(start);
        return host;
    }

    /// <summary>A log file that stopped working: said once, through the other sinks (the terminal at least).</summary>
    private void LogFileFailed(string message)
    {
        if (hostReady != null) hostReady.Log.Warn(message);
        else Errors.WriteLine(Rockfall.Platform.Core.Log.WarningMark + message);
    }

    private Host? hostReady;
    private DataFolderLock? folderLock;

    /// <summary>True when another instance holds the data folder: this run saves nothing.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>The stop signals that end the run after the current frame (null when nobody listens for them).</summary>
    public StopSignals? Stop { get; }

    public Options Options { get; }

    /// <summary>Where the run reports problems (script clicks that found nothing, warnings).</summary>
    public TextWriter Errors { get; }
    public Host Host { get; }
    public string DataDir { get; }

    /// <summary>True once the script said quit, the frame budget is spent or a stop signal came.</summary>
    public bool Done => quit || Stop?.Received != null || (Options.Frames is { } n && Host.Time.FrameCount >= n) ||
                        Replay?.Finished == true;

    /// <summary>One frame: script commands due now, the bot, then the host's step.</summary>
    public void Frame(float realStep)
    {
        var frame = Host.Time.FrameCount;
        if (Replay != null) realStep = Replay.BeginFrame();
        // A stalled window can hand over seconds at once. The host takes at most a third of one either way, so the
        // step is bounded here, where the recording and the host both read it: a replay holds only steps it can load.
        else if (!(realStep >= 0f)) realStep = 0f;
        else if (realStep > ReplayFile.MaxStep) realStep = ReplayFile.MaxStep;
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
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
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
        try
        {
            recorder?.Dispose();
            Host.Shutdown();
            if (Stop?.Received is { } signal)
                Host.Log.Info("Stopped by " + signal + (ReadOnly ? "" : Host.Prefs.SaveFailing ? "; progress could not be saved" : "; progress saved"));
        }
        finally
        {
            Release();
        }
    }

    /// <summary>Closes the log files and lets go of the data folder, last, once everything is written.</summary>
    private void Release()
    {
        foreach (var f in logFiles) f.Dispose();
        logFiles.Clear();
        folderLock?.Dispose();
        folderLock = null;
        if (replayDir != null)
        {
            ScratchFolder.Remove(replayDir);
            replayDir = null;
        }
    }

    /// <summary>Steady frame pacing for the whole run: switching modes mid-game caused later stalls.</summary>
    public static void ConfigureGc() => GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
}
