namespace Rockfall.Platform.Core;

/// <summary>The debug log: plain text lines, warnings marked, sent to every registered sink.</summary>
public sealed class Log
{
    private readonly List<Action<string>> sinks = new();
    private List<string>? captured;

    /// <summary>The prefix that marks a warning line.</summary>
    public const string WarningMark = "WARNING: ";

    /// <summary>Adds a receiver of every line (the log file, --log FILE, the console).</summary>
    public void AddSink(Action<string> sink) => sinks.Add(sink);

    /// <summary>Starts keeping every line in memory (tests).</summary>
    public List<string> Capture() => captured ??= new List<string>();

    /// <summary>Lines kept since <see cref="Capture"/>.</summary>
    public IReadOnlyList<string> Lines => captured ?? (IReadOnlyList<string>)Array.Empty<string>();

    public int Warnings { get; private set; }

    public void Info(string line) => Write(line);

    public void Warn(string line)
    {
        Warnings++;
        Write(WarningMark + line);
    }

    private void Write(string line)
    {
        captured?.Add(line);
        foreach (var s in sinks) s(line);
    }
}
