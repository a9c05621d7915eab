using Rockfall.Platform.Core;

namespace Rockfall.Platform.Store;

/// <summary>
/// An advisory lock (flock) on the data folder, held through an open lock file for as long as the game runs.
/// The system drops it when the process ends in any way, a kill included, so a stale lock never stays behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rockfall.lock";

    private FileStream? file;

    private DataFolderLock(FileStream? file, bool heldElsewhere, string? whyNot)
    {
        this.file = file;
        HeldElsewhere = heldElsewhere;
        WhyNotHeld = whyNot;
    }

    /// <summary>True when another process holds the lock: this one must not write to the folder.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>True when this process holds the lock.</summary>
    public bool Held => file != null;

    /// <summary>Why the lock is not held, in words for a warning; null when it is.</summary>
    public string? WhyNotHeld { get; }

    /// <summary>
    /// Takes the lock without waiting. A lock that cannot be taken for any reason (another game holds it, the file
    /// belongs to someone else, a folder or a pipe is in its place) leaves the folder to whoever might hold it: the
    /// caller then writes nothing there, and says why.
    /// </summary>
    public static DataFolderLock Take(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (PlainFile.IsSpecial(path)) return new DataFolderLock(null, false, path + " is not a plain file");
            // On Unix, .NET takes flock(LOCK_EX | LOCK_NB) for an exclusive share mode and fails at once when
            // another open file holds it.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), false, null);
        }
        catch (IOException) when (File.Exists(path) && IsHeldByOther(path))
        {
            return new DataFolderLock(null, true, "another Rockfall is running on the data folder " + dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, false, "cannot lock the data folder through " + path + ": " + e.Message);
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
