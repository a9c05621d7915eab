using System.Reflection;

namespace Rockfall.Platform;

/// <summary>
/// The thread-static fields of some assemblies, found on any thread and read once on the thread that will use them,
/// so that the thread's own storage for them is made when the caller chooses rather than where play first needs it.
/// </summary>
/// <remarks>
/// A thread gets its copy of a type's thread-static fields the first time it reads one, and no work on another thread
/// can make that copy for it; making it takes a lock of the runtime's that its background compiler also takes. The
/// physics library keeps its scratch in such fields. Reading a field runs its type's initialiser if that has not run
/// yet, and changes nothing else: the value read is dropped. A field that cannot be read is left for play to reach.
/// </remarks>
public sealed class ThreadStatics
{
    private const BindingFlags Static = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly FieldInfo[] fields;

    private ThreadStatics(FieldInfo[] fields) => this.fields = fields;

    /// <summary>The thread-static fields found, of the assemblies' non-generic types.</summary>
    public IReadOnlyList<FieldInfo> Fields => fields;

    /// <summary>Finds the thread-static fields of the assemblies, in their order.</summary>
    public static ThreadStatics Find(params Assembly[] assemblies)
    {
        var found = new List<FieldInfo>();
        foreach (var assembly in assemblies)
        foreach (var type in CodeWarmup.Types(assembly))
        foreach (var field in type.GetFields(Static))
            if (field.IsDefined(typeof(ThreadStaticAttribute), inherit: false)) found.Add(field);
        return new ThreadStatics(found.ToArray());
    }

    /// <summary>Reads every field once on the calling thread; returns how many could be read.</summary>
    public int Touch()
    {
        var read = 0;
        foreach (var field in fields)
        {
            try
            {
                _ = field.GetValue(null);
                read++;
            }
            catch (Exception e) when (e is TargetInvocationException or TypeInitializationException or NotSupportedException or FieldAccessException) { }
        }
        return read;
    }
}
