using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Store;

namespace Rockfall.Tests.Support;

/// <summary>
/// A child process that saves the store in a loop as fast as it can, for a test to kill at random moments: it
/// takes the data folder's lock, prints "loaded N" with the counter it found, then "saved N" after every save.
/// Warnings (an unreadable file) go to standard error.
/// </summary>
public static class Saver
{
    public const string CounterKey = "counter";

    public static int Run(string dir)
    {
        using var folderLock = DataFolderLock.Take(dir);
        if (!folderLock.Held)
        {
            Console.Error.WriteLine("WARNING: the folder is locked");
            return 1;
        }
        var log = new Log();
        log.AddSink(line => Console.Error.WriteLine(line));
        var prefs = new Prefs(dir, log, () => 0);
        var n = prefs.GetInt(CounterKey);
        Console.Out.WriteLine("loaded " + n);
        while (true)
        {
            n++;
            prefs.SetInt(CounterKey, n);
            // A changing length, so a torn write would show as a file that is cut short or padded.
            prefs.SetString("padding", new string('x', 50 + n * 37 % 900));
            prefs.SetFloat(SavedProgress.ShootAdd, n * 0.5f);
            prefs.Flush();
            Console.Out.WriteLine("saved " + n);
        }
    }
}
