namespace Rockfall.Platform.Scenes;

/// <summary>Delayed and repeating calls of a component's method by name, on game time.</summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public Component Owner;
        public string Method;
        public Action Call;
        public double Due;
        public float Interval; // below 0: a single call
        public bool Dead;
    }

    private bool anyDead;

    private readonly List<Entry> entries = new();
    private readonly Time time;

    internal Scheduler(Time time) => this.time = time;

    /// <summary>Pending calls (for tests and the benchmark).</summary>
    public int Count => entries.Count(static e => !e.Dead);

    internal void Add(Component owner, string method, float delay, float interval)
    {
        owner.Timed = true;
        entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            Call = Resolve(owner, method),
            Due = time.GameTime + Math.Max(0f, delay),
            Interval = interval,
        });
    }

    /// <summary>A call of the component's parameterless method of that name, or an exception: a wrong name is a programming error.</summary>
    internal static Action Resolve(Component owner, string method) =>
        ComponentTable.Method(owner, method) ??
        throw new MissingMethodException($"{owner.GetType().Name} has no parameterless method \"{method}\" to call by name");

    internal void Cancel(Component owner, string? method)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (ReferenceEquals(e.Owner, owner) && (method == null || e.Method == method) && !e.Dead)
            {
                e.Dead = true;
                entries[i] = e;
                anyDead = true;
            }
        }
    }

    internal bool IsPending(Component owner, string method)
    {
        foreach (var e in entries)
            if (!e.Dead && ReferenceEquals(e.Owner, owner) && e.Method == method) return true;
        return false;
    }

    /// <summary>Runs the calls that are due; calls added meanwhile wait for the next frame.</summary>
    internal void Run()
    {
        var now = time.GameTime;
        var n = entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Dead) continue;
            if (e.Owner.Gone) { Kill(i); continue; }
            if (e.Due > now) continue;
            if (e.Interval < 0f)
            {
                Kill(i);
                e.Call();
                continue;
            }
            // A repeating call catches up after a slow frame, but never fires without bound.
            for (var fired = 0; fired < 8 && e.Due <= now; fired++)
            {
                e.Due += e.Interval;
                entries[i] = e;
                e.Call();
                if (entries[i].Dead || e.Owner.Gone) break;
            }
            if (!entries[i].Dead && e.Due <= now)
            {
                e.Due = now + e.Interval;
                entries[i] = e;
            }
        }
        if (anyDead)
        {
            anyDead = false;
            entries.RemoveAll(static e => e.Dead);
        }
    }

    private void Kill(int i)
    {
        var e = entries[i];
        e.Dead = true;
        entries[i] = e;
        anyDead = true;
    }
}
