namespace Rockfall.Desktop;

/// <summary>The program's entry: parses the command line, runs the window or the headless loop, maps failures to exit codes.</summary>
public static class Cli
{
    /// <summary>
    /// Runs the program; 0 on success (or a stop by SIGTERM), 130 after an interrupt, 1 when there is no display or
    /// the game met an error it cannot go on from, 2 for a bad command line or script, 3 when a replay differs from
    /// its recording.
    /// </summary>
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null, StopSignals? stop = null)
    {
        var output = stdout ?? Console.Out;
        var errors = stderr ?? Console.Error;
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (UsageException e)
        {
            errors.WriteLine("rockfall: " + e.Message);
            errors.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(Options.Usage);
            return 0;
        }
        if (options.InstallDesktopEntry) return DesktopEntry.Install(DesktopEntry.DataHome(), output, errors);
        if (options.UninstallDesktopEntry) return DesktopEntry.Uninstall(DesktopEntry.DataHome(), output, errors);
        if (LinkHandoff.HandOver(options, output, errors, out var handedOver)) return handedOver;

        // Listening starts before anything is loaded, so a stop asked for at any moment still saves.
        using var ownSignals = stop == null ? new StopSignals() : null;
        var signals = stop ?? ownSignals!;
        Session? session = null;
        Task<Session>? building = null;
        LinkListener? links = null;
        Session Start()
        {
            var started = new Session(options, window: !options.Headless, errors, signals);
            started.Host.Out.AddSink(output.WriteLine);
            links = LinkHandoff.Listen(started);
            if (options.Autoplay) Autoplay.Attach(started);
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
                // The window's font, the game and the window get ready side by side: the font and the game on
                // workers, the window on this thread.
                Fonts.Prepare();
                building = Task.Run(Start);
                code = WindowRunner.Run(options, building);
            }
            session ??= Built(building);
            if (session?.Replay != null) code = ReplayReport.Finish(session, output, errors, code);
            return signals.Received != null && code == 0 ? signals.ExitCode : code;
        }
        catch (Exception e) when (e is UsageException or ScriptException)
        {
            errors.WriteLine("rockfall: " + e.Message);
            return 2;
        }
        catch (NoDisplayException e)
        {
            errors.WriteLine("rockfall: " + e.Message);
            return 1;
        }
        catch (Exception e)
        {
            // A fault of the game itself: one plain line for the player, the details for the maintainers in the log
            // (or on the terminal with --verbose). Progress is still saved on the way out.
            session ??= Built(building);
            session?.Host.Log.Info("Unexpected error: " + e);
            errors.WriteLine("rockfall: the game stopped on an unexpected error: " + e.GetType().Name + ": " + e.Message +
                             (session != null && !session.ReadOnly ? " (details in " + Path.Combine(session.DataDir, "log.txt") + ")" : ""));
            if (options.Verbose) errors.WriteLine(e);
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
