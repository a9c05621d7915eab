/*
 * Tests the delayed change from one scene to the next, first with a lone loader and then with the
 * game's own scenes. Loader builds a host whose scene holds a SceneLoad wired to an Animator, and
 * registers an empty scene to go to. Two tests call LoadNextScene on it, with a known and an
 * unknown name, and run time past the delay. The last one enters through the entry scene and
 * counts the recorded start events.
 */
using Rockfall.Game.Flow;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Core;
using Rockfall.Platform.Services;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Flow;

public class SceneLoadTests
{
    private static (TestHost t, SceneLoad load, Animator transition) Loader()
    {
        SceneLoad load = null!;
        Animator transition = null!;
        var t = new TestHost(scene =>
        {
            transition = scene.Create("transition").Add(new Animator());
            load = scene.Create("loader").Add(new SceneLoad { transition = transition });
        });
        t.Host.AddScene("Next Scene", static _ => { });
        // A step of zero length, so none of the second that the tests measure is used up here.
        t.Step(1, 0f);
        return (t, load, transition);
    }

    [Fact]
    public void WhileFrozenItPlaysTheTransitionWaitsOneRealSecondAndOpensTheNamedScene()
    {
        var (t, load, transition) = Loader();
        using var _ = t;
        // Scaled time now stands still, so the scene can change only if the wait counts real time.
        t.Host.Time.Scale = 0f;
        load.LoadNextScene("Next Scene");
        Assert.True(transition.IsTriggerSet("start"));
        // 0.95 s is just short of the wait; the next 0.1 s makes 1.05 s, just past it.
        t.Run(0.95f);
        Assert.Equal("test", t.Scene.Name);
        t.Run(0.1f);
        Assert.Equal("Next Scene", t.Scene.Name);
    }

    [Fact]
    public void AnUnknownSceneIsRefusedWithAWarningAndTheSceneStays()
    {
        var (t, load, transition) = Loader();
        using var _ = t;
        load.LoadNextScene("Level 99");
        t.Run(2f);
        Assert.Equal("test", t.Scene.Name);
        Assert.False(transition.IsTriggerSet("start"));
        Assert.Single(t.Log, l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal) && l.Contains("\"Level 99\""));
    }

    [Fact]
    public void TheTitleSceneHandsOverToTheGameSceneSoTheGameStartGoesOutOnce()
    {
        using var t = new TestHost();
        GameScenes.Register(t.Host);
        t.Host.LoadScene(GameScenes.EntryScene);
        t.Step();
        Assert.NotNull(t.Scene.Find("GameName"));
        t.Run(1.1f);
        Assert.Equal(GameScenes.StartScene, t.Scene.Name);
        t.Run(1f);
        Assert.Single(t.Host.Services.Stats.Recorded, e => e.Name == UsageStats.GameStartEvent);
        // Passing through the title scene again later in the run (a link handed over) sends no second one.
        t.Run(3f);
        t.Host.LoadScene(GameScenes.EntryScene);
        t.Run(2.5f);
        Assert.Equal(GameScenes.StartScene, t.Scene.Name);
        Assert.Single(t.Host.Services.Stats.Recorded, e => e.Name == UsageStats.GameStartEvent);
    }
}
