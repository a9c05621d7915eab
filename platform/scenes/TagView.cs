namespace Rockfall.Platform.Scenes;

/// <summary>
/// The active objects carrying one tag, read from the tag index without allocating.
/// Objects added while enumerating are not visited; objects destroyed meanwhile are skipped.
/// </summary>
public readonly struct TagView
{
    private readonly List<SceneObject>? list;
    private readonly int count;

    internal TagView(List<SceneObject>? list)
    {
        this.list = list;
        count = list?.Count ?? 0;
    }

    public Enumerator GetEnumerator() => new(list, count);

    /// <summary>How many live, active objects carry the tag.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var _ in this) n++;
            return n;
        }
    }

    /// <summary>The first live, active object, or null.</summary>
    public SceneObject? First
    {
        get
        {
            foreach (var o in this) return o;
            return null;
        }
    }

    /// <summary>The last live, active object, or null.</summary>
    public SceneObject? Last
    {
        get
        {
            SceneObject? last = null;
            foreach (var o in this) last = o;
            return last;
        }
    }

    /// <summary>Copies the objects into a new list (for lists kept by the game, not per frame).</summary>
    public List<SceneObject> ToList()
    {
        var result = new List<SceneObject>();
        foreach (var o in this) result.Add(o);
        return result;
    }

    public struct Enumerator
    {
        private readonly List<SceneObject>? list;
        private readonly int count;
        private int i;

        internal Enumerator(List<SceneObject>? list, int count)
        {
            this.list = list;
            this.count = count;
            i = -1;
            Current = null!;
        }

        public SceneObject Current { get; private set; }

        public bool MoveNext()
        {
            if (list == null) return false;
            while (++i < count && i < list.Count)
            {
                var o = list[i];
                if (!o.IsDestroyed && o.ActiveInHierarchy)
                {
                    Current = o;
                    return true;
                }
            }
            return false;
        }
    }
}
