using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;
using Rockfall.Tests.Support;

namespace Rockfall.Tests.Play;

/// <summary>
/// A headless host with the playfield and the real game controller, for the cannon, rock, coin and camera cases.
/// The controller reads the level from the store and its type from its level list, so the fixture stores the
/// level (unless <paramref name="before"/> did) and gives it a list of that one type; a level already stored also
/// keeps the controller's first-start reset from wiping the upgrades a case stores. The free loot box is not due. With <paramref name="started"/>
/// play has begun as after the start tap (game time runs), but without the cannon's volleys.
/// </summary>
internal sealed class Playfield : IDisposable
{
    public Playfield(int level = 1, int levelType = 0, Action<Host>? before = null, DateTime? start = null, bool started = true)
    {
        T = new TestHost(scene =>
        {
            var host = scene.Host;
            before?.Invoke(host);
            if (!host.Prefs.HasKey(SavedProgress.CurrentLevel)) host.Prefs.SetInt(SavedProgress.CurrentLevel, level);
            // The free loot box was just opened, so the start screen shows without it.
            if (!host.Prefs.HasKey(SavedProgress.LastLootBoxTime)) host.Prefs.SetString(SavedProgress.LastLootBoxTime, StoredTime.Write(host.Clock.Now));
            PlayfieldContent.Build(scene);
            var ui = scene.Create("UIController");
            ui.Tag = Tags.UIController;
            var types = new List<int>();
            for (var i = 0; i < 25; i++) types.Add(levelType);
            ui.Add(new UIController { levelTypes = types });
        }, start: start);
        // Creation steps of everything in the scene, with no game time passing yet.
        T.Step(1, 0f);
        if (started) Ui.StartTheGame();
    }

    public TestHost T { get; }
    public Host Host => T.Host;
    public Scene Scene => T.Scene;

    public SceneObject Cannon => Scene.Tagged(Tags.Player).First!;
    public PlayerControll Pc => Cannon.Get<PlayerControll>()!;
    public GenerateRock Spawner => Scene.Tagged(Tags.RockGenerator).First!.Get<GenerateRock>()!;
    public UIController Ui => Scene.Tagged(Tags.UIController).First!.Get<UIController>()!;
    public SceneObject CameraRig => Scene.Tagged(Tags.MainCamera).First!;
    public GenerateRockShared Shared => GenerateRock.Shared(Host);

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void PhysicsFrames(int n) => T.Step(n, 0.02f);

    /// <summary>Sends a contact to every component of <paramref name="obj"/>, as the physics layer does when a touch begins.</summary>
    public static void Touch(SceneObject obj, SceneObject other)
    {
        foreach (var c in obj.Components.ToArray()) c.Contact(other);
    }

    /// <summary>A bare object with a tag, standing in for the ground, a wall, a bullet or a boss in a contact.</summary>
    public SceneObject Tagged(string tag, float x = 0, float y = 0)
    {
        var o = Scene.Create("stand-in " + tag);
        o.Tag = tag;
        o.Position = new System.Numerics.Vector3(x, y, 0);
        return o;
    }

    /// <summary>Clones the spawner's rock template at a point and runs its creation step.</summary>
    public IamRock NewRock(float x, float y = 5f, Action<IamRock>? setup = null)
    {
        var rock = Scene.Clone(Spawner.enemy!, new System.Numerics.Vector3(x, y, 0), System.Numerics.Quaternion.Identity);
        var r = rock.Get<IamRock>()!;
        r.startColor = Shared.startColor;
        r.endColor = Shared.endColor;
        setup?.Invoke(r);
        T.Step(1, 0f);
        return r;
    }

    /// <summary>Runs a component's creation step once more (after forcing the draws it takes).</summary>
    public static void Recreate(Component c) => c.Create();

    public int Count(string tag) => Scene.Tagged(tag).Count;

    public int CountNamed(string name) => Scene.Objects.Count(o => !o.IsDestroyed && o.Name == name);

    public void Dispose() => T.Dispose();
}
