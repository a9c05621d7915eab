namespace Rockfall.Platform;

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
    private readonly List<(SceneObject a, SceneObject b)> begun = new();

    /// <summary>The contacts that began at this step, in the order they were found.</summary>
    public List<(SceneObject a, SceneObject b)> Begun => begun;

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
        if (now.Add(key) && !before.Contains(key)) begun.Add((a.Obj, b.Obj));
    }

    public void Clear()
    {
        now.Clear();
        before.Clear();
        begun.Clear();
    }
}
