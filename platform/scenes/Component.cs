using System.Collections;
using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Input;
using Rockfall.Platform.Store;

namespace Rockfall.Platform.Scenes;

/// <summary>A piece of behaviour attached to a scene object; every entry point is optional.</summary>
public abstract class Component
{
    private SceneObject? obj;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject Obj => obj ?? throw new InvalidOperationException("component is not attached");

    internal void Bind(SceneObject owner) => obj = owner;

    /// <summary>False stops the per-frame, late and physics steps of this component.</summary>
    public bool Enabled { get; set; } = true;

    internal bool Created;
    internal bool Gone;
    /// <summary>Has had calls or sequences started since it came into the scene (a kept clone's are ended as it leaves).</summary>
    internal bool Timed;

    public Host Host => Obj.Host;
    public Scene Scene => Obj.Scene;
    public Time Time => Obj.Host.Time;
    public Prefs Prefs => Obj.Host.Prefs;
    public Rng Random => Obj.Host.Random;
    public Log Log => Obj.Host.Log;
    public InputState Input => Obj.Host.Input;

    public Vector3 Position { get => Obj.Position; set => Obj.Position = value; }

    // Entry points, all optional.
    /// <summary>Creation step: after the object was built or cloned, before its first frame.</summary>
    protected internal virtual void Create() { }
    /// <summary>Per-frame step.</summary>
    protected internal virtual void Frame() { }
    /// <summary>Late frame step, after every per-frame step.</summary>
    protected internal virtual void LateFrame() { }
    /// <summary>Fixed physics step.</summary>
    protected internal virtual void PhysicsStep() { }
    /// <summary>This object's collider began touching <paramref name="other"/>.</summary>
    protected internal virtual void Contact(SceneObject other) { }
    /// <summary>The object is being destroyed (end of frame).</summary>
    protected internal virtual void Destroyed() { }

    /// <summary>Engine hook: the object has entered a live scene (bodies, sources and widgets register here).</summary>
    protected internal virtual void Attached() { }
    /// <summary>Engine hook: the object is leaving the scene for good.</summary>
    protected internal virtual void Detached() { }
    /// <summary>Engine hook: this component is a fresh copy of <paramref name="source"/>, made by cloning.</summary>
    protected internal virtual void CopiedFrom(Component source) { }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>A component of type T on the same object, or null.</summary>
    public T? Get<T>() where T : class => Obj.Get<T>();

    // Delayed and repeating calls by method name, on game time.
    /// <summary>Calls the method <paramref name="method"/> of this component after <paramref name="delay"/> s of game time.</summary>
    public void Invoke(string method, float delay) => Host.Scheduler.Add(this, method, delay, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> s, then every <paramref name="interval"/> s.</summary>
    public void InvokeRepeating(string method, float delay, float interval) =>
        Host.Scheduler.Add(this, method, delay, Math.Max(interval, 0.0001f));

    /// <summary>Cancels this component's pending calls (of one method, or all when null).</summary>
    public void CancelInvoke(string? method = null) => Host.Scheduler.Cancel(this, method);

    /// <summary>True while a call of <paramref name="method"/> is pending.</summary>
    public bool IsInvoking(string method) => Host.Scheduler.IsPending(this, method);

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => Host.Sequences.Start(this, routine);

    public void StopSequences() => Host.Sequences.StopAll(this);

    /// <summary>Clones a template (see <see cref="Scene.Clone"/>).</summary>
    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Scene.Clone(template, position, rotation, parent);

    public void Destroy(SceneObject target, float delay = 0f) => Scene.Destroy(target, delay);

    /// <summary>Active objects carrying <paramref name="tag"/>, from the tag index.</summary>
    public TagView Tagged(string tag) => Scene.Tagged(tag);
}
