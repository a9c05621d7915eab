using System.Runtime.InteropServices;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Physics;

/// <summary>
/// Which pairs of bodies touch at this step and which touched at the one before; a pair that touches now and did
/// not then has begun a contact. Counting presence step by step (rather than begin and end events) means one
/// report per touch however many shape pairs make it, and nothing to undo when a body, a shape or a contact is
/// removed without an event.
/// </summary>
internal sealed class ContactPresence
{
    private HashSet<long> now = new();
    private HashSet<long> before = new();
    private readonly List<Begun> begun = new();

    /// <summary>A contact that began: the pair's key, and its bodies with the lower id first.</summary>
    public readonly record struct Begun(long Key, SceneObject A, SceneObject B);

    /// <summary>The contacts that began at this step, in the order of their pairs' ids once <see cref="Order"/> ran.</summary>
    public List<Begun> BegunContacts => begun;

    /// <summary>Pairs touching at this step so far.</summary>
    public int Touching => now.Count;

    /// <summary>Starts a step: this step's presence becomes the previous one.</summary>
    public void NextStep()
    {
        (now, before) = (before, now);
        now.Clear();
        begun.Clear();
    }

    /// <summary>Records that two bodies touch at this step.</summary>
    public void Touch(BodyState a, BodyState b)
    {
        if (a == b) return;
        var key = IgnoredPairs.Key(a.Id, b.Id);
        if (!now.Add(key) || before.Contains(key)) return;
        begun.Add(a.Id < b.Id ? new Begun(key, a.Obj, b.Obj) : new Begun(key, b.Obj, a.Obj));
    }

    /// <summary>
    /// Puts the contacts that began in the order of their bodies' ids. Jitter hands out its contacts in an order
    /// of its own that differs between runs, and contact handlers draw random numbers and change the game, so the
    /// order they run in must come from the scene alone.
    /// </summary>
    public void Order()
    {
        // Sorted as a span with one comparison made up front: sorting with a comparer wraps it in a new delegate at
        // every call.
        if (begun.Count > 1) CollectionsMarshal.AsSpan(begun).Sort(ByKey);
    }

    public void Clear()
    {
        now.Clear();
        before.Clear();
        begun.Clear();
    }

    private static readonly Comparison<Begun> ByKey = static (x, y) => x.Key.CompareTo(y.Key);
}
