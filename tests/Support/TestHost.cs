/*
 * Builds a host, optionally loads one scene from the caller's build action, and lets the test
 * drive it by hand. Step and Run both end in Host.Step, and Dispose removes the temp folder if the
 * constructor made one.
 */
using Rockfall.Platform.Core;
using Rockfall.Platform.Hosting;
using Rockfall.Platform.Scenes;

namespace Rockfall.Tests.Support;

/// <summary>A headless host for one test: in-memory (or temp-folder) store, virtual clock, captured log.</summary>
public sealed class TestHost : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly string? dir;

    public TestHost(Action<Scene>? build = null, bool onDisk = false, DateTime? start = null, bool dev = false,
        Dictionary<string, string>? settings = null)
    {
        if (onDisk)
        {
            // The GUID gives each host its own folder, so tests running in parallel don't share a
            // store.
            dir = Path.Combine(Path.GetTempPath(), "rockfall-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
        }
        Clock = new VirtualClock(start ?? new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Local));
        Host = HostFactory.Create(new HostOptions { DataDir = dir, Clock = Clock, Dev = dev, Settings = settings ?? new() });
        Log = Host.Log.Capture();
        if (build != null)
        {
            Host.AddScene("test", build);
            Host.LoadScene("test");
        }
    }

    public Host Host { get; }
    public VirtualClock Clock { get; }
    public List<string> Log { get; }
    public string? DataDir => dir;
    /// <summary>
    /// The ! only quiets the compiler: without a build action the constructor loads no scene.
    /// </summary>
    public Scene Scene => Host.Scene!;

    /// <summary>Runs n frames of 1/60 s.</summary>
    public void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) Host.Step(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float dt = Frame)
    {
        // Rounds up to whole frames, but takes 1e-4 off first: half a second is 30 frames even if
        // float division gives 30.000002, while 30.5 still becomes 31.
        var n = (int)Math.Ceiling(seconds / dt - 1e-4);
        Step(n, dt);
    }

    public void Dispose()
    {
        if (dir != null)
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
