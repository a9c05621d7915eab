namespace Rockfall.Platform;

/// <summary>
/// An advisory lock (flock) on the data folder, held through an open lock file for as long as the game runs.
/// The system drops it when the process ends in any way, a kill included, so a stale lock never stays behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rockfall.lock";

    private FileStream? file;

    private DataFolderLock(FileStream? file, bool heldElsewhere)
    {
        this.file = file;
        HeldElsewhere = heldElsewhere;
    }

    /// <summary>True when another process holds the lock: this one must not write to the folder.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>True when this process holds the lock.</summary>
    public bool Held => file != null;

    /// <summary>
    /// Takes the lock without waiting. When the lock file cannot even be made (a read-only folder) nobody can
    /// write there, so the lock is neither held here nor elsewhere and the store reports its own failures.
    /// </summary>
    public static DataFolderLock Take(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // On Unix, .NET takes flock(LOCK_EX | LOCK_NB) for an exclusive share mode and fails at once when
            // another open file holds it.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), false);
        }
        catch (IOException) when (File.Exists(path) && IsHeldByOther(path))
        {
            return new DataFolderLock(null, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, false);
        }
    }

    /// <summary>True when the file exists and a shared open of it is refused too: someone holds it exclusively.</summary>
    private static bool IsHeldByOther(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return true; }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
