using Rockfall.Game.Flow;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Flow;

namespace Rockfall.Tests.Bosses;

/// <summary>
/// "Game Scene" on a boss level with the boss of the given class summoned from the shipped boss list, at a chosen
/// difficulty (the scene is then built without the spawner) or at the level's own. Bullets and rocks are
/// stand-ins: tagged objects the boss meets through its contact handler, as the physics layer would send them.
/// </summary>
internal sealed class BossFight : IDisposable
{
    /// <summary>The shipped boss list, by class, each class at its first entry.</summary>
    public static readonly string[] Order = { "bossOne", "bossFour", "bossSeven", "bossFive", "", "bossThree", "bossSix", "", "", "", "", "bossTwo" };

    public BossFight(string boss, int level = 5, float? difficulty = 1f, float powerAdd = 0f)
    {
        F = new FlowHost(p =>
        {
            p.SetInt(SavedProgress.CurrentLevel, level);
            p.SetInt(SavedProgress.BossId, Array.IndexOf(Order, boss));
            p.SetFloat(SavedProgress.PowerAdd, powerAdd);
        }, ui => ui.levelTypes = Every(5), difficulty: difficulty);
        Boss = F.Scene.Tagged(Tags.Boss).First ?? throw new InvalidOperationException("no boss summoned");
        Component = Find(Boss);
    }

    public FlowHost F { get; }
    public SceneObject Boss { get; }
    public Component Component { get; }
    public UIController Ui => F.Ui;

    public float Hp
    {
        get => (float)Component.GetType().GetField("hp")!.GetValue(Component)!;
        set => Component.GetType().GetField("hp")!.SetValue(Component, value);
    }

    public T Field<T>(string name)
    {
        var info = Component.GetType().GetField(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
                                                     System.Reflection.BindingFlags.Instance)!;
        return (T)info.GetValue(Component)!;
    }

    /// <summary>A bare object with a tag, standing in for a bullet, a rock or anything else the boss meets.</summary>
    public SceneObject Stub(string tag)
    {
        var o = F.Scene.Create("stand-in " + tag);
        o.Tag = tag;
        return o;
    }

    /// <summary>Sends the boss a contact with <paramref name="other"/>.</summary>
    public void Touch(SceneObject other)
    {
        foreach (var c in Boss.Components.ToArray()) c.Contact(other);
    }

    /// <summary>A bullet strikes the boss <paramref name="times"/> times.</summary>
    public void Shoot(int times = 1)
    {
        var bullet = Stub("Bullet");
        for (var i = 0; i < times; i++) Touch(bullet);
    }

    /// <summary>The hull's renderer, which the palette and the hit flash colour.</summary>
    public MeshRenderer? Hull => Boss.Get<MeshRenderer>() ?? Boss.Find("bossBody")?.Get<MeshRenderer>();

    private static Component Find(SceneObject boss)
    {
        foreach (var c in boss.Components)
            if (Array.IndexOf(Order, c.GetType().Name) >= 0) return c;
        throw new InvalidOperationException("no boss component on " + boss.Name);
    }

    private static List<int> Every(int type)
    {
        var list = new List<int>();
        for (var i = 0; i < 25; i++) list.Add(type);
        return list;
    }

    public void Dispose() => F.Dispose();
}
