using Rockfall.Platform.Core;
using Rockfall.Platform.Input;
using Rockfall.Platform.Store;

namespace Rockfall.Platform.Scenes;

/// <summary>
/// The engine instance: clocks, input, the store, the loaded scene, and the subsystems plugged into it (physics, the
/// mixer, the interface, ...: see <see cref="Plug{T}"/>). The window and the headless runner drive the same host, one
/// <see cref="Step"/> per frame; <c>HostFactory.Create</c> makes one with every subsystem.
/// </summary>
public sealed class Host
{
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private readonly Dictionary<Type, object> shared = new();
    private readonly List<ISubsystem> plugged = new();
    private ISubsystem?[] slots = [];
    private string? pendingScene;

    /// <summary>A host with no subsystem plugged in yet; <c>HostFactory.Create</c> makes one with them all.</summary>
    public Host(HostOptions? options = null, Action<string>? logSink = null)
    {
        Options = options ?? new HostOptions();
        Time = new Time();
        Log = new Log();
        Out = new StandardOutput();
        if (logSink != null) Log.AddSink(logSink);
        Clock = Options.Clock ?? new VirtualClock(DateTime.Now);
        Scheduler = new Scheduler(Time);
        Sequences = new Sequences(Time);
        Random = new Rng();
        Input = new InputState();
        Prefs = new Prefs(Options.DataDir, Log, Options.SaveTime ?? (() => Time.RealSinceStart), Options.ReadOnlyData);
        DeviceSettings = new DeviceSettings(Options.DataDir, Log, Options.ReadOnlyData);
    }

    public HostOptions Options { get; }
    public Time Time { get; }
    public Log Log { get; }
    /// <summary>The standard output (the console in a run; tests capture it).</summary>
    public StandardOutput Out { get; }
    public IClock Clock { get; }
    public Scheduler Scheduler { get; }
    public Sequences Sequences { get; }
    public Rng Random { get; }
    public InputState Input { get; }
    public Prefs Prefs { get; }

    /// <summary>This computer's own settings (comfort switches, the window's placement), kept apart from the progress.</summary>
    public DeviceSettings DeviceSettings { get; }

    /// <summary>
    /// Plugs a subsystem in: from now on <see cref="Get{T}"/> finds it, and it takes its parts of every frame, after the
    /// subsystems plugged before it. Each subsystem's folder names it on the host too (<c>host.Physics</c>).
    /// </summary>
    public void Plug<T>(T system) where T : class, ISubsystem
    {
        var i = Slot<T>.Index;
        if (slots.Length <= i) Array.Resize(ref slots, i + 1);
        if (slots[i] != null) throw new InvalidOperationException($"a {typeof(T).Name} is plugged into this host already");
        slots[i] = system;
        plugged.Add(system);
    }

    /// <summary>The subsystem of type T plugged into this host.</summary>
    public T Get<T>() where T : class, ISubsystem
    {
        var i = Slot<T>.Index;
        return i < slots.Length && slots[i] is T system ? system
            : throw new InvalidOperationException($"no {typeof(T).Name} is plugged into this host: make hosts with HostFactory.Create");
    }

    /// <summary>Tells every subsystem of clones made ahead of use (<see cref="Scene.Prewarm"/>).</summary>
    internal void Reserve(Scene scene, SceneObject clone, int count)
    {
        for (var i = 0; i < plugged.Count; i++) plugged[i].Reserve(scene, clone, count);
    }

