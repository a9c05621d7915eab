namespace Rockfall.Platform.Scenes;

/// <summary>Scene objects by tag; destroyed objects are dropped at the end of the frame, not during it.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> byTag = new();
    // The dictionary makes its view of the values on first use: made here with the index, not in a frame of play.
    private readonly Dictionary<string, List<SceneObject>>.ValueCollection lists;

    public TagIndex() => lists = byTag.Values;
    private bool dirty;

    public void Add(SceneObject o)
    {
        if (o.Tag.Length == 0) return;
        if (!byTag.TryGetValue(o.Tag, out var list)) byTag[o.Tag] = list = new List<SceneObject>();
        list.Add(o);
    }

    /// <summary>Makes room for <paramref name="more"/> objects of the tag beside the room there now.</summary>
    public void Reserve(string tag, int more)
    {
        if (tag.Length == 0) return;
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<SceneObject>();
        list.EnsureCapacity(list.Capacity + more);
    }

    public void Move(SceneObject o, string from, string to)
    {
        if (from.Length > 0 && byTag.TryGetValue(from, out var old)) old.Remove(o);
        if (to.Length == 0) return;
        if (!byTag.TryGetValue(to, out var list)) byTag[to] = list = new List<SceneObject>();
        list.Add(o);
    }

    public void MarkDirty() => dirty = true;

    public TagView View(string tag) => new(byTag.TryGetValue(tag, out var list) ? list : null);

    /// <summary>Drops destroyed objects from every list.</summary>
    public void Compact()
    {
        if (!dirty) return;
        dirty = false;
        foreach (var list in lists) list.RemoveAll(static o => o.IsDestroyed);
    }
}
