namespace Rockfall.Platform.Scenes;

/// <summary>
/// Scene objects by name, each name's objects in the order they entered the scene, so that finding a control or an
/// object by name costs no walk of the whole scene. Destroyed objects are dropped at the end of the frame.
/// </summary>
internal sealed class NameIndex
{
    private sealed class Bucket
    {
        public readonly List<SceneObject> Objects = new();
        public bool HasDestroyed;
    }

    private static readonly List<SceneObject> None = new();
    private readonly Dictionary<string, Bucket> byName = new(StringComparer.Ordinal);
    private readonly List<Bucket> withDestroyed = new();
    private long entered;

    /// <summary>An object entering the scene goes after every object already there.</summary>
    public void Add(SceneObject o)
    {
        o.EnterOrder = ++entered;
        BucketOf(o.Name).Objects.Add(o);
    }

    /// <summary>Makes room for <paramref name="more"/> objects of the name beside the room there now.</summary>
    public void Reserve(string name, int more)
    {
        var list = BucketOf(name).Objects;
        list.EnsureCapacity(list.Capacity + more);
        withDestroyed.EnsureCapacity(byName.Count);
    }

    /// <summary>A renamed object moves to its new name's list, in its place by the order it entered the scene.</summary>
    public void Rename(SceneObject o, string from, string to)
    {
        if (byName.TryGetValue(from, out var old)) old.Objects.Remove(o);
        var list = BucketOf(to).Objects;
        var at = list.Count;
        while (at > 0 && list[at - 1].EnterOrder > o.EnterOrder) at--;
        list.Insert(at, o);
        if (o.IsDestroyed) Destroyed(o);
    }

    /// <summary>Notes that a destroyed object is to leave its list at the next <see cref="Compact"/>.</summary>
    public void Destroyed(SceneObject o)
    {
        if (!byName.TryGetValue(o.Name, out var bucket) || bucket.HasDestroyed) return;
        bucket.HasDestroyed = true;
        withDestroyed.Add(bucket);
    }

    /// <summary>The objects named <paramref name="name"/>, in scene order; destroyed ones stay until the frame ends.</summary>
    public List<SceneObject> Named(string name) => byName.TryGetValue(name, out var bucket) ? bucket.Objects : None;

    /// <summary>Drops destroyed objects from the lists that hold any.</summary>
    public void Compact()
    {
        for (var i = 0; i < withDestroyed.Count; i++)
        {
            var bucket = withDestroyed[i];
            bucket.HasDestroyed = false;
            bucket.Objects.RemoveAll(static o => o.IsDestroyed);
        }
        withDestroyed.Clear();
    }

    private Bucket BucketOf(string name)
    {
        if (!byName.TryGetValue(name, out var bucket)) byName[name] = bucket = new Bucket();
        return bucket;
    }
}