    /// <summary>Each subsystem type's place in <see cref="slots"/>, the same for every host: a lookup is an array index.</summary>
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }

    private static int slotCount;

    private bool focused = true;

    /// <summary>Whether the window has the player's attention (false when it loses focus or is minimised).</summary>
    public bool Focused
    {
        get => focused;
        set
        {
            if (focused == value) return;
            focused = value;
            FocusChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when <see cref="Focused"/> changes.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The loaded scene (null before the first load).</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Raised after a scene has been built (the window uses it to reset per-scene caches).</summary>
    public event Action<Scene>? SceneLoadedEvent;

    /// <summary>Registers the builder of a scene by name.</summary>
    public void AddScene(string name, Action<Scene> build) => builders[name] = build;

    public bool HasScene(string name) => builders.ContainsKey(name);

    /// <summary>True from a scene load being asked for until it happens at the end of the frame.</summary>
    public bool IsLeavingScene => pendingScene != null;

    /// <summary>Loads a scene at the end of the current frame (at once when no frame runs yet).</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named \"{name}\"");
        if (Scene == null) DoLoad(name);
        else pendingScene = name;
    }

    /// <summary>The class-wide values of type T for this host: they survive scene loads, not hosts.</summary>
    public T Shared<T>() where T : class, new()
    {
        if (!shared.TryGetValue(typeof(T), out var v)) shared[typeof(T)] = v = new T();
        return (T)v;
    }

    /// <summary>One frame, minus drawing: input, clocks, creations, physics, frame steps, calls, sequences, late steps, destructions.</summary>
    public void Step(float realStep)
    {
        // input and clocks
        Input.Sample(Math.Min(realStep, Time.MaxRealStep));
        Time.Advance(realStep);
        Clock.Advance(Time.UnscaledDelta);
        for (var i = 0; i < plugged.Count; i++) plugged[i].FrameStart();
        var scene = Scene;
        if (scene == null) return;

        // creations
        scene.RunCreations();

        // physics, in fixed steps while the accumulated game time holds one
        var fixedDt = Time.FixedDelta;
        var steps = 0;
        while (Time.Accumulator >= fixedDt && steps < 24)
        {
            Time.Accumulator -= fixedDt;
            steps++;
            scene.RunCreations();
            var stepped = scene.physicsStepped;
            for (var i = 0; i < stepped.Count; i++)
            {
                var c = stepped[i];
                if (c.Created && c.Enabled && !c.Gone && c.Obj.ActiveInHierarchy) c.PhysicsStep();
            }
            for (var i = 0; i < plugged.Count; i++) plugged[i].FixedStep(fixedDt);
        }
        if (steps == 24) Time.Accumulator = 0f;

        // per-frame steps
        scene.RunCreations();
        var framed = scene.framed;
        for (var i = 0; i < framed.Count; i++)
        {
            var c = framed[i];
            if (c.Created && c.Enabled && !c.Gone && c.Obj.ActiveInHierarchy) c.Frame();
        }

        // delayed and repeating calls, timed sequences
        Scheduler.Run();
        Sequences.Run();
        for (var i = 0; i < plugged.Count; i++) plugged[i].AfterSequences();

        // late frame steps
        var lateFramed = scene.lateFramed;
        for (var i = 0; i < lateFramed.Count; i++)
        {
            var c = lateFramed[i];
            if (c.Created && c.Enabled && !c.Gone && c.Obj.ActiveInHierarchy) c.LateFrame();
        }

        // destructions, then a pending scene load
        scene.RunDestructions();
        for (var i = 0; i < plugged.Count; i++) plugged[i].FrameEnd();
        Prefs.Tick();
        if (pendingScene != null)
        {
            var name = pendingScene;
            pendingScene = null;
            DoLoad(name);
        }
    }

    private void DoLoad(string name)
    {
        Scene?.UnloadAll();
        for (var i = 0; i < plugged.Count; i++) plugged[i].SceneUnloaded();
        var scene = new Scene(this, name);
        Scene = scene;
        Time.SceneLoaded();
        builders[name](scene);
        SceneLoadedEvent?.Invoke(scene);
    }

    /// <summary>Ends the run: writes the store.</summary>
    public void Shutdown()
    {
        Prefs.FlushForExit();
        for (var i = 0; i < plugged.Count; i++) plugged[i].Shutdown();
    }
}
