using System.Collections.Concurrent;

namespace Rockfall.Platform.Scenes;

/// <summary>The stepped entry points a component type defines.</summary>
[Flags]
public enum ComponentSteps
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
}

/// <summary>
/// What the build wrote about one component class, for the members it declares itself (not those of its bases): its
/// parameterless methods by name, the entry points it defines, a copy of its fields onto another instance and the
/// remapping of its references when it is cloned.
/// </summary>
public sealed class ComponentInfo(
    Type type,
    ComponentSteps steps,
    Func<Component, string, Action?> call,
    Action<Component, Component> copy,
    Action<Component, Dictionary<object, object>> remap)
{
    public Type Type { get; } = type;
    public ComponentSteps Steps { get; } = steps;

    /// <summary>A call of the declared parameterless method of that name on the component, or null when it declares none.</summary>
    public Func<Component, string, Action?> Call { get; } = call;

    /// <summary>Copies the declared fields that are not read-only from the first component to the second.</summary>
    public Action<Component, Component> Copy { get; } = copy;

    /// <summary>Points the declared fields' references to objects and components at their copies in the map.</summary>
    public Action<Component, Dictionary<object, object>> Remap { get; } = remap;
}

/// <summary>
/// Every component type of the loaded assemblies, written at build time: each assembly's generated table adds its own
/// types as it loads. The engine asks it what reflection would have told it, so nothing reflects over the game's types.
/// </summary>
public static class ComponentTable
{
    /// <summary>A component type with its bases' entries, from its own class up to the component base class.</summary>
    internal sealed class Chain(ComponentInfo[] infos, ComponentSteps steps)
    {
        public readonly ComponentInfo[] Infos = infos;
        public readonly ComponentSteps Steps = steps;
    }

    private static readonly ConcurrentDictionary<Type, ComponentInfo> Declared = new();
    private static readonly ConcurrentDictionary<Type, Chain> Chains = new();

    /// <summary>Called by the generated tables as their assembly loads.</summary>
    public static void Add(ComponentInfo info) => Declared[info.Type] = info;

    /// <summary>Whether the type's own entry is known (for tests).</summary>
    public static bool Knows(Type type) => Declared.ContainsKey(type);

    internal static Chain Of(Type type) => Chains.TryGetValue(type, out var known) ? known : Chains.GetOrAdd(type, Walk(type));

    private static Chain Walk(Type type)
    {
        var infos = new List<ComponentInfo>();
        var steps = ComponentSteps.None;
        for (var t = type; t != null; t = t.BaseType)
        {
            if (!Declared.TryGetValue(t, out var info))
                throw new InvalidOperationException(
                    $"component type {t.FullName} is not in the build's component table: its project must use the component generator");
            infos.Add(info);
            if (t == typeof(Component)) break;
            steps |= info.Steps;
        }
        return new Chain(infos.ToArray(), steps);
    }

    /// <summary>The stepped entry points the component's class or one of its bases below <see cref="Component"/> defines.</summary>
    internal static ComponentSteps StepsOf(Component c) => Of(c.GetType()).Steps;

    /// <summary>A call of the component's parameterless method of that name, the most derived one; null when there is none.</summary>
    internal static Action? Method(Component c, string name)
    {
        foreach (var info in Of(c.GetType()).Infos)
            if (info.Call(c, name) is { } call) return call;
        return null;
    }

    /// <summary>Copies every field that is not read-only, the bases' too, from one component to another of its type.</summary>
    internal static void CopyFields(Component from, Component to)
    {
        var infos = Of(from.GetType()).Infos;
        for (var i = 0; i < infos.Length; i++) infos[i].Copy(from, to);
    }

    /// <summary>Points the component's references inside a cloned hierarchy at their copies.</summary>
    internal static void Remap(Component c, Dictionary<object, object> map)
    {
        var infos = Of(c.GetType()).Infos;
        for (var i = 0; i < infos.Length; i++) infos[i].Remap(c, map);
    }
}

/// <summary>The remapping of one field of a clone, used by the generated tables.</summary>
public static class CloneMap
{
    /// <summary>An object or component (or one held as an interface or a plain object), or an array of them.</summary>
    public static void One<T>(ref T? field, Dictionary<object, object> map) where T : class
    {
        var v = field;
        if (v == null) return;
        if (v is SceneObject or Component)
        {
            if (map.TryGetValue(v, out var mapped)) field = (T)mapped;
        }
        else if (v is SceneObject[] objects) field = (T)(object)Copied(objects, map);
        // An array of some component class is a component array too, and its copy keeps its own element type.
        else if (v is Component[] components) field = (T)(object)Copied(components, map);
        else if (v is List<SceneObject> objectList) field = (T)(object)Copied(objectList, map);
        else if (v is List<Component> componentList) field = (T)(object)Copied(componentList, map);
    }

    /// <summary>An array of objects or components: the clone gets its own, its elements remapped.</summary>
    public static void Array<T>(ref T[]? field, Dictionary<object, object> map) where T : class
    {
        if (field != null) field = Copied(field, map);
    }

    /// <summary>A list of objects or components: the clone gets its own, its elements remapped.</summary>
    public static void List<T>(ref List<T>? field, Dictionary<object, object> map) where T : class
    {
        if (field != null) field = Copied(field, map);
    }

    /// <summary>A list or array of objects or components seen through one of its interfaces.</summary>
    public static void Sequence<T, TField>(ref TField? field, Dictionary<object, object> map) where T : class where TField : class
    {
        if (field is T[] array) field = (TField)(object)Copied(array, map);
        else if (field is List<T> list) field = (TField)(object)Copied(list, map);
    }

    private static T[] Copied<T>(T[] source, Dictionary<object, object> map) where T : class
    {
        var copy = (T[])source.Clone();
        for (var i = 0; i < copy.Length; i++)
            if (copy[i] is { } e && map.TryGetValue(e, out var m)) copy[i] = (T)m;
        return copy;
    }

    private static List<T> Copied<T>(List<T> source, Dictionary<object, object> map) where T : class
    {
        var copy = new List<T>(source.Count);
        foreach (var e in source) copy.Add(e != null && map.TryGetValue(e, out var m) ? (T)m : e!);
        return copy;
    }
}
