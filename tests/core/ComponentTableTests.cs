/*
 * Checks that the generated component table agrees with what reflection finds: which types it
 * knows, which fields it copies and which methods a call by name reaches. The nested fixtures
 * carry the awkward cases, and Everything inherits from Base so that private and overridden
 * members of a base type are exercised too. One pair of tests compares the table directly with
 * reflection over the loaded types. The others go through a running TestHost, where clones are
 * remapped and named calls come due during a step, so each acts first, steps, and only then
 * asserts.
 */
using System.Numerics;
using System.Reflection;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Core;

/// <summary>The build-time table of component types: calls by name, entry points and the field work of clones.</summary>
public class ComponentTableTests
{
    internal class Base : Component
    {
        /// <summary>
        /// Private to the base, so GetFields on the derived type does not return it. Only a walk up
        /// through BaseType finds it, and the copy test asserts that it was found.
        /// </summary>
        private int hidden = 1;
        public int Hidden => hidden;
        public void SetHidden(int v) => hidden = v;
        public int baseCalls;
        private void FromBase() => baseCalls++;
        public virtual void Shout() => baseCalls += 100;
    }

    internal interface IPart { }

    internal enum Mood { Calm, Angry }

    internal sealed class Part : Component, IPart { }

    // Every kind of field a clone copies and remaps; the private class is reached by its metadata name.
    private sealed class Everything : Base
    {
        public int number = 3;
        public Mood mood = Mood.Calm;
        public Vector3 place = Vector3.UnitX;
        public string text = "a";
        /// <summary>
        /// The compiler stores this in a private backing field whose name contains the property's
        /// name, hence the Contains("Auto") check in the copy test rather than an exact match.
        /// </summary>
        public int Auto { get; set; } = 5;
        public event Action? Rang;
        /// <summary>
        /// The readonly field is the counterexample: the IsInitOnly filter drops it from the
        /// expected copies, and each instance must keep the list it was constructed with.
        /// </summary>
        public readonly List<int> own = new();
        public SceneObject? child;
        public Part? part;
        public IPart? seen;
        public object? anything;
        public Part[]? array;
        public List<SceneObject>? list;
        public IReadOnlyList<Part>? readOnly;
        public SceneObject? outside;
        public int calls;

        public void Ring() => Rang?.Invoke();
        public override void Shout() => calls += 1000;
        private void Count() => calls++;
        protected internal override void LateFrame() { }
    }

    [Fact]
    public void EveryComponentTypeOfEveryAssemblyIsInTheGeneratedTable()
    {
        // One type stands for its whole assembly. A further assembly with components has to be
        // added here, or its types go unchecked.
        var assemblies = new[]
        {
            typeof(Component).Assembly, typeof(Rockfall.Game.Content.GameContent).Assembly,
            typeof(Rockfall.Desktop.Window.WindowRunner).Assembly, typeof(ComponentTableTests).Assembly,
        };
        var missing = new List<string>();
        var count = 0;
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                if (typeof(Component).IsAssignableFrom(type))
                {
                    count++;
                    if (!ComponentTable.Knows(type)) missing.Add(type.FullName!);
                }
        Assert.Empty(missing);
        // Guards the scan itself: if it matched no types, the missing list would be empty and the
        // check above would pass without proving anything.
        Assert.True(count > 50, $"only {count} component types found");
    }

    [Fact]
    public void TheTableCopiesEveryFieldReflectionSeesThatIsNotReadOnly()
    {
        // Every settable instance field of the fixture, its bases' too, set to a distinct value, then copied.
        var from = new Everything();
        var to = new Everything();
        var fields = new List<FieldInfo>();
        // Goes from the fixture up to, but not including, Component. DeclaredOnly makes each level
        // report just its own fields, so inherited public ones are not collected twice.
        for (var t = typeof(Everything); t != typeof(Component); t = t.BaseType!)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) fields.Add(f);
        Assert.Contains(fields, f => f.Name.Contains("Auto"));
        Assert.Contains(fields, f => f.Name == "Rang");
        Assert.Contains(fields, f => f.Name == "hidden");
        var values = new Dictionary<FieldInfo, object?>();
        foreach (var f in fields)
        {
            // The order of the cases matters. IReadOnlyList<Part> must come before the general
            // interface case, because a Part cannot be assigned to it and SetValue would throw.
            // Integers take 40 plus the number of values stored so far, so no two are equal: one
            // reached after three other fields gets 43. Part and List<SceneObject> fall through to
            // Activator.
            var v = f.FieldType == typeof(int) ? 40 + values.Count
                : f.FieldType == typeof(string) ? "copied"
                : f.FieldType == typeof(Mood) ? Mood.Angry
                : f.FieldType == typeof(Vector3) ? new Vector3(1, 2, 3)
                : f.FieldType == typeof(Action) ? new Action(() => { })
                : f.FieldType.IsArray ? Array.CreateInstance(f.FieldType.GetElementType()!, 2)
                : f.FieldType == typeof(SceneObject) ? null
                : f.FieldType == typeof(IReadOnlyList<Part>) ? new List<Part>()
                : f.FieldType.IsInterface || f.FieldType == typeof(object) ? new Part()
                : Activator.CreateInstance(f.FieldType);
            f.SetValue(from, v);
            values[f] = v;
        }

