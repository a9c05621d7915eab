using Rockfall.Desktop;

Session.ConfigureGc();
Options options;
try
{
    options = Options.Parse(args);
}
catch (UsageException e)
{
    Console.Error.WriteLine("rockfall: " + e.Message);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}

try
{
    using var session = new Session(options, window: !options.Headless);
    if (options.Autoplay) Autoplay.Attach(session);
    return options.Headless ? HeadlessRunner.Run(session) : WindowRunner.Run(session);
}
catch (UsageException e)
{
    Console.Error.WriteLine("rockfall: " + e.Message);
    return 2;
}
catch (ScriptException e)
{
    Console.Error.WriteLine("rockfall: " + e.Message);
    return 2;
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine("rockfall: " + e.Message);
    return 1;
}
