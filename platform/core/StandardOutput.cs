namespace Rockfall.Platform.Core;

/// <summary>The program's standard output as a host facility: lines go to every registered sink (the console in a
/// run, a list in tests).</summary>
public sealed class StandardOutput
{
    private readonly List<Action<string>> sinks = new();
    private List<string>? captured;

    public void AddSink(Action<string> sink) => sinks.Add(sink);

    /// <summary>Starts keeping every line in memory (tests).</summary>
    public List<string> Capture() => captured ??= new List<string>();

    /// <summary>Lines kept since <see cref="Capture"/>.</summary>
    public IReadOnlyList<string> Lines => captured ?? (IReadOnlyList<string>)Array.Empty<string>();

    public void WriteLine(string line)
    {
        captured?.Add(line);
        foreach (var s in sinks) s(line);
    }
}
