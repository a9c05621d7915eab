using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;

namespace Rockfall.Platform;

/// <summary>
/// Readies the physics code before the first step needs it, on whatever thread calls it (a worker at start-up), so
/// the first steps of play do not wait for the compiler.
/// </summary>
/// <remarks>
/// The physics library ships compiled ahead of time, but not the collections it keeps of its own value types (lists
/// and spans of contacts, constraints and body data, dictionaries keyed by its structs): those were compiled, their
/// types loaded, in the first step, which took about 10 ms. This prepares every method of each such collection found
/// among the fields of the library's types and of this layer's physics types, those first, then the library's own
/// methods. Nothing is run and no world is made, so no body id, no random draw and no result can change: only when the
/// code gets compiled. Preparing a method the game thread is already compiling waits for it, nothing worse.
/// </remarks>
public static class PhysicsWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    // This layer's physics types whose collections of value types are met in the first steps too.
    private static readonly Type[] OwnTypes =
        [typeof(PhysicsWorld), typeof(ContactPresence), typeof(PairTable), typeof(IgnoredPairs)];

    /// <summary>Prepares the code; returns how many methods were prepared. A method that cannot be is skipped.</summary>
    public static int Run()
    {
        var prepared = 0;
        foreach (var type in Collections()) prepared += PrepareAll(type);
        foreach (var type in LibraryTypes()) prepared += PrepareAll(type);
        return prepared;
    }

    /// <summary>The collection types over value types that <see cref="Run"/> prepares (for tests and reports).</summary>
    public static IReadOnlyList<Type> Collections()
    {
        var collections = new List<Type>();
        var seen = new HashSet<Type>();
        foreach (var type in OwnTypes) CollectFields(type, collections, seen);
        foreach (var type in LibraryTypes()) CollectFields(type, collections, seen);
        return collections;
    }

    private static Type[] LibraryTypes()
    {
        Type?[] types;
        try { types = typeof(World).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        var usable = new List<Type>(types.Length);
        foreach (var type in types)
            if (type != null && !type.ContainsGenericParameters) usable.Add(type);
        return usable.ToArray();
    }

    private static void CollectFields(Type type, List<Type> into, HashSet<Type> seen)
    {
        foreach (var field in type.GetFields(Declared)) Collect(field.FieldType, into, seen);
    }

    // A constructed generic type that has a value type among its arguments (shared code over reference types is
    // compiled already), the spans over those arguments (the library reads its lists and buffers through spans), and
    // the generic types among its arguments in turn.
    private static void Collect(Type type, List<Type> into, HashSet<Type> seen)
    {
        if (type.HasElementType)
        {
            Collect(type.GetElementType()!, into, seen);
            return;
        }
        if (!type.IsGenericType || type.ContainsGenericParameters || !seen.Add(type)) return;
        var overValues = false;
        foreach (var argument in type.GetGenericArguments())
        {
            Collect(argument, into, seen);
            if (!argument.IsValueType) continue;
            overValues = true;
            if (argument.IsByRefLike) continue;
            var span = typeof(Span<>).MakeGenericType(argument);
            if (seen.Add(span)) into.Add(span);
        }
        if (overValues) into.Add(type);
    }

    private static int PrepareAll(Type type)
    {
        var count = 0;
        foreach (var method in type.GetMethods(Declared))
            if (!method.IsAbstract && !method.ContainsGenericParameters && Prepare(method.MethodHandle)) count++;
        foreach (var constructor in type.GetConstructors(Declared))
            if (Prepare(constructor.MethodHandle)) count++;
        return count;
    }

    private static bool Prepare(RuntimeMethodHandle handle)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(handle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or
                                      BadImageFormatException or MissingMethodException or InvalidProgramException)
        {
            return false;
        }
    }
}
