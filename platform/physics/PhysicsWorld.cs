using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rockfall.Platform.Scenes;
using static Rockfall.Platform.Physics.Overlap;

namespace Rockfall.Platform.Physics;

/// <summary>
/// The host's physics: bodies and colliders stepped at a fixed rate on Jitter2, contacts sent to the components.
/// </summary>
/// <remarks>
/// Jitter moves the dynamic bodies and makes their contacts. Two kinds of contact it does not make are found here:
/// report-only colliders (projectiles) against every pushing collider, and kinematic bodies against kinematic or fixed
/// ones (one placed every frame against one placed every step). Report-only colliders are never Jitter shapes, so
/// hundreds of them cost a box test each against the few bodies they can hit.
/// </remarks>
public sealed class PhysicsWorld : ISubsystem
{
    void ISubsystem.FixedStep(float dt) => Step(dt);
    void ISubsystem.FrameEnd() => EndFrame();
    void ISubsystem.SceneUnloaded() => EndFrame();
    void ISubsystem.Reserve(Scene scene, SceneObject clone, int count) => Reserve(scene, clone, count);

    /// <summary>The smallest mass a dynamic body is given.</summary>
    public const float MinMass = 1e-5f;

    private readonly Host host;
    private readonly World world;
    private readonly List<BodyState> states = new();
    private readonly List<Body> pendingBodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<BodyState> leaving = new();
    private readonly List<ColliderState> leavingColliders = new();
    // Records of the bodies and colliders of reusable clones that left, for the clones handed out after them
    // (projectiles by the hundred). First gone, first used again, as the scene hands out its clones: a clone that comes
    // back then mostly finds its own records, made beside it in memory.
    private readonly Queue<BodyState> spareBodies = new();
    private readonly Queue<ColliderState> spareColliders = new();
    // Jitter bodies and plain shapes of reusable clones that left, kept in the world to be handed to later ones:
    // Jitter has no call to put a removed body back, and a new body, its shapes and its contact lists are several
    // allocations at every pooled object that comes back. A kept body has no shapes and is fixed, so nothing meets it
    // and the step passes it by. Handed out first kept, first used, so a run's order comes from the scene alone.
    private readonly Queue<RigidBody> parkedBodies = new();
    private readonly Queue<RigidBodyShape>[] parkedShapes = { new(), new(), new() };
    private readonly IgnoredPairs ignored = new();
    private readonly ContactRules rules = new();
    private readonly ContactPresence presence = new();
    // This step's contact search: every taking part collider's bounds, report-only and pushing ones apart, the
    // kinematic pushing ones once more; and the records with a Jitter body, the only ones the steps after the
    // world step need to visit.
    private PlacedBox[] reporting = new PlacedBox[64];
    private PlacedBox[] pushing = new PlacedBox[16];
    private PlacedBox[] placed = new PlacedBox[8];
    private int reportingCount, pushingCount, placedCount;
    private int[] reach = new int[16];
    private readonly List<BodyState> inJitter = new();
    private readonly Action<Arbiter> onBeginCollide;
    private readonly PairTable pairs;
    private Vector3 gravity = new(0, -9.81f, 0);
    private int nextId = 1;
    private bool stepping;

