using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Rockfall.Desktop.Cli;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;

namespace Rockfall.Desktop.Window;

/// <summary>
/// The start's warm-up, for the build that compiles its code as it runs (the play command, <c>dotnet run</c>): named
/// stages, each timed, that run the code and draw the pictures of the first level's opening before the player meets
/// them. The installable program is compiled ahead of time and skips it, as does <c>--no-warmup</c>.
/// </summary>
/// <remarks>
/// The stages: <c>content</c> (every run's, not a warm-up) makes the first level's sounds and meshes on a worker;
/// <c>title</c> plays the title's first moments unseen on a worker while the window opens; <c>level</c>
/// plays on through the hand-over into the first level's opening, after the first picture; <c>driver</c> draws that
/// level under the title card, a shader variant a frame, so the graphics driver has prepared them before the level's
/// first picture; <c>store</c> writes a scratch store in a scratch folder a few times, the code of the first autosave.
/// With <c>--verbose</c> each stage's cost is printed when the window closes. What each stage still
/// saves is in docs/startup.md.
/// </remarks>
internal static class Warmup
{
    private static readonly List<(string Stage, double Ms, string Where)> Costs = new();
    private static bool enabled;

    /// <summary>Whether this run warms up: only code compiled as it runs needs to, and not when told otherwise.</summary>
    public static bool Enabled => enabled;

    /// <summary>Decides for the run, before the window opens, and starts the title's stage on a worker.</summary>
    public static void Begin(Options options)
    {
        enabled = !options.NoWarmup && RuntimeFeature.IsDynamicCodeCompiled;
        if (enabled) LevelRehearsal.Begin(Timed);
    }

    /// <summary>
    /// After the first picture: makes the first level's content on a worker (<paramref name="content"/>, which every
    /// run needs before the level opens) and, warming up, plays the level's opening after it. Gives the host of the
    /// level played unseen, for the driver's stage; null when there is none.
    /// </summary>
    public static Task<Host?> AfterFirstPicture(Action content)
    {
        void Made() => Timed("content", content);
        if (!enabled) return Task.Run(() => { Made(); return (Host?)null; });
        Task.Run(() => Timed("store", Prefs.PrepareWriter));
        return LevelRehearsal.Continue(Made, Timed);
    }

    /// <summary>Runs one stage's work and notes its cost, and the thread it ran on.</summary>
    public static T Timed<T>(string stage, Func<T> work)
    {
        var started = Stopwatch.GetTimestamp();
        try { return work(); }
        finally { Note(stage, Stopwatch.GetElapsedTime(started).TotalMilliseconds); }
    }

    public static void Timed(string stage, Action work) => Timed(stage, () => { work(); return 0; });

    /// <summary>Notes a stage's cost measured by its caller (the driver's passes, drawn on the window's thread).</summary>
    public static void Note(string stage, double ms)
    {
        var where = Thread.CurrentThread.IsThreadPoolThread ? "worker" : "window";
        lock (Costs)
        {
            for (var i = 0; i < Costs.Count; i++)
                if (Costs[i].Stage == stage)
                {
                    Costs[i] = (stage, Costs[i].Ms + ms, where);
                    return;
                }
            Costs.Add((stage, ms, where));
        }
    }

    /// <summary>One line: each stage that ran and its cost, or that the warm-up was skipped.</summary>
    public static string Summary()
    {
        lock (Costs)
        {
            var parts = new List<string>(Costs.Count);
            foreach (var (stage, ms, where) in Costs) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{stage} {ms:0.0} ms ({where})"));
            var skipped = enabled ? "" : RuntimeFeature.IsDynamicCodeCompiled ? " (warm-up off)" : " (compiled ahead of time: no warm-up)";
            return "start stages: " + string.Join(", ", parts) + skipped;
        }
    }
}
