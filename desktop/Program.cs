/*
 * Calls Session.ConfigureGc before Cli.Run, whose result becomes the exit code.
 */
using Rockfall.Desktop;

Session.ConfigureGc();
return Cli.Run(args, ownProcess: true);
