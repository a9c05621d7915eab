using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Platform.Anim;

/// <summary>
/// Named boolean parameters and triggers on an object; the scene binds small animations to them.
/// A bool's animations start when it changes to the bound value, a trigger's start each time it is set, and idle
/// animations run from the start. By default they run on real time, so menus move while the game is frozen; they
/// pause while the object is hidden.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Runs on real time (true) or on game time, stopping while frozen (false).</summary>
    public bool UnscaledTime = true;
    /// <summary>Playback speed multiplier.</summary>
    public float Speed = 1f;

    private Dictionary<string, bool> bools = new();
    private HashSet<string> triggers = new();
    private List<Binding> bindings = new();
    private List<Running> running = new();
    private List<Pose> poses = new();
    private List<(Action<SceneObject> done, SceneObject target)> finished = new();
    private bool live;

    internal readonly record struct Binding(string Parameter, Kind Kind, Tween Tween);

    internal enum Kind { WhenTrue, WhenFalse, Trigger, Idle }

    internal struct Running
    {
        public Tween Tween;
        public SceneObject Target;
        public float Elapsed;
        public Vector3 From;
        public bool Started;
        public bool Idle;
        public bool Ended;
    }

    // Where a 3D object rested when first animated, and the channel values laid on top of that.
    internal sealed class Pose
    {
        public SceneObject Target = null!;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public Vector3 Offset;
        public float Scale = 1f;
        public float Angle;
    }

    // ---- parameters --------------------------------------------------------------------------------------

    /// <summary>Sets a bool; a change to a bound value starts its animations.</summary>
    public void SetBool(string name, bool value)
    {
        var had = bools.TryGetValue(name, out var old);
        bools[name] = value;
        if (had ? old == value : !value) return;
        StartBound(name, value ? Kind.WhenTrue : Kind.WhenFalse);
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Fires a trigger: its animations start once. A trigger with nothing bound stays set until reset.</summary>
    public void SetTrigger(string name)
    {
        if (!StartBound(name, Kind.Trigger)) triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>True when a trigger was set with no animation bound to it and not reset since.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    // ---- bindings ----------------------------------------------------------------------------------------

    /// <summary>Plays <paramref name="tweens"/> whenever the bool <paramref name="name"/> changes to <paramref name="value"/>.</summary>
    public Animator OnBool(string name, bool value, params Tween[] tweens)
    {
        foreach (var t in tweens) bindings.Add(new Binding(name, value ? Kind.WhenTrue : Kind.WhenFalse, t));
        return this;
    }

    /// <summary>Plays <paramref name="tweens"/> each time the trigger <paramref name="name"/> is set.</summary>
    public Animator OnTrigger(string name, params Tween[] tweens)
    {
        foreach (var t in tweens) bindings.Add(new Binding(name, Kind.Trigger, t));
        if (triggers.Remove(name)) StartBound(name, Kind.Trigger);
        return this;
    }

    /// <summary>Runs <paramref name="tweens"/> for as long as the animator lives (pulses, bobbing, spinning).</summary>
    public Animator Idle(params Tween[] tweens)
    {
        foreach (var t in tweens)
        {
            bindings.Add(new Binding("", Kind.Idle, t));
            if (live) Start(t, idle: true);
        }
        return this;
    }

    /// <summary>Starts a tween now, outside any parameter.</summary>
    public void Play(Tween tween) => Start(tween, idle: false);

    /// <summary>True while an animation that plays once (not an idle one) is under way.</summary>
    public bool IsAnimating
    {
        get
        {
            foreach (var r in running)
                if (!r.Idle && !r.Ended) return true;
            return false;
        }
    }

    /// <summary>Stops every animation where it stands (idle ones too).</summary>
    public void StopAll() => running.Clear();

    private bool StartBound(string name, Kind kind)
    {
        var any = false;
        foreach (var b in bindings)
        {
            if (b.Kind != kind || b.Parameter != name) continue;
            Start(b.Tween, idle: false);
            any = true;
        }
        return any;
    }

    private void Start(Tween t, bool idle)
    {
        var target = t.Target == null ? Obj : Obj.Find(t.Target);
        if (target == null)
        {
            Log.Warn("animation target " + t.Target + " not found under " + Obj.Path);
            return;
        }
        // A new animation of a channel takes over from the one under way; idle ones carry on beneath it.
        if (!idle)
        {
            for (var i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (!r.Idle && r.Tween.Channel == t.Channel && ReferenceEquals(r.Target, target))
                {
                    r.Ended = true;
                    running[i] = r;
                }
            }
        }
        running.Add(new Running { Tween = t, Target = target, Idle = idle });
    }

    // ---- engine ------------------------------------------------------------------------------------------

    protected internal override void Attached()
    {
        live = true;
        AnimatorSystem.Register(Host, this);
        foreach (var b in bindings)
            if (b.Kind == Kind.Idle) Start(b.Tween, idle: true);
    }

    protected internal override void Detached()
    {
        live = false;
        AnimatorSystem.Unregister(Host, this);
    }

    // A copy keeps the bindings and the parameter values but none of the running state.
    protected internal override void CopiedFrom(Component source)
    {
        var s = (Animator)source;
        bools = new Dictionary<string, bool>(s.bools);
        triggers = new HashSet<string>(s.triggers);
        bindings = new List<Binding>(s.bindings);
        running = new List<Running>();
        poses = new List<Pose>();
        finished = new List<(Action<SceneObject>, SceneObject)>();
        live = false;
    }

    /// <summary>Advances every animation by this frame's step. Idle ones are applied first so a fired one wins its channel.</summary>
    internal void Advance()
    {
        if (!Enabled || !Obj.ActiveInHierarchy || running.Count == 0) return;
        var dt = (UnscaledTime ? Time.UnscaledDelta : Time.Delta) * (float.IsFinite(Speed) ? MathF.Max(Speed, 0f) : 0f);

        for (var pass = 0; pass < 2; pass++)
        {
            var idlePass = pass == 0;
            for (var i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (r.Ended || r.Idle != idlePass) continue;
                if (r.Target.IsDestroyed)
                {
                    r.Ended = true;
                    running[i] = r;
                    continue;
                }
                r.Elapsed += dt;
                var t = r.Tween;
                if (r.Elapsed < t.Delay)
                {
                    running[i] = r;
                    continue;
                }
                if (!r.Started)
                {
                    r.Started = true;
                    r.From = t.From ?? Read(r.Target, t.Channel);
                }
                var k = t.Progress(r.Elapsed - t.Delay, out var done);
                Write(r.Target, t, r.From + (t.To - r.From) * k);
                if (done)
                {
                    r.Ended = true;
                    if (t.Done != null) finished.Add((t.Done, r.Target));
                }
                running[i] = r;
            }
        }

        running.RemoveAll(static r => r.Ended);
        if (finished.Count == 0) return;
        // Completion handlers may start new animations, so they run once the list is settled.
        for (var i = 0; i < finished.Count; i++) finished[i].done(finished[i].target);
        finished.Clear();
    }

    private Vector3 Read(SceneObject target, TweenChannel channel)
    {
        if (target.Get<UiRect>() is { } ui)
        {
            return channel switch
            {
                TweenChannel.Offset => new Vector3(ui.Shift, 0f),
                TweenChannel.Scale => new Vector3(ui.Scale),
                TweenChannel.Angle => new Vector3(ui.Angle, 0f, 0f),
                _ => new Vector3(ui.Alpha, 0f, 0f),
            };
        }
        var pose = PoseOf(target);
        return channel switch
        {
            TweenChannel.Offset => pose.Offset,
            TweenChannel.Scale => new Vector3(pose.Scale),
            TweenChannel.Angle => new Vector3(pose.Angle, 0f, 0f),
            _ => Vector3.One,
        };
    }

    private void Write(SceneObject target, Tween t, Vector3 v)
    {
        if (target.Get<UiRect>() is { } ui)
        {
            switch (t.Channel)
            {
                case TweenChannel.Offset: ui.Shift = new Vector2(v.X, v.Y); break;
                case TweenChannel.Scale: ui.Scale = v.X; break;
                case TweenChannel.Angle: ui.Angle = v.X; break;
                default: ui.Alpha = v.X; break;
            }
            return;
        }
        var pose = PoseOf(target);
        switch (t.Channel)
        {
            case TweenChannel.Offset:
                pose.Offset = v;
                target.LocalPosition = pose.RestPosition + v;
                break;
            case TweenChannel.Scale:
                pose.Scale = v.X;
                target.LocalScale = pose.RestScale * v.X;
                break;
            case TweenChannel.Angle:
                pose.Angle = v.X;
                target.LocalRotation = Quaternion.Normalize(pose.RestRotation * Quaternion.CreateFromAxisAngle(t.Axis, v.X * Rot.Deg2Rad));
                break;
        }
    }

    private Pose PoseOf(SceneObject target)
    {
        foreach (var p in poses)
            if (ReferenceEquals(p.Target, target)) return p;
        var pose = new Pose
        {
            Target = target,
            RestPosition = target.LocalPosition,
            RestRotation = target.LocalRotation,
            RestScale = target.LocalScale,
        };
        poses.Add(pose);
        return pose;
    }
}
