using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;

namespace Rockfall.Tests.Flow;

/// <summary>
/// "Game Scene" built by the game's own builder on a test host. The store can be filled and the controller
/// tuned before its creation step; the first frame then runs with no time passing.
/// The rock spawner works out the level's difficulty in its own creation step, so a case that needs the controller
/// to read a chosen difficulty gives <c>difficulty</c>: the scene is then built without the spawner and the shared
/// value holds what the case set.
/// </summary>
public sealed class FlowHost : IDisposable
{
    public FlowHost(Action<Prefs>? store = null, Action<UIController>? configure = null, bool dev = false,
        Dictionary<string, string>? settings = null, bool onDisk = false, float? difficulty = null)
    {
        T = new TestHost(onDisk: onDisk, dev: dev, settings: settings);
        GameScenes.Register(Host);
        if (difficulty is { } pinned)
        {
            Host.AddScene(GameScenes.StartScene, WithoutSpawner);
            GenerateRock.Shared(Host).difficulty = pinned;
        }
        if (store != null)
        {
            // A returning player: the free box was opened just now unless the case says otherwise.
            Host.Prefs.SetString(SavedProgress.LastLootBoxTime, StoredTime.Write(Clock.Now));
            Host.Prefs.SetString(SavedProgress.LastAddTime, StoredTime.Write(Clock.Now));
            store(Host.Prefs);
        }
        Host.LoadScene(GameScenes.StartScene);
        EnsureCannon();
        configure?.Invoke(Ui);
        T.Step(1, 0f);
    }

    public TestHost T { get; }
    public Host Host => T.Host;
    public Scene Scene => Host.Scene!;
    public Prefs Prefs => Host.Prefs;
    public List<string> Log => T.Log;
    public VirtualClock Clock => T.Clock;

    /// <summary>The controller of the scene loaded now.</summary>
    public UIController Ui => Scene.Tagged(Tags.UIController).First!.Get<UIController>()!;

    /// <summary>The cannon of the scene loaded now (the playfield's, or a bare stand-in when it has none).</summary>
    public PlayerControll Cannon => Scene.Tagged(Tags.Player).First!.Get<PlayerControll>()!;

    public SceneObject Obj(string name) => Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);

    /// <summary>True when the named object exists and shows (it and all its parents are active).</summary>
    public bool Shows(string name) => Scene.Find(name) is { } o && o.ActiveInHierarchy;

    public string Text(string name) => Obj(name).Get<UiText>()!.Text;

    /// <summary>The text of the child <paramref name="name"/> of the object <paramref name="parent"/>.</summary>
    public string Text(string name, string parent) =>
        (Obj(parent).Find(name) ?? throw new InvalidOperationException("no " + name + " in " + parent)).Get<UiText>()!.Text;

    /// <summary>Clicks a control as a tap would; fails the test when it cannot be clicked.</summary>
    public void Click(string name)
    {
        if (!Host.Ui.Click(name, out var why)) throw new InvalidOperationException("cannot click " + name + ": " + why);
    }

    public bool CanClick(string name) => Scene.Find(name) is { } o && o.ActiveInHierarchy && o.Get<UiButton>() is { Interactable: true };

    public void Step(int frames = 1) => T.Step(frames);

    public void Run(float seconds) => T.Run(seconds);

    /// <summary>Starts play as the start control does.</summary>
    public void StartPlay()
    {
        Click("tapToStart");
        Step();
    }

    /// <summary>Kills the cannon, lets the controller see it, and waits out the explosions until the death card is in.</summary>
    public void HitCannon()
    {
        Cannon.alive = false;
        Step();
        if (Shows("DeathScreen")) Run(CardEntrance);
    }

    /// <summary>Real seconds from the crash until the death card has faded in and takes taps.</summary>
    public static readonly float CardEntrance = new Rockfall.Game.Flow.DelayedEntrance().hold + new Rockfall.Game.Flow.DelayedEntrance().fadeIn + 0.05f;

    /// <summary>Runs frames until the loaded scene is not <paramref name="before"/> (by default the one loaded now), then its first frame.</summary>
    public void StepUntilReloaded(Scene? before = null)
    {
        before ??= Scene;
        for (var i = 0; i < 5 && ReferenceEquals(before, Scene); i++) Step();
        if (ReferenceEquals(before, Scene)) throw new InvalidOperationException("the scene was not reloaded");
        EnsureCannon();
        Step();
    }

    private static void WithoutSpawner(Scene scene)
    {
        GameScene.Build(scene);
        var spawners = new List<SceneObject>();
        foreach (var o in scene.Tagged(Tags.RockGenerator)) spawners.Add(o);
        foreach (var o in spawners) scene.Destroy(o);
    }

    private void EnsureCannon()
    {
        if (Scene.Tagged(Tags.Player).Count > 0) return;
        var o = Scene.Create("Cannon");
        o.Tag = Tags.Player;
        o.Add(new PlayerControll());
    }

    public void Dispose() => T.Dispose();
}
