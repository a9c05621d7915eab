/*
 * Calls the session's GC setup first, then returns the launcher's result as the process exit code.
 */
using Rockfall.Desktop.Cli;

Session.ConfigureGc();
return Launcher.Run(args, ownProcess: true);
