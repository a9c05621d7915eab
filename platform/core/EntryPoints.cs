using System.Collections.Concurrent;
using System.Reflection;

namespace Rockfall.Platform;

/// <summary>
/// Which of the stepped entry points (per-frame, late frame, physics) a component type defines. Most components of a
/// scene (widget rectangles, images, mesh renderers) define none, so the frame loop walks only those that do.
/// </summary>
internal static class EntryPoints
{
    [Flags]
    internal enum Kinds
    {
        None = 0,
        Frame = 1,
        LateFrame = 2,
        PhysicsStep = 4,
    }

    // Read by every host; a type is looked at once per process.
    private static readonly ConcurrentDictionary<Type, Kinds> ByType = new();

    /// <summary>The stepped entry points the component's own type overrides.</summary>
    internal static Kinds Of(Component c) => ByType.GetOrAdd(c.GetType(), static t => Find(t));

    private static Kinds Find(Type t)
    {
        var kinds = Kinds.None;
        if (Defines(t, nameof(Component.Frame))) kinds |= Kinds.Frame;
        if (Defines(t, nameof(Component.LateFrame))) kinds |= Kinds.LateFrame;
        if (Defines(t, nameof(Component.PhysicsStep))) kinds |= Kinds.PhysicsStep;
        return kinds;
    }

    private static bool Defines(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
