namespace Rockfall.Platform.Services;

/// <summary>One recorded usage event: when, what, and its parameters (strings, numbers, flags).</summary>
public sealed record UsageEvent(DateTime Time, string Name, IReadOnlyDictionary<string, object> Parameters);