        ComponentTable.CopyFields(from, to);

        foreach (var f in fields) Assert.Equal(values[f], f.GetValue(to));
        Assert.NotSame(from.own, to.own);
    }

    [Fact]
    public void ACloneRemapsItsReferencesIntoItsOwnHierarchyAndKeepsTheOthers()
    {
        SceneObject template = null!;
        SceneObject outside = null!;
        using var t = new TestHost(scene =>
        {
            outside = scene.Create("outside");
            template = scene.Template("t");
            var child = template.CreateChild("child");
            var part = child.Add<Part>();
            // References are mixed on purpose: the child and its part lie inside the template and
            // must be remapped, while outside must stay as it is. The list holds one of each, and
            // the array has a null entry that must survive.
            template.Add(new Everything
            {
                child = child, part = part, seen = part, anything = part, array = [part, null!], list = [child, outside],
                readOnly = new List<Part> { part }, outside = outside,
            });
        });
        // The second round with reusable on clones after an earlier clone was destroyed and
        // stepped away, so remapping is also checked on an instance that has been used before.
        foreach (var reusable in new[] { false, true })
        {
            template.Reusable = reusable;
            for (var round = 0; round < 2; round++)
            {
                var clone = t.Scene.Clone(template, Vector3.Zero, Quaternion.Identity);
                t.Step();
                var e = clone.Get<Everything>()!;
                var child = clone.Find("child")!;
                var part = child.Get<Part>()!;
                Assert.NotSame(template.Find("child"), child);
                Assert.Same(child, e.child);
                Assert.Same(part, e.part);
                Assert.Same(part, e.seen);
                Assert.Same(part, e.anything);
                Assert.Equal(new Part?[] { part, null }, e.array);
                Assert.Equal(new[] { child, outside }, e.list);
                Assert.Same(part, Assert.Single(e.readOnly!));
                Assert.Same(outside, e.outside);
                // The template keeps its own.
                Assert.Same(template.Find("child"), template.Get<Everything>()!.child);
                t.Scene.Destroy(clone);
                t.Step();
            }
        }
    }

    [Fact]
    public void CallsByNameReachPrivateAndInheritedMethodsAndTheMostDerivedOverride()
    {
        Everything e = null!;
        using var t = new TestHost(scene => e = scene.Create("e").Add<Everything>());
        t.Step();
        // Ring has no subscriber here, so it only has to be reachable. The other three leave
        // different marks: Count adds 1 and the overriding Shout 1000, giving 1001, while FromBase
        // adds 1 to baseCalls. Had the base Shout run instead, baseCalls would be 101.
        foreach (var name in new[] { "Count", "FromBase", "Shout", "Ring" }) e.Invoke(name, 0f);
        t.Step();
        Assert.Equal(1001, e.calls);
        Assert.Equal(1, e.baseCalls);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("SetHidden")]   // takes a value
    [InlineData("get_Hidden")]  // returns one
    [InlineData("count")]       // names are exact
    public void ACallByANameThatMatchesNoParameterlessMethodFailsLoudly(string name)
    {
        Everything e = null!;
        using var t = new TestHost(scene => e = scene.Create("e").Add<Everything>());
        t.Step();
        // The error must come from the scheduling call itself. No step follows, so a failure
        // raised only when the call fell due a second later would not be seen here.
        var error = Assert.Throws<MissingMethodException>(() => e.Invoke(name, 1f));
        Assert.Contains(name, error.Message);
        Assert.Throws<MissingMethodException>(() => e.InvokeRepeating(name, 1f, 1f));
    }
}
