using System.Numerics;
using Rockfall.Platform.Core;

namespace Rockfall.Platform.Scenes;

/// <summary>An object of a scene (or of a template): name, tag, active flag, transform, children and components.</summary>
public sealed class SceneObject
{
    private string tag = "";
    private string name;
    private SceneObject? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;

    internal readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();

    internal SceneObject(Scene scene, string name, bool template)
    {
        Scene = scene;
        this.name = name;
        IsTemplate = template;
    }

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            var old = name;
            name = value;
            if (InScene) Scene.Names.Rename(this, old, value);
        }
    }
    public Scene Scene { get; }
    public Host Host => Scene.Host;

    /// <summary>True for a template (not in the scene until cloned).</summary>
    public bool IsTemplate { get; }

    /// <summary>True once destroyed: gone from tag lookups, removed at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// On a template: its clones, once destroyed, are kept and handed out again by later clones of it, so that
    /// objects cloned by the hundred (projectiles, sparks) cost no new memory. A reference kept to a destroyed clone
    /// may then see it come back as a new one.
    /// </summary>
    public bool Reusable { get; set; }

    /// <summary>The record of the reusable clone this object belongs to, or null.</summary>
    internal CloneRecord? Record;

    /// <summary>Bumped whenever the transform is set from outside the physics layer.</summary>
    internal int TransformVersion;

    internal bool InScene;

    /// <summary>When the object entered the scene, counted from the scene's start: orders objects of one name.</summary>
    internal long EnterOrder;

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            if (InScene) Scene.Index.Move(this, tag, value);
            tag = value;
        }
    }

    public bool CompareTag(string t) => tag == t;

    // Hierarchy

    public SceneObject? Parent => parent;
    public ReadOnlyItems<SceneObject> Children => new(children);
    public ReadOnlyItems<Component> Components => new(components);

    /// <summary>Moves the object under a new parent (or to the top level), keeping its world placement.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        var world = WorldMatrix;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorld) SetWorldMatrix(world);
        TransformVersion++;
    }

    /// <summary>A direct or deeper child with the given name, or null.</summary>
    public SceneObject? Find(string childName)
    {
        foreach (var c in children)
        {
            if (c.Name == childName) return c;
            var deeper = c.Find(childName);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>The path of names from the top level, joined by '/'.</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    /// <summary>A destroyed object of a reusable clone takes up its original's values again, to be cloned anew.</summary>
    internal void Revive(SceneObject src, SceneObject? newParent, Dictionary<object, object> map)
    {
        IsDestroyed = false;
        Name = src.Name;
        tag = src.tag;
        activeSelf = src.activeSelf;
        if (parent != newParent)
        {
            parent?.children.Remove(this);
            parent = newParent;
        }
        children.Clear();
        foreach (var c in src.children) children.Add((SceneObject)map[c]);
        components.Clear();
        foreach (var c in src.components) components.Add((Component)map[c]);
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
        TransformVersion++;
    }

    // Active state

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (!o.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active) => activeSelf = active;

    // Transform

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; TransformVersion++; } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = value; TransformVersion++; } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; TransformVersion++; } }

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
            return parent == null ? m : m * parent.WorldMatrix;
        }
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.WorldMatrix);
        set
        {
            if (parent == null) localPosition = value;
            else if (Matrix4x4.Invert(parent.WorldMatrix, out var inv)) localPosition = Vector3.Transform(value, inv);
            TransformVersion++;
        }
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set
        {
            localRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            TransformVersion++;
        }
    }

    /// <summary>The product of the local scales up the hierarchy (ignores rotation skew).</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    /// <summary>Rotates by Euler angles (degrees) about the object's own axes.</summary>
    public void RotateLocal(float x, float y, float z) =>
        LocalRotation = Quaternion.Normalize(localRotation * Rot.Euler(x, y, z));

    internal void SetWorldMatrix(Matrix4x4 world)
    {
        var local = world;
        if (parent != null && Matrix4x4.Invert(parent.WorldMatrix, out var inv)) local = world * inv;
        if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
        {
            localScale = s;
            localRotation = r;
            localPosition = t;
        }
    }

    // Components

    /// <summary>Adds a component of type T and returns it.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Adds the given component and returns it.</summary>
    public T Add<T>(T component) where T : Component
    {
        component.Bind(this);
        components.Add(component);
        if (InScene) Scene.Enter(component);
        return component;
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of type T on this object or below it, or null.</summary>
    public T? GetInChildren<T>() where T : class
    {
        var own = Get<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var found = c.GetInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Creates a child object (a template child when this is a template).</summary>
    public SceneObject CreateChild(string name) => Scene.Create(name, this);

    public override string ToString() => Name;
}
