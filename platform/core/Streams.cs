namespace Rockfall.Platform.Core;

/// <summary>Helpers for files that may fail under the game (a full disk, a closed pipe).</summary>
public static class Streams
{
    /// <summary>
    /// Closes a stream that may have failed a write. Its buffered bytes would only fail again on close, and the
    /// failure has been reported already, so that second failure is dropped; the handle is released either way.
    /// </summary>
    public static void CloseQuietly(IDisposable? stream)
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        catch (NotSupportedException) { }
    }
}
