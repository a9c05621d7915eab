using System.Linq.Expressions;
using System.Reflection;

namespace Rockfall.Platform;

/// <summary>
/// Copies the fields a component type declares (below <see cref="Component"/>) from one instance to another, as a
/// shallow clone would, without making a new instance: a compiled copy per type. Read-only fields are left as they
/// are (the copy made them its own, or shares them with its original, when it was first cloned).
/// </summary>
internal static class FieldCopier
{
    private static readonly Dictionary<Type, Action<Component, Component>> Copiers = new();

    public static void Copy(Component from, Component to) => For(from.GetType())(from, to);

    /// <summary>
    /// Makes the copies of every concrete component type in <paramref name="assemblies"/> now, on the calling thread
    /// (a worker at start-up): the first one costs about 20 ms, each further one a millisecond or more, and made on
    /// first use they land in the frame that first reuses a clone of that type.
    /// </summary>
    public static void Prepare(params System.Reflection.Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
            foreach (var t in assembly.GetTypes())
                if (t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.ContainsGenericParameters) For(t);
    }

    private static Action<Component, Component> For(Type t)
    {
        lock (Copiers)
        {
            if (Copiers.TryGetValue(t, out var known)) return known;
        }
        // Compiled outside the lock, so that the game's thread never waits for a copy a worker is making; when both
        // make the same one, the first kept is used by all.
        var made = Make(t);
        lock (Copiers)
        {
            if (Copiers.TryGetValue(t, out var known)) return known;
            Copiers[t] = made;
            return made;
        }
    }

    private static Action<Component, Component> Make(Type t)
    {
        var fromArg = Expression.Parameter(typeof(Component), "from");
        var toArg = Expression.Parameter(typeof(Component), "to");
        var from = Expression.Variable(t, "f");
        var to = Expression.Variable(t, "t");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(fromArg, t)),
            Expression.Assign(to, Expression.Convert(toArg, t)),
        };
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral)
                    body.Add(Expression.Assign(Expression.Field(to, f), Expression.Field(from, f)));
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<Component, Component>>(Expression.Block(new[] { from, to }, body), fromArg, toArg).Compile();
    }
}
