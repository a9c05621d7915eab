using System.Reflection;
using Rockfall.Platform;
using Xunit;

namespace Rockfall.Tests.Core;

public class CodeWarmupTests
{
    private struct Sample
    {
        public int Value;
    }

    private readonly record struct Key(int A, int B);

    // Calls of the kinds a level's code makes: a list of a struct that grows, a generic helper, a dictionary keyed by
    // a struct, an empty array of a struct (a generic type's static field).
    private static class Fixture
    {
        public static int Use()
        {
            var list = new List<Sample>();
            list.Add(new Sample { Value = 1 });
            var array = list.ToArray();
            Array.Resize(ref array, 4);
            var map = new Dictionary<Key, int> { [new Key(1, 2)] = 3 };
            return array.Length + map.Count + Array.Empty<Sample>().Length;
        }
    }

    private static HashSet<string> Prepared(params Type[] types)
    {
        var names = new HashSet<string>();
        CodeWarmup.Run(types, m => names.Add(m.DeclaringType + "::" + m.Name));
        return names;
    }

    [Fact]
    public void PreparesTheGenericCodeOverValueTypesThatTheCodeReaches()
    {
        var prepared = Prepared(typeof(Fixture));
        var list = typeof(List<Sample>).ToString();
        var map = typeof(Dictionary<Key, int>).ToString();
        Assert.Contains(typeof(Fixture) + "::Use", prepared);
        Assert.Contains(list + "::.ctor", prepared);
        Assert.Contains(list + "::ToArray", prepared);
        // Reached only through the body of Add: the walk reads what it prepares.
        Assert.Contains(list + "::Grow", prepared);
        Assert.Contains("System.Array::Resize", prepared);
        Assert.Contains(map + "::TryInsert", prepared);
        // The dictionary's comparer is found through its default, not through a call the body makes.
        Assert.Contains(prepared, n => n.StartsWith("System.Collections.Generic.GenericEqualityComparer`1[" + typeof(Key), StringComparison.Ordinal) &&
                                       n.EndsWith("::Equals", StringComparison.Ordinal));
        Assert.Contains(typeof(Array).Assembly.GetType("System.Array+EmptyArray`1")!.MakeGenericType(typeof(Sample)) + "::.cctor", prepared);
        // Shared code over reference types is in the library's image already.
        Assert.DoesNotContain(typeof(List<string>) + "::Grow", prepared);
    }

    [Fact]
    public void FindsThePhysicsLibrarysListsOfItsOwnStructs()
    {
        // The physics library's first step compiled these (about 10 ms). A library update that renames or moves them
        // must still leave some to find, or the warm-up silently does nothing for it.
        var library = typeof(Jitter2.World).Assembly;
        var lists = new HashSet<Type>();
        var report = CodeWarmup.Run(library.GetTypes().Where(t => !t.ContainsGenericParameters), m =>
        {
            if (m.DeclaringType is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(List<>) &&
                t.GetGenericArguments()[0] is { IsValueType: true } a && a.Assembly == library)
                lists.Add(t);
        });
        Assert.NotEmpty(lists);
        Assert.True(report.Methods > report.Generic && report.Generic > lists.Count);
    }
}
