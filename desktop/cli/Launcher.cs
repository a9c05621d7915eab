using Rockfall.Desktop.Links;
using Rockfall.Desktop.Replay;
using Rockfall.Desktop.Window;

namespace Rockfall.Desktop.Cli;

/// <summary>The program's entry: parses the command line, runs the window or the headless loop, maps failures to exit codes.</summary>
public static class Launcher
{
    /// <summary>
    /// Runs the program; 0 on success (or a stop by SIGTERM), 130 after an interrupt, 1 when there is no display or
    /// the game met an error it cannot go on from, 2 for a bad command line or script, 3 when a replay differs from
    /// its recording.
    /// </summary>
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null, StopSignals? stop = null,
        bool ownProcess = false)
    {
        // The console's writers are made when first used: making them costs a window's start several milliseconds,
        // and most runs write nothing before the window is open.
        TextWriter Output() => stdout ?? Console.Out;
        TextWriter Errors() => stderr ?? Console.Error;
        // Before anything is loaded: a process short of open files would stop part-way through.
        if (ownProcess && FileLimit.Ensure(args.Contains("--headless") ? FileLimit.ForHeadless : FileLimit.ForWindow) is { } files)
        {
            FileLimit.Say("rockfall: " + files);
            return 1;
        }
        // The process's own time zone is checked before anything reads the local time.
        if (ownProcess && TimeZoneCheck.Apply(Environment.GetEnvironmentVariable, Environment.SetEnvironmentVariable) is { } zone)
            Errors().WriteLine(Rockfall.Platform.Core.Log.WarningMark + zone);
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (UsageException e)
        {
            Errors().WriteLine("rockfall: " + e.Message);
            Errors().WriteLine(Options.Usage);
            return 2;
        }
        // A recorded run and its replay keep their times in UTC, whatever zone each machine is in: the rocks' draws
        // are seeded from the local clock and the saved times are converted by the zone, so the same play must read
        // the same clock in every zone. (The game shows no time of day, so nothing the player sees changes.)
        if (ownProcess && (options.Record != null || options.Replay != null)) TimeZoneCheck.UseUtc();
        if (options.Help)
        {
            Output().WriteLine(Options.Usage);
            return 0;
        }
        if (options.InstallDesktopEntry) return DesktopEntry.Install(DesktopEntry.DataHome(), Output(), Errors(), replace: options.Replace);
        if (options.UninstallDesktopEntry) return DesktopEntry.Uninstall(DesktopEntry.DataHome(), Output(), Errors());
        if (options.Link != null && !options.Headless && LinkHandoff.HandOver(options.Link, options.ResolveDataDir(), Output(), Errors(), out var handedOver))
            return handedOver;
        // A headless process that writes no sound is heard by no one: its music is never rendered. (A run inside
        // another program's process, a test's, leaves the music as that program has it.)
        if (ownProcess && options.Headless && options.AudioOut == null) Rockfall.Game.Content.Music.GameMusic.NeverHeard();
        // One that records it makes each song where it is played, with no worker ahead of it.
        else if (ownProcess && options.Headless) Rockfall.Game.Content.Music.GameMusic.MadeWherePlayed();

        // Listening starts before anything is loaded, so a stop asked for at any moment still saves.
        using var ownSignals = stop == null ? new StopSignals() : null;
        var signals = stop ?? ownSignals!;
        Session? session = null;
        Task<Session>? building = null;
        LinkListener? links = null;
        Session Start()
        {
            var started = new Session(options, window: !options.Headless, stderr, signals);
            started.Host.Out.AddSink(Output().WriteLine);
            links = started.Options.Headless ? null : LinkHandoff.Listen(started.Host, started.DataDir);
            if (options.Autoplay) started.AttachBot();
            return started;
        }
        try
        {
            int code;
            if (options.Headless)
            {
                session = Start();
                code = HeadlessRunner.Run(session);
            }
            else
            {
                // The window's font and icon, the game and the window get ready side by side: the font, the icon
                // and the game on workers, the window on this thread.
                Fonts.Prepare();
                WindowIcon.Prepare();
                building = Task.Run(Start);
                // The title's first moments are rehearsed meanwhile, so that its first physics steps are not the
                // first the process has run (a build compiled as it runs only).
                Warmup.Begin(options);
                code = WindowRunner.Run(options, building);
            }
            session ??= Built(building);
            if (session?.Replay != null) code = ReplayReport.Finish(session.Replay, session.Host.Time.FrameCount, Output(), Errors(), code);
            return signals.Received != null && code == 0 ? signals.ExitCode : code;
        }
        catch (Exception e) when (e is UsageException or ScriptException)
        {
            Errors().WriteLine("rockfall: " + e.Message);
            return 2;
        }
        catch (NoDisplayException e)
        {
            Errors().WriteLine("rockfall: " + e.Message);
            return 1;
        }
        catch (Exception e)
        {
            // A fault of the game itself: one plain line for the player, the details for the maintainers in the log
            // (or on the terminal with --verbose). Progress is still saved on the way out.
            session ??= Built(building);
            session?.Host.Log.Info("Unexpected error: " + e);
            // A replay's folder goes when the run ends, its log with it: the details are then only asked for again.
            var details = session == null ? "" : session.Replay != null ? " (run it again with --verbose for the details)"
                : !session.ReadOnly ? " (details in " + Path.Combine(session.DataDir, "log.txt") + ")" : "";
            Errors().WriteLine("rockfall: the game stopped on an unexpected error: " + e.GetType().Name + ": " + e.Message + details);
            if (options.Verbose) Errors().WriteLine(e);
            return 1;
        }
        finally
        {
            // A window that could not open still waits for the game it was building, to close its files.
            session ??= Built(building);
            links?.Dispose();
            session?.Dispose();
        }
    }

    /// <summary>The session built on a worker, once it is done; null when it failed (its error is reported elsewhere).</summary>
    private static Session? Built(Task<Session>? building)
    {
        if (building == null) return null;
        try { building.Wait(); }
        catch (AggregateException) { }
        return building.IsCompletedSuccessfully ? building.Result : null;
    }
}
