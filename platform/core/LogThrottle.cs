namespace Rockfall.Platform.Core;

/// <summary>
/// Lets a failure that repeats (a save retried every few seconds on a full disk) reach the log as a warning
/// once, then at most once per <see cref="Interval"/>, counting the ones held back; says once when it clears.
/// </summary>
public sealed class LogThrottle
{
    private readonly Log log;
    private readonly Func<double> now;
    private double lastWarning = double.NegativeInfinity;
    private int heldBack;

    public LogThrottle(Log log, Func<double> now, double interval = 60)
    {
        this.log = log;
        this.now = now;
        Interval = interval;
    }

    /// <summary>Seconds between two warnings of the same failure.</summary>
    public double Interval { get; }

    /// <summary>Failures since the last success, logged or held back.</summary>
    public int Failures { get; private set; }

    /// <summary>Reports one more failure; logs it unless a warning went out less than an interval ago.</summary>
    public void Fail(string line)
    {
        Failures++;
        var t = now();
        if (Failures > 1 && t - lastWarning < Interval)
        {
            heldBack++;
            return;
        }
        log.Warn(heldBack > 0 ? line + " (" + heldBack + " more like it since the last warning)" : line);
        lastWarning = t;
        heldBack = 0;
    }

    /// <summary>Reports a success; after failures, logs <paramref name="line"/> once so the log shows the fault cleared.</summary>
    public void Succeed(string line)
    {
        if (Failures == 0) return;
        log.Info(line + " (after " + Failures + " failed attempts)");
        Failures = 0;
        heldBack = 0;
        lastWarning = double.NegativeInfinity;
    }
}
