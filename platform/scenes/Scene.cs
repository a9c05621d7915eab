using System.Numerics;

namespace Rockfall.Platform.Scenes;

/// <summary>A loaded scene: its objects, its templates, the tag index and the pending creations and destructions.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = new();
    private readonly List<SceneObject> templates = new();
    private readonly List<Component> pendingCreate = new();
    private readonly List<Component> creating = new();
    private readonly List<(SceneObject obj, double due)> delayedDestroy = new();
    private readonly List<SceneObject> destroyedThisFrame = new();
    private readonly List<SceneObject> destroying = new();
    internal readonly TagIndex Index = new();
    internal readonly NameIndex Names = new();

    // Live components by the stepped entry point they define, in the order they entered the scene, walked by the
    // frame loop. A component that defines none of them is in none of these lists.
    internal readonly List<Component> framed = new();
    internal readonly List<Component> lateFramed = new();
    internal readonly List<Component> physicsStepped = new();

    internal Scene(Host host, string name)
    {
        Host = host;
        Name = name;
    }

    public Host Host { get; }
    public string Name { get; }
    internal bool Unloaded;

    /// <summary>Every object in the scene (top level and below), in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Creates an object in the scene, or a template child when <paramref name="parent"/> is a template.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var template = parent?.IsTemplate ?? false;
        var o = new SceneObject(this, name, template);
        if (parent != null) o.SetParent(parent, keepWorld: false);
        if (!template) Enter(o);
        else templates.Add(o);
        return o;
    }

    /// <summary>Creates a template: an object kept out of the scene until it is cloned.</summary>
    public SceneObject Template(string name)
    {
        var o = new SceneObject(this, name, template: true);
        templates.Add(o);
        return o;
    }

    /// <summary>An object of the scene by name (first found), or null.</summary>
    public SceneObject? Find(string name)
    {
        var named = Names.Named(name);
        for (var i = 0; i < named.Count; i++)
            if (!named[i].IsDestroyed) return named[i];
        return null;
    }

    /// <summary>The objects of the scene with the given name, in creation order; destroyed ones may stay till the frame ends.</summary>
    internal IReadOnlyList<SceneObject> Named(string name) => Names.Named(name);

    public TagView Tagged(string tag) => Index.View(tag);

    private void Enter(SceneObject o)
    {
        o.InScene = true;
        objects.Add(o);
        Index.Add(o);
        Names.Add(o);
        foreach (var c in o.components) Enter(c);
    }

    internal void Enter(Component c)
    {
        var steps = ComponentTable.StepsOf(c);
        if ((steps & ComponentSteps.Frame) != 0) framed.Add(c);
        if ((steps & ComponentSteps.LateFrame) != 0) lateFramed.Add(c);
        if ((steps & ComponentSteps.PhysicsStep) != 0) physicsStepped.Add(c);
        c.Attached();
        pendingCreate.Add(c);
    }

    /// <summary>
    /// Clones a template (or a live object) with its children and components at a world position and rotation,
    /// optionally under a parent. References inside the copied hierarchy point to the copies.
    /// The copies' creation steps run after this call returns, before their first frame.
    /// </summary>
    public SceneObject Clone(SceneObject source, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        if (source.Reusable && source.IsTemplate) return CloneReusable(source, position, rotation, parent);
        // The scratch of a clone is reused from call to call; a clone made from inside another one gets its own.
        var outer = cloning++ == 0;
        var map = outer ? cloneMap : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = outer ? clonePairs : new List<(Component copy, Component src)>();
        try
        {
            var root = CopyTree(source, parent, map, pairs);
            root.Position = position;
            root.Rotation = rotation;
            foreach (var (copy, src) in pairs)
            {
                Remap(copy, map);
                copy.CopiedFrom(src);
            }
            EnterTree(root);
            return root;
        }
        finally
        {
            cloning--;
            map.Clear();
            pairs.Clear();
        }
    }

    private readonly Dictionary<object, object> cloneMap = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component copy, Component src)> clonePairs = new();
    private int cloning;

    // Destroyed clones of reusable templates, ready to be handed out again, and those that went this frame.
    // First gone, first used again: clones then lie in memory in about the order the frame walks them.
    private readonly Dictionary<SceneObject, Queue<CloneRecord>> reusable = new(ReferenceEqualityComparer.Instance);
    private readonly List<CloneRecord> released = new();

    // Clones made of each reusable template in this scene, in use or waiting.
    private readonly Dictionary<SceneObject, int> madeOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Makes clones of a reusable template ahead of use, until <paramref name="count"/> of them exist in this scene,
    /// with their physics records: the first <paramref name="count"/> in play at once then cost nothing to clone.
    /// Meant for a level's start, where objects made by the hundred in play would otherwise be made one by one.
    /// </summary>
    public void Prewarm(SceneObject template, int count)
    {
        if (!template.Reusable || !template.IsTemplate)
            throw new ArgumentException(template.Name + " is not a reusable template", nameof(template));
        var made = madeOf.GetValueOrDefault(template);
        if (made >= count) return;
        if (!reusable.TryGetValue(template, out var waiting)) reusable[template] = waiting = new Queue<CloneRecord>(count);
        else waiting.EnsureCapacity(count);
        var more = count - made;
        CloneRecord? last = null;
        for (; made < count; made++)
        {
            var record = last = new CloneRecord(template);
            record.Root = CopyTree(template, null, record.Map, record.Components, record);
            foreach (var (copy, _) in record.Objects) copy.IsDestroyed = true;
            foreach (var (copy, _) in record.Components) copy.Gone = true;
            waiting.Enqueue(record);
        }
        madeOf[template] = made;
        Host.Reserve(this, last!.Root, more);
        Reserve(last, more);
    }

    /// <summary>
    /// Room in the scene's lists and indexes for <paramref name="more"/> clones like <paramref name="record"/>'s in
    /// play at once (or arriving or leaving in one frame), so their coming does not grow them one doubling at a time
    /// during play.
    /// </summary>
    // Room asked for so far by this scene's prewarmed clones, list by list: each call adds to what the ones before
    // it asked for.
    private int roomObjects, roomTimed, roomFramed, roomLate, roomPhysics, roomCreated, roomDestroyed, roomReleased;

    private void Reserve(CloneRecord record, int more)
    {
        int frames = 0, lates = 0, physics = 0;
        foreach (var (copy, _) in record.Components)
        {
            var steps = ComponentTable.StepsOf(copy);
            if ((steps & ComponentSteps.Frame) != 0) frames++;
            if ((steps & ComponentSteps.LateFrame) != 0) lates++;
            if ((steps & ComponentSteps.PhysicsStep) != 0) physics++;
        }
        roomObjects += more * record.Objects.Count;
        roomTimed += more;
        roomFramed += more * frames;
        roomLate += more * lates;
        roomPhysics += more * physics;
        roomCreated += more * record.Components.Count;
        roomDestroyed += more * record.Objects.Count;
        roomReleased += more;
        objects.EnsureCapacity(objects.Count + roomObjects);
        delayedDestroy.EnsureCapacity(delayedDestroy.Count + roomTimed);
        framed.EnsureCapacity(framed.Count + roomFramed);
        lateFramed.EnsureCapacity(lateFramed.Count + roomLate);
        physicsStepped.EnsureCapacity(physicsStepped.Count + roomPhysics);
        pendingCreate.EnsureCapacity(pendingCreate.Count + roomCreated);
        creating.EnsureCapacity(pendingCreate.Capacity);
        destroyedThisFrame.EnsureCapacity(destroyedThisFrame.Count + roomDestroyed);
        destroying.EnsureCapacity(destroyedThisFrame.Capacity);
        released.EnsureCapacity(released.Count + roomReleased);
        foreach (var (copy, _) in record.Objects)
        {
            Index.Reserve(copy.Tag, more);
            Names.Reserve(copy.Name, more);
        }
    }

    private SceneObject CloneReusable(SceneObject source, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        if (reusable.TryGetValue(source, out var waiting) && waiting.Count > 0)
        {
            var kept = waiting.Dequeue();
            foreach (var (copy, src) in kept.Objects)
                copy.Revive(src, copy == kept.Root ? parent : (SceneObject)kept.Map[src.Parent!], kept.Map);
            parent?.children.Add(kept.Root);
            kept.Root.Position = position;
            kept.Root.Rotation = rotation;
            foreach (var (copy, src) in kept.Components)
            {
                ComponentTable.CopyFields(src, copy);
                copy.Enabled = src.Enabled;
                copy.Created = false;
                copy.Gone = false;
                Remap(copy, kept.Map);
                copy.CopiedFrom(src);
            }
            EnterTree(kept.Root);
            return kept.Root;
        }

        madeOf[source] = madeOf.GetValueOrDefault(source) + 1;
        var record = new CloneRecord(source);
        var root = CopyTree(source, parent, record.Map, record.Components, record);
        record.Root = root;
        root.Position = position;
        root.Rotation = rotation;
        foreach (var (copy, src) in record.Components)
        {
            Remap(copy, record.Map);
            copy.CopiedFrom(src);
        }
        EnterTree(root);
        return root;
    }

    private SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, CloneRecord? record = null)
    {
        var o = new SceneObject(this, src.Name, template: false);
        if (record != null)
        {
            o.Record = record;
            record.Objects.Add((o, src));
        }
        o.Tag = src.Tag;
        o.SetActive(src.ActiveSelf);
        if (parent != null) o.SetParent(parent, keepWorld: false);
        o.LocalPosition = src.LocalPosition;
        o.LocalRotation = src.LocalRotation;
        o.LocalScale = src.LocalScale;
        map[src] = o;
        foreach (var c in src.components)
        {
            var copy = c.CloneShallow();
            copy.Bind(o);
            copy.Created = false;
            copy.Gone = false;
            o.components.Add(copy);
            map[c] = copy;
            pairs.Add((copy, c));
        }
        foreach (var child in src.children) CopyTree(child, o, map, pairs, record);
        return o;
    }

    private void EnterTree(SceneObject o)
    {
        o.InScene = true;
        objects.Add(o);
        Index.Add(o);
        Names.Add(o);
        foreach (var c in o.components) Enter(c);
        foreach (var child in o.children) EnterTree(child);
    }

    // The component's references to objects and components of the copied hierarchy (alone, or in arrays and lists)
    // are pointed at their copies; references elsewhere stay as they are.
    private static void Remap(Component c, Dictionary<object, object> map) => ComponentTable.Remap(c, map);

    /// <summary>Destroys an object and its children now (gone from tag lookups at once), or after a game-time delay.</summary>
    public void Destroy(SceneObject o, float delay = 0f)
    {
        if (o.IsTemplate || o.IsDestroyed) return;
        if (delay > 0f)
        {
            delayedDestroy.Add((o, Host.Time.GameTime + delay));
            return;
        }
        MarkDestroyed(o);
    }

    private void MarkDestroyed(SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.IsDestroyed = true;
        Index.MarkDirty();
        Names.Destroyed(o);
        destroyedThisFrame.Add(o);
        foreach (var c in o.components) c.Gone = true;
        foreach (var child in o.children) MarkDestroyed(child);
    }

    /// <summary>Runs the creation steps of everything cloned or added since the last call.</summary>
    internal void RunCreations()
    {
        while (pendingCreate.Count > 0)
        {
            creating.Clear();
            creating.AddRange(pendingCreate);
            pendingCreate.Clear();
            foreach (var c in creating)
            {
                if (c.Gone || c.Created) continue;
                c.Created = true;
                c.Create();
            }
        }
    }

    /// <summary>Due delayed destructions, then the destroyed steps, then removal.</summary>
    internal void RunDestructions()
    {
        var now = Host.Time.GameTime;
        // A due entry stays in the list until the sweep of destroyed objects below takes it out with the others: taken
        // out one by one here, each moved every later entry (thousands of projectiles wait for their end there).
        for (var i = delayedDestroy.Count - 1; i >= 0; i--)
            if (delayedDestroy[i].due <= now) MarkDestroyed(delayedDestroy[i].obj);
        while (destroyedThisFrame.Count > 0)
        {
            destroying.Clear();
            destroying.AddRange(destroyedThisFrame);
            destroyedThisFrame.Clear();
            foreach (var o in destroying)
                foreach (var c in o.components)
                    if (c.Created) c.Destroyed();
            foreach (var o in destroying)
            {
                foreach (var c in o.components) c.Detached();
                o.InScene = false;
                if (o.Parent is { IsDestroyed: false } p) p.children.Remove(o);
                if (o.Record is { } record)
                {
                    if (record.Root == o) released.Add(record);
                    else if (!record.Root.IsDestroyed) record.Broken = true;
                }
            }
        }
        if (destroying.Count > 0)
        {
            objects.RemoveAll(static o => o.IsDestroyed);
            framed.RemoveAll(static c => c.Gone);
            lateFramed.RemoveAll(static c => c.Gone);
            physicsStepped.RemoveAll(static c => c.Gone);
            delayedDestroy.RemoveAll(static d => d.obj.IsDestroyed);
            destroying.Clear();
        }
        Index.Compact();
        Names.Compact();
        if (released.Count > 0) KeepReleased();
    }

    /// <summary>Destroyed clones of reusable templates wait to be cloned again, their calls and sequences ended.</summary>
    private void KeepReleased()
    {
        foreach (var record in released)
        {
            if (record.Broken) continue;
            var whole = true;
            foreach (var (copy, _) in record.Objects) whole &= copy.IsDestroyed;
            if (!whole) continue;
            foreach (var (copy, _) in record.Components)
            {
                // Most never start one (a projectile, a spark): asking the scheduler about each was a walk of all
                // its calls for every component of every clone kept.
                if (!copy.Timed) continue;
                copy.Timed = false;
                Host.Scheduler.Cancel(copy, null);
                Host.Sequences.StopAll(copy);
            }
            if (!reusable.TryGetValue(record.Template, out var waiting)) reusable[record.Template] = waiting = new Queue<CloneRecord>();
            waiting.Enqueue(record);
        }
        released.Clear();
    }

    /// <summary>Destroys every object (scene unload): all destroyed steps run.</summary>
    internal void UnloadAll()
    {
        foreach (var o in objects) MarkDestroyed(o);
        delayedDestroy.Clear();
        RunDestructions();
        Unloaded = true;
    }
}
