using System.Numerics;
using Rockfall.Game.Bosses;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;
using Rockfall.Tests.Support;

namespace Rockfall.Tests.Bosses;

/// <summary>
/// A headless boss level whose boss list holds one swarm: the playfield, and the real controller, which summons
/// the first member at its creation. The level is 1 and every level type a boss level, so the spawner's difficulty
/// is its start value over 3: the fixture sets that to the wanted <c>difficulty</c>, which comes out exact. With
/// <c>started</c> play has begun as after the start tap, without the cannon's volleys; the cannon cannot die.
/// </summary>
internal sealed class SwarmField : IDisposable
{
    public SwarmField(bool six, float difficulty = 1f, float powerAdd = 0f, bool started = true,
        Action<Component, Component>? tune = null)
    {
        T = new TestHost(scene =>
        {
            var host = scene.Host;
            host.Prefs.SetInt(SavedProgress.CurrentLevel, 1);
            host.Prefs.SetFloat(SavedProgress.PowerAdd, powerAdd);
            // The free loot box was just opened, so the start screen shows without it.
            host.Prefs.SetString(SavedProgress.LastLootBoxTime, StoredTime.Write(host.Clock.Now));
            var coin = PlayfieldContent.Build(scene);
            foreach (var o in scene.Tagged(Tags.RockGenerator)) o.Get<GenerateRock>()!.initDiff = 3f * difficulty;
            var first = six ? SwarmContent.BossSix(scene, coin) : SwarmContent.BossThree(scene, coin);
            // The swarm at the components' own size of twelve, which the cases count on; the shipped swarms are smaller.
            {
                var inst = six ? first.Get<bossSix>()!.bossInst! : first.Get<bossThree>()!.bossInst!;
                if (six) first.Get<bossSix>()!.bossCount = inst.Get<bossSix>()!.bossCount = 12;
                else first.Get<bossThree>()!.bossCount = inst.Get<bossThree>()!.bossCount = 12;
            }
            if (tune != null)
            {
                Component a = six ? first.Get<bossSix>()! : first.Get<bossThree>()!;
                var inst = six ? first.Get<bossSix>()!.bossInst! : first.Get<bossThree>()!.bossInst!;
                Component b = six ? inst.Get<bossSix>()! : inst.Get<bossThree>()!;
                tune(a, b);
            }
            var ui = scene.Create("UIController");
            ui.Tag = Tags.UIController;
            var types = new List<int>();
            for (var i = 0; i < 25; i++) types.Add(5);
            ui.Add(new UIController { levelTypes = types, bossObj = new List<SceneObject> { first } });
        });
        T.Step(1, 0f);
        Cannon.imuneState = true;
        if (started) Ui.StartTheGame();
    }

    public TestHost T { get; }
    public Host Host => T.Host;
    public Scene Scene => T.Scene;
    public UIController Ui => Scene.Tagged(Tags.UIController).First!.Get<UIController>()!;
    public PlayerControll Cannon => Scene.Tagged(Tags.Player).First!.Get<PlayerControll>()!;
    public GenerateRockShared Shared => GenerateRock.Shared(Host);

    /// <summary>The grid swarm's members alive or dying, in creation order.</summary>
    public List<bossThree> Threes => Members<bossThree>();

    /// <summary>The ring swarm's members alive or dying, in creation order.</summary>
    public List<bossSix> Sixes => Members<bossSix>();

    private List<T> Members<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var o in Scene.Objects)
            if (!o.IsDestroyed && o.Get<T>() is { } m) list.Add(m);
        return list;
    }

    /// <summary>Runs frames until the swarm is complete (one new member a frame).</summary>
    public void Assemble() => T.Step(13);

    /// <summary>A bare object with a tag, standing in for a bullet, a rock or the ground in a contact.</summary>
    public SceneObject StandIn(string tag)
    {
        var o = Scene.Create("stand-in " + tag);
        o.Tag = tag;
        o.Position = new Vector3(0f, -20f, 0f);
        return o;
    }

    /// <summary>Sends a contact to every component of <paramref name="obj"/>, as the physics layer does when a touch begins.</summary>
    public static void Touch(SceneObject obj, SceneObject other)
    {
        foreach (var c in obj.Components.ToArray()) c.Contact(other);
    }

    /// <summary>A bullet strikes the member.</summary>
    public void Shoot(Component member) => Touch(member.Obj, StandIn("Bullet"));

    public int Count(string tag) => Scene.Tagged(tag).Count;

    public int LogCount(string start) => T.Log.Count(l => l.Contains(start, StringComparison.Ordinal));

    public void Dispose() => T.Dispose();
}
