/*
 * Checks how a host loads scenes by name: a load waits for the end of the frame, destroys the old
 * scene's objects, and leaves values kept by the host in place. Each test registers builders with
 * AddScene, asks for one with LoadScene, then steps the host so that the swap takes place.
 */
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Core;

public class ScenesTests
{
    private sealed class Counter
    {
        public int Loads;
    }

    private sealed class Leaver : Component
    {
        /// <summary>
        /// Static and shared by every Leaver; while it is null a destruction goes unrecorded, so
        /// the test clears it in a finally block.
        /// </summary>
        public static List<string>? Seen;
        protected internal override void Destroyed() => Seen?.Add(Obj.Name);
    }

    [Fact]
    public void ClassWideValuesSurviveAReloadButNotANewHost()
    {
        using (var t = new TestHost())
        {
            t.Host.AddScene("level", _ => { });
            t.Host.LoadScene("level");
            t.Host.Shared<Counter>().Loads++;
            t.Host.LoadScene("level");
            t.Step();
            Assert.Equal(1, t.Host.Shared<Counter>().Loads);
        }
        using var fresh = new TestHost();
        // The count starts at 0 again, so the store belongs to a host and not to the process.
        Assert.Equal(0, fresh.Host.Shared<Counter>().Loads);
    }

    [Fact]
    public void LoadingASceneHappensAtTheEndOfTheFrameAndDestroysTheOldObjects()
    {
        var seen = new List<string>();
        using var t = new TestHost();
        t.Host.AddScene("one", s => s.Create("old").Add(new Leaver()));
        t.Host.AddScene("two", s => s.Create("new"));
        t.Host.LoadScene("one");
        t.Step();
        var first = t.Scene;
        foreach (var c in first.Objects[0].Components) ((Leaver)c).Obj.Name = "old";
        Leaver.Seen = seen;
        try
        {
            t.Host.LoadScene("two");
            Assert.Same(first, t.Scene); // still this frame's scene
            t.Step();
            Assert.NotSame(first, t.Scene);
            Assert.Equal(new[] { "old" }, seen);
            Assert.NotNull(t.Scene.Find("new"));
            Assert.Equal(0f, t.Host.Time.SinceLoad, 3);
        }
        finally { Leaver.Seen = null; }
    }

    [Fact]
    public void UnknownSceneNameIsRefused()
    {
        using var t = new TestHost();
        Assert.Throws<ArgumentException>(() => t.Host.LoadScene("Gaem Scene"));
    }
}
