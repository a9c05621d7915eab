namespace Rockfall.Desktop;

/// <summary>The program's entry: parses the command line, runs the window or the headless loop, maps failures to exit codes.</summary>
public static class Cli
{
    /// <summary>Runs the program; 0 on success, 1 when there is no display, 2 for a bad command line or script, 3 when a replay differs from its recording.</summary>
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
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

        try
        {
            using var session = new Session(options, window: !options.Headless, errors);
            if (options.Autoplay) Autoplay.Attach(session);
            var code = options.Headless ? HeadlessRunner.Run(session) : WindowRunner.Run(session);
            return session.Replay != null ? ReplayReport.Finish(session, output, errors, code) : code;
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
    }
}
