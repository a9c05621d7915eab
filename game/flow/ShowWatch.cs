namespace Rockfall.Game.Flow;

/// <summary>
/// For a component whose late step runs only while its screen shows: told each frame's number, says whether the
/// screen has just been shown again (the last frame it saw was not the one before). A value, so a cloned component
/// watches for itself.
/// </summary>
public struct ShowWatch
{
    private long lastSeen;
    private bool seen;

    public bool ShownAgain(long frame)
    {
        var again = !seen || lastSeen != frame - 1;
        seen = true;
        lastSeen = frame;
        return again;
    }
}
