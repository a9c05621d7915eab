namespace Rockfall.Platform.Core;

/// <summary>The local date and time: the real clock with a window, a virtual one in headless runs.</summary>
public interface IClock
{
    /// <summary>The current local time (kind Local).</summary>
    DateTime Now { get; }

    /// <summary>Called once per frame with the frame's real step.</summary>
    void Advance(double seconds);
}

/// <summary>The machine's clock.</summary>
public sealed class RealClock : IClock
{
    public DateTime Now => DateTime.Now;
    public void Advance(double seconds) { }
}

/// <summary>A clock that starts at a given moment and moves only by the frames' real steps.</summary>
public sealed class VirtualClock : IClock
{
    /// <summary>The earliest and the latest start a run may be given: far enough inside the calendar that a run never leaves it.</summary>
    public static readonly DateTime EarliestStart = new(1900, 1, 1), LatestStart = new(9000, 1, 1);

    private DateTime now;

    public VirtualClock(DateTime start) => now = DateTime.SpecifyKind(start.Kind == DateTimeKind.Utc ? start.ToLocalTime() : start, DateTimeKind.Local);

    public DateTime Now => now;
    public void Advance(double seconds) => now = now.AddSeconds(seconds);

    /// <summary>Moves the clock by hand (tests).</summary>
    public void Set(DateTime local) => now = DateTime.SpecifyKind(local, DateTimeKind.Local);
}
