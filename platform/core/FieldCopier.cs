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

    public static void Copy(Component from, Component to)
    {
        Action<Component, Component>? copy;
        lock (Copiers)
        {
            if (!Copiers.TryGetValue(from.GetType(), out copy)) Copiers[from.GetType()] = copy = Make(from.GetType());
        }
        copy(from, to);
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