    internal PhysicsWorld(Host host)
    {
        this.host = host;
        // Sleeping bodies would miss shapes resized or fixed bodies moved under them; the scenes are small.
        // Contacts solved in an order of their own rather than the order Jitter happened to make them in, so the
        // same input gives the same run to the bit.
        world = new World { AllowDeactivation = false, Gravity = ToJ(gravity), SolveMode = SolveMode.Deterministic };
        world.BroadPhaseFilter = new PairFilter(ignored, rules);
        pairs = new PairTable(world.DynamicTree);
        onBeginCollide = OnBeginCollide;
    }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = ToJ(value);
        }
    }

    private PhysicsStats stats;

    /// <summary>Counts and timings of the last step, for benchmarks and diagnostics.</summary>
    public PhysicsStats Stats => stats;

    /// <summary>Times a body the solver had lost (its state not a number) was put back, since the world was made.</summary>
    public long LostBodies { get; private set; }

    /// <summary>Collider pairs ignored now.</summary>
    internal int IgnoredPairCount => ignored.Count;

    // ---- registration (components entering and leaving the scene) ----

    internal void Register(Body body) => pendingBodies.Add(body);

    internal void Unregister(Body body)
    {
        if (body.Native is not BodyState s)
        {
            pendingBodies.Remove(body);
            return;
        }
        body.Native = null;
        foreach (var cs in s.Colliders)
        {
            cs.Owner = null;
            // A collider that stays finds its new owner (a body higher up, or none) at the next step.
            if (!cs.Removed && !cs.Collider.Gone) pendingColliders.Add(cs.Collider);
        }
        s.Colliders.Clear();
        RemoveState(s);
    }

    internal void Register(Collider collider)
    {
        var cs = collider.Obj.Record != null && spareColliders.Count > 0 ? spareColliders.Dequeue() : new ColliderState();
        cs.Begin(nextId++, collider);
        collider.Native = cs;
        pendingColliders.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.Native is not ColliderState cs) return;
        collider.Native = null;
        cs.Removed = true;
        ignored.Drop(cs);
        leavingColliders.Add(cs);
        var owner = cs.Owner;
        cs.Owner = null;
        if (owner == null || owner.Removed) return;
        owner.Colliders.Remove(cs);
        owner.Dirty = true;
        if (owner.Body == null && owner.Colliders.Count == 0) RemoveState(owner);
        // An owner that stays, dirty now, is made afresh before the next world step: the shape that stood for this
        // record leaves the world before anything can meet it.
    }

    /// <summary>A record for a body (or bodiless object): one kept from a reusable clone that left, if the object is one too.</summary>
    private BodyState RentState(SceneObject obj, Body? body)
    {
        var s = obj.Record != null && spareBodies.Count > 0 ? spareBodies.Dequeue() : new BodyState();
        s.Begin(nextId++, obj, body);
        return s;
    }

    private void AddState(BodyState s)
    {
        s.Index = states.Count;
        states.Add(s);
    }

    private void RemoveState(BodyState s)
    {
        if (s.Removed) return;
        s.Removed = true;
        var last = states[^1];
        states[s.Index] = last;
        last.Index = s.Index;
        states.RemoveAt(states.Count - 1);
        s.Index = -1;
        leaving.Add(s);
    }

    /// <summary>Gives new bodies and colliders their records and every collider its owner.</summary>
    private void Sync()
    {
        if (pendingBodies.Count > 0)
        {
            for (var i = 0; i < pendingBodies.Count; i++)
            {
                var body = pendingBodies[i];
                if (body.Gone || body.Native != null) continue;
                var s = RentState(body.Obj, body);
                body.Native = s;
                AddState(s);
                Adopt(body.Obj, s);
            }
            pendingBodies.Clear();
        }
        if (pendingColliders.Count > 0)
        {
            for (var i = 0; i < pendingColliders.Count; i++)
            {
                var c = pendingColliders[i];
                if (c.Gone || c.Native is not ColliderState cs || cs.Removed || cs.Owner != null) continue;
                var owner = OwnerFor(c);
                cs.Owner = owner;
                owner.Colliders.Add(cs);
                owner.Dirty = true;
            }
            pendingColliders.Clear();
        }
        if (leaving.Count > 0 || leavingColliders.Count > 0) Release();
    }

    /// <summary>A body that arrives after colliders below it takes them over.</summary>
    private void Adopt(SceneObject obj, BodyState s)
    {
        foreach (var comp in obj.components)
        {
            if (comp is not Collider c || c.Native is not ColliderState cs || cs.Owner == null || cs.Owner == s) continue;
            if (NearestBody(c.Obj) != s) continue;
            var from = cs.Owner;
            from.Colliders.Remove(cs);
            from.Dirty = true;
            if (from.Body == null && from.Colliders.Count == 0) RemoveState(from);
            cs.Owner = s;
            s.Colliders.Add(cs);
            s.Dirty = true;
        }
        foreach (var child in obj.children) Adopt(child, s);
    }

    private static BodyState? NearestBody(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            foreach (var comp in o.components)
                if (comp is Body { Native: BodyState { Removed: false } s }) return s;
        return null;
    }

    private BodyState OwnerFor(Collider c)
    {
        var body = NearestBody(c.Obj);
        if (body != null) return body;
        // Colliders of one object without a body make one fixed thing.
        foreach (var comp in c.Obj.components)
            if (comp != c && comp is Collider { Native: ColliderState { Owner: { Body: null, Removed: false } st } } && st.Obj == c.Obj)
                return st;
        var s = RentState(c.Obj, null);
        AddState(s);
        return s;
    }

    /// <summary>Ready to be read or pushed now (a body cloned this frame is built on first use).</summary>
    private BodyState? Ready(Body body)
    {
        Sync();
        if (body.Native is not BodyState s) return null;
        var active = !s.Obj.IsDestroyed && s.Obj.ActiveInHierarchy;
        if (s.Dirty || s.CurrentKind != s.Kind || active != s.InWorld) Rebuild(s, active);
        if (s.Rb != null) Apply(s);
        return s;
    }

    // ---- velocities and impulses ----

    internal Vector3 GetVelocity(Body body)
    {
        var s = Ready(body);
        if (s == null) return Vector3.Zero;
        return s.Kind switch
        {
            BodyKind.Dynamic => s.Rb != null ? FromJ(s.Rb.Velocity) : s.Velocity,
            BodyKind.Kinematic => s.Velocity,
            _ => Vector3.Zero,
        };
    }

    /// <summary>
    /// Puts a velocity straight into the solver's state of a dynamic body, and the change of spin it carries into
    /// its next step, unchecked: what a degenerate contact can leave there. For tests of how a lost body is recovered.
    /// </summary>
    internal void SetSolverVelocityUnchecked(Body body, Vector3 v, Vector3 carriedSpin = default)
    {
        if (Ready(body)?.Rb is not { } rb) return;
        rb.Velocity = ToJ(v);
        rb.Data.DeltaAngularVelocity = ToJ(carriedSpin);
    }

    internal void SetVelocity(Body body, Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            host.Log.Warn("velocity " + v + " for " + body.Obj.Path + " is not a number; ignored");
            return;
        }
        var s = Ready(body);
        if (s == null || s.Kind == BodyKind.Static) return;
        s.Velocity = v;
        if (s.Kind == BodyKind.Dynamic && s.Rb != null) s.Rb.Velocity = ToJ(v);
    }

    internal void AddImpulse(Body body, Vector3 impulse)
    {
        if (!float.IsFinite(impulse.X) || !float.IsFinite(impulse.Y) || !float.IsFinite(impulse.Z))
        {
            host.Log.Warn("impulse " + impulse + " for " + body.Obj.Path + " is not a number; ignored");
            return;
        }
        var s = Ready(body);
        if (s?.Rb == null || s.Kind != BodyKind.Dynamic) return;
        var j = ToJ(impulse);
        s.Rb.ApplyImpulse(j);
    }

    // ---- kinds kept apart, and ignored pairs ----

    /// <summary>
    /// Colliders of objects tagged <paramref name="a"/> never touch colliders of objects tagged <paramref name="b"/>
    /// (nor each other, when the two tags are one), however many there are: one rule in place of a pair for every two
    /// such objects. Meant to be said before such objects meet; a touch under way when it is said runs its course.
    /// </summary>
    public void KeepApart(string a, string b)
    {
        if (string.IsNullOrEmpty(a) || string.IsNullOrEmpty(b)) throw new ArgumentException("a rule names two tags");
        rules.Add(a, b);
    }

    /// <summary>True when a rule keeps objects of the two tags apart, so pairing two of them off is needless.</summary>
    public bool KeptApart(string a, string b) => rules.Apart(a, b);


    /// <summary>Ignores (or restores) contacts between two colliders of objects in the scene.</summary>
    /// <remarks>
    /// Two report-only colliders never meet, nor do two whose kinds are kept apart, so pairing them off costs nothing
    /// and records nothing; nor can such a pair be restored.
    /// </remarks>
    public void Ignore(Collider a, Collider b, bool ignore = true)
    {
        if (a.Native is not ColliderState ca || b.Native is not ColliderState cb || ca == cb) return;
        if ((a.ReportOnly && b.ReportOnly) || rules.Apart(ca, cb)) return;
        if (!ignore)
        {
            ignored.Remove(ca, cb);
            return;
        }
        if (!ignored.Add(ca, cb)) return;
        // A touch under way ends now; the broad-phase filter keeps it from coming back.
        if (ca.Shape != null && cb.Shape != null && !stepping)
        {
            var ia = ca.Shape.ShapeId;
            var ib = cb.Shape.ShapeId;
            if (world.GetArbiter(Math.Min(ia, ib), Math.Max(ia, ib), out var arbiter)) world.Remove(arbiter);
        }
    }

    /// <summary>Ignores (or restores) contacts between the colliders of two objects.</summary>
    public void Ignore(SceneObject a, SceneObject b, bool ignore = true)
    {
        if (rules.Apart(a.Tag, b.Tag)) return;
        foreach (var ca in a.components)
        {
            if (ca is not Collider colA) continue;
            foreach (var cb in b.components)
                if (cb is Collider colB) Ignore(colA, colB, ignore);
        }
    }

    /// <summary>
    /// True when the object has colliders and every one of them only reports: it can never meet another such
    /// object, so pairing the two off is needless (and, done for each of hundreds of projectiles against the others,
    /// the cost that grows with the square of their number).
    /// </summary>
    public bool ReportsOnly(SceneObject o)
    {
        var any = false;
        foreach (var c in o.components)
        {
            if (c is not Collider col) continue;
            if (!col.ReportOnly) return false;
            any = true;
        }
        return any;
    }

    /// <summary>True when contacts between the two colliders are ignored (always so for two report-only ones, or two of kinds kept apart).</summary>
    public bool IsIgnored(Collider a, Collider b)
    {
        if (a.Native is not ColliderState ca || b.Native is not ColliderState cb) return false;
        return (a.ReportOnly && b.ReportOnly) || rules.Apart(ca, cb) || ignored.Contains(ca, cb);
    }

    // ---- the fixed step ----

    /// <summary>One fixed step of the world, with the contact handlers of the contacts that began.</summary>
    internal void Step(float dt)
    {
        var started = Stopwatch.GetTimestamp();
        Sync();
        presence.NextStep();
        Prepare(dt);
        stepping = true;
        var jitterStarted = Stopwatch.GetTimestamp();
        try
        {
            world.Step(dt, false);
        }
        finally
        {
            stepping = false;
        }
        stats.JitterTicks = Stopwatch.GetTimestamp() - jitterStarted;
        pairs.Fit();
        WriteBack();
        CollectJitterContacts();
        FindOwnContacts();
        stats.Touching = presence.Touching;
        stats.IgnoredPairs = ignored.Count;
        stats.PairSlots = pairs.Size;
        stats.Steps++;
        stats.StepTicks = Stopwatch.GetTimestamp() - started;
        Dispatch();
    }

    /// <summary>End of frame: destroyed objects' bodies leave the world.</summary>
    internal void EndFrame()
    {
        if (leaving.Count > 0 || leavingColliders.Count > 0) Release();
        if (states.Count == 0) presence.Clear();
    }

    /// <summary>Takes the leavers' Jitter bodies out of the world, then keeps the records of reusable clones for later ones.</summary>
    private void Release()
    {
        for (var i = 0; i < leaving.Count; i++)
        {
            var s = leaving[i];
            TakeOut(s);
            if (s.Obj.Record == null) continue;
            s.End();
            spareBodies.Enqueue(s);
        }
        leaving.Clear();
        for (var i = 0; i < leavingColliders.Count; i++)
        {
            var cs = leavingColliders[i];
            if (cs.Obj.Record == null) continue;
            cs.End();
            spareColliders.Enqueue(cs);
        }
        leavingColliders.Clear();
    }

    /// <summary>Before the world step: join and leave, values, sizes, and what code moved.</summary>
    private void Prepare(float dt)
    {
        var jitterBodies = 0;
        reportingCount = pushingCount = placedCount = 0;
        inJitter.Clear();
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            var obj = s.Obj;
            var active = !obj.IsDestroyed && obj.ActiveInHierarchy;
            if (active && !s.Dirty)
            {
                if (s.CurrentKind != s.Kind) s.Dirty = true;
                else if (s.Solo is { } solo) s.Dirty = Changed(solo);
                else
                    foreach (var cs in s.Colliders)
                        if (Changed(cs))
                        {
                            s.Dirty = true;
                            break;
                        }
            }
            if (s.Dirty || active != s.InWorld) Rebuild(s, active);
            if (!s.InWorld) continue;
            if (s.Rb != null)
            {
                jitterBodies++;
                Apply(s);
                Resize(s);
            }
            Place(s, dt);
            // Without a Jitter body nothing moves it in the world step: its colliders are placed for the contact
            // search now, while its records are at hand (with thousands of projectiles, walking them all a second
            // time after the step cost as much again).
            if (s.Rb == null) Gather(s);
            else inJitter.Add(s);
        }
        stats.States = states.Count;
        stats.JitterBodies = jitterBodies;
    }

    /// <summary>The collider was switched on or off, or between pushing and report-only, since its owner was built.</summary>
    private static bool Changed(ColliderState cs) =>
        ColliderActive(cs) != cs.Active || (cs.Active && cs.Solid == cs.Collider.ReportOnly);

    private static bool ColliderActive(ColliderState cs)
    {
        var c = cs.Collider;
        return c.Enabled && !c.Gone && (c.Obj == cs.Owner?.Obj || c.Obj.ActiveInHierarchy);
    }

    /// <summary>Makes the Jitter body afresh from the record (or takes it out when the object left play).</summary>
    private void Rebuild(BodyState s, bool active)
    {
        TakeOut(s);
        s.Dirty = false;
        s.InWorld = active;
        var kind = s.CurrentKind;
        if (s.Made && kind != s.Kind && kind != BodyKind.Dynamic) s.Velocity = s.Spin = Vector3.Zero;
        s.Kind = kind;
        s.Made = true;
        s.SeenVersion = s.Obj.TransformVersion;
        s.Placed = false;
        s.Solo = s.Colliders.Count == 1 ? s.Colliders[0] : null;
        var solid = false;
        foreach (var cs in s.Colliders)
        {
            cs.Active = active && ColliderActive(cs);
            cs.Solid = !cs.Collider.ReportOnly;
            solid |= cs.Active && cs.Solid;
        }
        if (!active || (kind != BodyKind.Dynamic && !solid)) return;

        var rb = RentBody(kind, s.Obj.Record != null);
        rb.Tag = s;
        s.Rb = rb;
        foreach (var cs in s.Colliders)
        {
            if (!cs.Active || !cs.Solid) continue;
            cs.Built = ShapeForm.Of(cs.Collider, cs.Obj.LossyScale);
            OffsetOf(s, cs, out cs.BuiltOffset, out cs.BuiltTurn);
            var shape = s.Obj.Record != null ? RentShape(cs, cs.Built) : ColliderShapes.Plain(cs, cs.Built);
            if (cs.BuiltOffset != Vector3.Zero || !cs.BuiltTurn.IsIdentity)
                shape = new ColliderOffset(cs, shape, ToJ(cs.BuiltOffset), JMatrix.CreateFromQuaternion(ToJ(cs.BuiltTurn)));
            cs.Shape = shape;
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        rb.MotionType = kind switch
        {
            BodyKind.Dynamic => MotionType.Dynamic,
            BodyKind.Kinematic => MotionType.Kinematic,
            _ => MotionType.Static,
        };
        rb.Position = ToJ(s.Obj.Position);
        rb.Orientation = ToJ(s.Obj.Rotation);
        s.ForgetApplied();
        Apply(s);
        if (kind == BodyKind.Dynamic)
        {
            rb.Velocity = ToJ(s.Velocity);
            rb.AngularVelocity = ToJ(s.Spin);
        }
    }

    /// <summary>A Jitter body for a record: a kept one for a reusable clone (the only ones that give theirs back), or a new one.</summary>
    private RigidBody RentBody(BodyKind kind, bool reusable)
    {
        if (!reusable || !parkedBodies.TryDequeue(out var rb))
        {
            rb = world.CreateRigidBody();
            rb.BeginCollide += onBeginCollide;
            stats.BodiesMade++;
            return rb;
        }
        stats.BodiesReused++;
        // What the values of a Body set (Apply) it sets again on a dynamic body; on another kind they are as a new
        // body's, so a kept body moves as a new one would.
        if (kind != BodyKind.Dynamic)
        {
            rb.AllowedMotion = MotionAxes.All;
            rb.AffectedByGravity = true;
            rb.EnableCcd = false;
        }
        return rb;
    }

    /// <summary>A Jitter shape for a collider: a kept one of its kind, resized, or a new one.</summary>
    private RigidBodyShape RentShape(ColliderState cs, in ShapeForm form)
    {
        if (!parkedShapes[(int)form.Kind].TryDequeue(out var shape)) return ColliderShapes.Plain(cs, form);
        ((IColliderShape)shape).State = cs;
        ColliderShapes.Resize(shape, form);
        return shape;
    }

    /// <summary>
    /// Keeps a reusable clone's Jitter body in the world for a later one: its shapes taken off (with their contacts),
    /// fixed and at rest, it takes no part in any step.
    /// </summary>
    private void Park(RigidBody rb)
    {
        var shapes = rb.Shapes;
        for (var i = shapes.Count - 1; i >= 0; i--)
        {
            var shape = shapes[i];
            rb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            var kind = ColliderShapes.KindOf(shape);
            if (kind >= 0) parkedShapes[kind].Enqueue(shape);
        }
        if (rb.MotionType != MotionType.Static)
        {
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            rb.MotionType = MotionType.Static;
        }
        ref var data = ref rb.Data;
        data.DeltaVelocity = JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
        rb.Tag = null;
        parkedBodies.Enqueue(rb);
    }

    // What the scene asked to have ready for its clones (see Reserve), counted afresh for each scene.
    private Scene? reservedFor;
    private int reservedBodies, reservedColliders, reservedRigid;
    private readonly int[] reservedShapes = new int[3];

    /// <summary>
    /// Records, and Jitter bodies and shapes where it will need them, ready for <paramref name="count"/> more clones
    /// like <paramref name="clone"/> of a scene's reusable template (<see cref="Scene.Prewarm"/>), so that their coming
    /// into play makes none. What is kept from the scenes before counts: the spares never grow past what the
    /// largest scene asked for.
    /// </summary>
    internal void Reserve(Scene scene, SceneObject clone, int count)
    {
        if (reservedFor != scene)
        {
            reservedFor = scene;
            reservedBodies = reservedColliders = reservedRigid = 0;
            Array.Clear(reservedShapes);
        }
        Count(clone, count);
        while (spareBodies.Count < reservedBodies)
        {
            var s = new BodyState();
            s.Colliders.Capacity = 2;
            spareBodies.Enqueue(s);
        }
        while (spareColliders.Count < reservedColliders) spareColliders.Enqueue(new ColliderState());
        for (var k = 0; k < reservedShapes.Length; k++)
        {
            var form = new ShapeForm { Kind = (ShapeKind)k, Radius = 0.5f, Half = new Vector3(0.5f) };
            while (parkedShapes[k].Count < reservedShapes[k]) parkedShapes[k].Enqueue(ColliderShapes.Plain(null!, form));
        }
        while (parkedBodies.Count < reservedRigid)
        {
            var rb = world.CreateRigidBody();
            rb.BeginCollide += onBeginCollide;
            stats.BodiesMade++;
            Park(rb);
        }
        states.EnsureCapacity(states.Count + reservedBodies);
        inJitter.EnsureCapacity(states.Capacity);
        pendingBodies.EnsureCapacity(reservedBodies);
        pendingColliders.EnsureCapacity(reservedColliders);
        leaving.EnsureCapacity(reservedBodies);
        leavingColliders.EnsureCapacity(reservedColliders);
    }

    /// <summary>Adds what <paramref name="count"/> clones like <paramref name="o"/> need to the scene's reserve.</summary>
    private void Count(SceneObject o, int count)
    {
        Body? body = null;
        var colliders = 0;
        var solid = false;
        foreach (var c in o.components)
        {
            if (c is Body b) body = b;
            else if (c is Collider col)
            {
                colliders++;
                if (col.ReportOnly) continue;
                solid = true;
                reservedShapes[(int)ShapeForm.Of(col, Vector3.One).Kind] += count;
            }
        }
        reservedColliders += colliders * count;
        if (body != null || colliders > 0) reservedBodies += count;
        if (body is { Kind: BodyKind.Dynamic } || solid) reservedRigid += count;
        foreach (var child in o.children) Count(child, count);
    }

    /// <summary>Jitter bodies kept for reusable clones, and in the world with no part in it.</summary>
    internal int ParkedBodies => parkedBodies.Count;

    private void TakeOut(BodyState s)
    {
        s.InWorld = false;
        var rb = s.Rb;
        if (rb == null) return;
        if (s.Kind == BodyKind.Dynamic)
        {
            s.Velocity = FromJ(rb.Velocity);
            s.Spin = FromJ(rb.AngularVelocity);
        }
        if (s.Obj.Record != null) Park(rb);
        else world.Remove(rb);
        s.Rb = null;
        foreach (var cs in s.Colliders) cs.Shape = null;
    }

    /// <summary>Gives the Jitter body the values of the <see cref="Body"/> that changed since the last step.</summary>
    private void Apply(BodyState s)
    {
        var rb = s.Rb!;
        var b = s.Body;
        // A collider with no body lends no bounce or grip of its own: the moving body's values decide.
        var restitution = b == null ? 0f : Unit(b.Restitution);
        var friction = b == null ? 0f : (b.Friction > 0f && float.IsFinite(b.Friction) ? b.Friction : 0f);
        if (restitution != s.AppliedRestitution) rb.Restitution = s.AppliedRestitution = restitution;
        if (friction != s.AppliedFriction) rb.Friction = s.AppliedFriction = friction;
        if (b == null || s.Kind != BodyKind.Dynamic) return;

        var mass = b.Mass;
        if (!(mass >= MinMass) || !float.IsFinite(mass))
        {
            if (!s.MassWarned) host.Log.Warn("mass " + mass + " of " + s.Obj.Path + " is not usable; it weighs " + MinMass);
            s.MassWarned = true;
            mass = MinMass;
        }
        if (mass != s.AppliedMass) rb.SetMassInertia(s.AppliedMass = mass);
        var linear = Unit(b.LinearDamping);
        var angular = Unit(b.AngularDamping);
        if (linear != s.AppliedLinearDamping || angular != s.AppliedAngularDamping)
        {
            rb.Damping = (linear, angular);
            s.AppliedLinearDamping = linear;
            s.AppliedAngularDamping = angular;
        }
        // Turns are locked by Jitter; places are kept on their plane by the layer (see KeepOnPlane): a translation
        // locked in Jitter leaves a contact's tangent that lies along the locked axis with an effective mass of a
        // rounding residue, whose inverse overflows and makes the body's state not a number.
        s.FrozenMove = b.FreezePosition & Axes.All;
        var motion = (int)AllowedMotion(Axes.None, b.FreezeRotation);
        if (motion != s.AppliedMotion) rb.AllowedMotion = (MotionAxes)(s.AppliedMotion = motion);
        if (s.FrozenMove != Axes.None) KeepOnPlane(s, rb, rb.Position);
        var g = b.UseGravity ? 1 : 0;
        if (g != s.AppliedGravity) rb.AffectedByGravity = (s.AppliedGravity = g) == 1;
        var ccd = b.Ccd ? 1 : 0;
        if (ccd != s.AppliedCcd) rb.EnableCcd = (s.AppliedCcd = ccd) == 1;
    }

    private static float Unit(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;

    private static MotionAxes AllowedMotion(Axes frozenMove, Axes frozenTurn)
    {
        var m = MotionAxes.None;
        if ((frozenMove & Axes.X) == 0) m |= MotionAxes.LinearX;
        if ((frozenMove & Axes.Y) == 0) m |= MotionAxes.LinearY;
        if ((frozenMove & Axes.Z) == 0) m |= MotionAxes.LinearZ;
        if ((frozenTurn & Axes.X) == 0) m |= MotionAxes.AngularX;
        if ((frozenTurn & Axes.Y) == 0) m |= MotionAxes.AngularY;
        if ((frozenTurn & Axes.Z) == 0) m |= MotionAxes.AngularZ;
        return m;
    }

    /// <summary>Shapes follow their objects' scale (and their colliders' sizes): resized in place, only on a change.</summary>
    private void Resize(BodyState s)
    {
        var changed = false;
        foreach (var cs in s.Colliders)
        {
            var shape = cs.Shape;
            if (shape == null) continue;
            var form = ShapeForm.Of(cs.Collider, cs.Obj.LossyScale);
            OffsetOf(s, cs, out var offset, out var turn);
            var moved = !Near(offset, cs.BuiltOffset) || !Near(turn, cs.BuiltTurn);
            if (form.Equals(cs.Built) && !moved) continue;
            if (moved && shape is not ColliderOffset)
            {
                // A shape that gains an offset is made afresh with its body.
                s.Dirty = true;
                continue;
            }
            ColliderShapes.Resize(shape, form);
            if (shape is ColliderOffset t && moved)
            {
                t.Translation = ToJ(offset);
                t.Transformation = JMatrix.CreateFromQuaternion(ToJ(turn));
                cs.BuiltOffset = offset;
                cs.BuiltTurn = turn;
            }
            cs.Built = form;
            changed = true;
        }
        if (s.Dirty) Rebuild(s, true);
        else if (changed)
        {
            // Saved contact points lie on the old surface: find them afresh, or a shrunk body hovers.
            var rb = s.Rb!;
            rb.ClearContactCache();
            if (s.Kind == BodyKind.Dynamic) rb.SetMassInertia(s.AppliedMass);
        }
    }

    /// <summary>Where a collider's shape sits in its owner's frame (world units, owner's axes).</summary>
    private static void OffsetOf(BodyState s, ColliderState cs, out Vector3 offset, out Quaternion turn)
    {
        var c = cs.Collider;
        if (c.Obj == s.Obj)
        {
            offset = c.Center * s.Obj.LossyScale;
            turn = Quaternion.Identity;
            return;
        }
        var inverse = Quaternion.Conjugate(s.Obj.Rotation);
        var at = c.Center == Vector3.Zero ? c.Obj.Position : Vector3.Transform(c.Center, c.Obj.WorldMatrix);
        offset = Vector3.Transform(at - s.Obj.Position, inverse);
        turn = Quaternion.Normalize(inverse * c.Obj.Rotation);
        if (Near(offset, Vector3.Zero)) offset = Vector3.Zero;
        if (Near(turn, Quaternion.Identity)) turn = Quaternion.Identity;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    /// <summary>Code moved the object since the layer last saw it: teleport, or drive a kinematic body there.</summary>
    private static void Place(BodyState s, float dt)
    {
        var obj = s.Obj;
        var moved = obj.TransformVersion != s.SeenVersion;
        s.SeenVersion = obj.TransformVersion;
        s.Placed = moved;
        var rb = s.Rb;
        if (rb == null)
        {
            // Report-only colliders alone: a kinematic body with a velocity moves itself.
            if (!moved && s.Kind == BodyKind.Kinematic && s.Velocity != Vector3.Zero)
            {
                obj.Position += s.Velocity * dt;
                s.SeenVersion = obj.TransformVersion;
            }
            return;
        }
        if (s.Kind != BodyKind.Kinematic)
        {
            if (!moved) return;
            var p = ToJ(obj.Position);
            var q = ToJ(obj.Rotation);
            if (p != rb.Position) rb.Position = p;
            if (q != rb.Orientation) rb.Orientation = q;
            return;
        }
        if (!moved)
        {
            rb.Velocity = ToJ(s.Velocity);
            rb.AngularVelocity = JVector.Zero;
            return;
        }
        // Driven by velocity, not teleported, so that it pushes what it meets and keeps its contacts.
        rb.Velocity = ToJ((obj.Position - FromJ(rb.Position)) / dt);
        var delta = obj.Rotation * Quaternion.Conjugate(FromJ(rb.Orientation));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        rb.AngularVelocity = sinHalf < 1e-7f
            ? JVector.Zero
            : ToJ(axis * (2f * MathF.Atan2(sinHalf, delta.W) / (sinHalf * dt)));
    }

    /// <summary>After the world step: moving bodies' places go back to their objects (not counted as code moves).</summary>
    private void WriteBack()
    {
        for (var i = 0; i < inJitter.Count; i++)
        {
            var s = inJitter[i];
            var rb = s.Rb;
            if (rb == null || !s.InWorld) continue;
            var follow = s.Kind == BodyKind.Dynamic ||
                         (s.Kind == BodyKind.Kinematic && !s.Placed && s.Velocity != Vector3.Zero);
            if (!follow) continue;
            var obj = s.Obj;
            if (s.Kind == BodyKind.Dynamic && s.FrozenMove != Axes.None) KeepOnPlane(s, rb, ToJ(obj.Position));
            if (!Finite(rb))
            {
                Recover(s, rb);
                continue;
            }
            obj.Position = FromJ(rb.Position);
            obj.Rotation = FromJ(rb.Orientation);
            s.SeenVersion = obj.TransformVersion;
        }
    }

    /// <summary>
    /// Holds a dynamic body's place on its frozen axes at <paramref name="at"/>'s and stops its motion along them,
    /// in the solver's own state, so its saved contacts stay (setting its position would drop them).
    /// </summary>
    private static void KeepOnPlane(BodyState s, RigidBody rb, JVector at)
    {
        ref var data = ref rb.Data;
        var frozen = s.FrozenMove;
        if ((frozen & Axes.X) != 0)
        {
            data.Position.X = at.X;
            data.Velocity.X = 0f;
        }
        if ((frozen & Axes.Y) != 0)
        {
            data.Position.Y = at.Y;
            data.Velocity.Y = 0f;
        }
        if ((frozen & Axes.Z) != 0)
        {
            data.Position.Z = at.Z;
            data.Velocity.Z = 0f;
        }
    }

    private static bool Finite(RigidBody rb)
    {
        var p = rb.Position;
        var q = rb.Orientation;
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        return float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W) &&
               float.IsFinite(v.X + v.Y + v.Z) && float.IsFinite(w.X + w.Y + w.Z);
    }

    /// <summary>
    /// A body the solver has lost (its state went to NaN, as a resting contact of a thin shape can make it) is put
    /// back where it was at the last step, at rest, instead of poisoning the world's next step.
    /// </summary>
    private void Recover(BodyState s, RigidBody rb)
    {
        LostBodies++;
        if (!s.LostWarned) host.Log.Warn("physics lost " + s.Obj.Path + " (its state is not a number); it is put back at rest");
        s.LostWarned = true;
        rb.Position = ToJ(s.Obj.Position);
        rb.Orientation = ToJ(s.Obj.Rotation);
        rb.Velocity = JVector.Zero;
        rb.AngularVelocity = JVector.Zero;
        // The solver carries the last step's change of velocity into the next: left as it was, it would lose the body
        // again at every step.
        rb.Data.DeltaVelocity = JVector.Zero;
        rb.Data.DeltaAngularVelocity = JVector.Zero;
        rb.ClearContactCache();
        s.SeenVersion = s.Obj.TransformVersion;
    }

    // ---- contacts ----

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Raised once for each body of the pair; presence counts the pair once. A touch that begins and ends
        // within one step is still seen here.
        if (arbiter.Body1.Tag is BodyState a && arbiter.Body2.Tag is BodyState b) presence.Touch(a, b);
    }

    private void CollectJitterContacts()
    {
        for (var i = 0; i < inJitter.Count; i++)
        {
            var s = inJitter[i];
            var rb = s.Rb;
            if (rb == null || !s.InWorld) continue;
            foreach (var arbiter in rb.Contacts)
                if (arbiter.Body1 == rb && arbiter.Body2.Tag is BodyState other && Touching(arbiter)) presence.Touch(s, other);
        }
    }

    /// <summary>
    /// True when the pair has a contact point now or had one in this step's solve. Jitter keeps a pair's record for a
    /// while after the bodies part, for as long as their widened bounding boxes overlap, and those boxes are widened
    /// by a pseudo-random amount that differs from one process to the next: counting the record itself as a touch
    /// made contacts begin at different steps in two runs of the same input.
    /// </summary>
    private static bool Touching(Arbiter arbiter) => (arbiter.Handle.Data.UsageMask & 0xFF) != 0;

    /// <summary>Places a record's taking part colliders for the contact search, each in its list.</summary>
    private void Gather(BodyState s)
    {
        if (s.Solo is { } solo)
        {
            Gather(s, solo);
            return;
        }
        var colliders = s.Colliders;
        for (var j = 0; j < colliders.Count; j++) Gather(s, colliders[j]);
    }

    private void Gather(BodyState s, ColliderState cs)
    {
        if (!cs.Active) return;
        var kind = rules.KindOf(cs);
        if (!cs.Solid) Append(ref reporting, ref reportingCount, cs, kind);
        else
        {
            Append(ref pushing, ref pushingCount, cs, kind);
            if (s.Kind == BodyKind.Kinematic) Append(ref placed, ref placedCount, cs, kind);
        }
    }

    private static void Append(ref PlacedBox[] boxes, ref int count, ColliderState cs, int kind)
    {
        if (count == boxes.Length) Array.Resize(ref boxes, boxes.Length * 2);
        boxes[count++] = new PlacedBox(cs, kind);
    }

    /// <summary>The contacts Jitter does not make: report-only colliders, and kinematic against kinematic or fixed.</summary>
    /// <remarks>The order pairs are found in does not matter: the contacts that began are put in order before dispatch.</remarks>
    private void FindOwnContacts()
    {
        // The bodies the world step moved are placed now; the others were placed before it.
        for (var i = 0; i < inJitter.Count; i++)
            if (inJitter[i].InWorld) Gather(inJitter[i]);
        long boundsTests = 0, shapeTests = 0;
        if (pushingCount > 0)
        {
            var push = pushing.AsSpan(0, pushingCount);
            var reports = reporting.AsSpan(0, reportingCount);
            // The pushing colliders a report-only one of this kind may meet: by the rules it has only the few kinds
            // it may strike to test, not everything else besides. Report-only colliders come mostly of one kind, so
            // the list is seldom made again.
            if (reach.Length < push.Length) reach = new int[Math.Max(push.Length, reach.Length * 2)];
            var reachKind = int.MinValue;
            var reachCount = 0;
            for (var i = 0; i < reports.Length; i++)
            {
                ref readonly var r = ref reports[i];
                if (r.Kind != reachKind)
                {
                    reachKind = r.Kind;
                    reachCount = 0;
                    for (var j = 0; j < push.Length; j++)
                        if (!rules.Apart(reachKind, push[j].Kind)) reach[reachCount++] = j;
                }
                for (var n = 0; n < reachCount; n++)
                {
                    ref readonly var p = ref push[reach[n]];
                    if (p.Owner == r.Owner) continue;
                    boundsTests++;
                    if (!r.Meets(p) || ignored.Contains(r.Collider, p.Collider)) continue;
                    shapeTests++;
                    if (Shapes(r, p)) presence.Touch(r.Owner, p.Owner);
                }
            }
            var kinematic = placed.AsSpan(0, placedCount);
            for (var i = 0; i < kinematic.Length; i++)
            {
                ref readonly var k = ref kinematic[i];
                for (var j = 0; j < push.Length; j++)
                {
                    ref readonly var p = ref push[j];
                    var other = p.Owner;
                    if (other == k.Owner || other.Kind == BodyKind.Dynamic) continue;
                    if (other.Kind == BodyKind.Kinematic && p.Collider.Id <= k.Collider.Id) continue; // each kinematic pair once
                    boundsTests++;
                    if (!k.Meets(p) || rules.Apart(k.Kind, p.Kind) || ignored.Contains(k.Collider, p.Collider)) continue;
                    shapeTests++;
                    if (Shapes(k, p)) presence.Touch(k.Owner, other);
                }
            }
        }
        stats.ReportOnly = reportingCount;
        stats.Pushing = pushingCount;
        stats.BoundsTests = boundsTests;
        stats.ShapeTests = shapeTests;
        // The search holds no references past the step.
        Array.Clear(reporting, 0, reportingCount);
        Array.Clear(pushing, 0, pushingCount);
        Array.Clear(placed, 0, placedCount);
    }

    /// <summary>Calls the contact handlers of the contacts that began, skipping objects gone since.</summary>
    private void Dispatch()
    {
        var begun = presence.BegunContacts;
        if (begun.Count == 0) return;
        presence.Order();
        try
        {
            for (var i = 0; i < begun.Count; i++)
            {
                var (_, a, b) = begun[i];
                if (a.IsDestroyed || b.IsDestroyed || !a.ActiveInHierarchy || !b.ActiveInHierarchy) continue;
                Notify(a, b);
                Notify(b, a);
            }
        }
        finally
        {
            begun.Clear();
        }
    }

    private static void Notify(SceneObject obj, SceneObject other)
    {
        var list = obj.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Created && !c.Gone) c.Contact(other);
        }
    }
}
