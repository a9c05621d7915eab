using System.Globalization;

namespace Rockfall.Platform.Store;

/// <summary>
/// Folders of a run's own in the system's temporary folder. Each holds a file its run keeps locked while it lives (the
/// system lets go of the lock however the process ends), so that the folders a killed run leaves behind are told
/// from live ones, even a live one of another machine's container sharing the folder, and removed by the next run.
/// </summary>
public static class ScratchFolder
{
    private const string Prefix = "rockfall-";
    private const string Owner = ".owner";
    private static int swept;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, FileStream> held = new();

    /// <summary>Makes a new empty folder for <paramref name="kind"/> ("replay", "botrun" ...); first removes dead runs' ones.</summary>
    public static string Make(string kind)
    {
        SweepOnce();
        var name = Prefix + kind + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
        var dir = Path.Combine(Path.GetTempPath(), name);
        // Made and locked under a name no sweep looks at, then renamed: another run's sweep must never find the folder
        // with its lock file there but not yet locked.
        var making = Path.Combine(Path.GetTempPath(), "." + name);
        Directory.CreateDirectory(making);
        FileStream? owner = null;
        try
        {
            owner = new FileStream(Path.Combine(making, Owner), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            Directory.Move(making, dir);
            held[dir] = owner;
        }
        catch (IOException)
        {
            // A folder without its lock is only never swept.
            owner?.Dispose();
            if (Directory.Exists(making)) Directory.Move(making, dir);
        }
        return dir;
    }

    /// <summary>Removes dead runs' folders, the first time it is called in a process.</summary>
    public static void SweepOnce()
    {
        if (Interlocked.Exchange(ref swept, 1) == 0) SweepDead();
    }

    /// <summary>Removes a scratch folder; one already gone or held open is no error.</summary>
    public static void Remove(string dir)
    {
        if (held.TryRemove(dir, out var owner)) owner.Dispose();
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Removes the scratch folders of processes that are no longer running.</summary>
    public static int SweepDead()
    {
        var removed = 0;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*-*-*"))
            {
                var owner = Path.Combine(dir, Owner);
                if (held.ContainsKey(dir) || !File.Exists(owner)) continue;
                try
                {
                    // Taken at once: nobody holds it, its run has ended.
                    using (new FileStream(owner, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
                }
                catch (IOException) { continue; }
                catch (UnauthorizedAccessException) { continue; }
                Remove(dir);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }
}
