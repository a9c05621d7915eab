using System.Collections;

namespace Rockfall.Platform.Scenes;

/// <summary>A wait of a number of real seconds, yielded from a timed sequence.</summary>
public sealed class WaitReal(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running timed sequence: a C# iterator resumed between frames on real time.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal double WakeAt;
    public bool Done { get; internal set; }

    public void Stop() => Done = true;
}

/// <summary>The host's timed sequences. They run while the game is frozen; yield null for the next frame,
/// or a <see cref="WaitReal"/> for real seconds.</summary>
public sealed class Sequences
{
    private readonly List<Sequence> running = new();
    private readonly Time time;

    internal Sequences(Time time) => this.time = time;

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        owner.Timed = true;
        var s = new Sequence(owner, routine);
        if (Advance(s)) running.Add(s);
        return s;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running)
            if (ReferenceEquals(s.Owner, owner)) s.Done = true;
    }

    private bool Advance(Sequence s)
    {
        if (s.Done || s.Owner.Gone) return false;
        if (!s.Routine.MoveNext())
        {
            s.Done = true;
            return false;
        }
        s.WakeAt = s.Routine.Current is WaitReal w ? time.RealSinceStart + w.Seconds : 0;
        return !s.Done;
    }

    internal void Run()
    {
        var now = time.RealSinceStart;
        var n = running.Count;
        for (var i = 0; i < n && i < running.Count; i++)
        {
            var s = running[i];
            if (s.Done || s.Owner.Gone) continue;
            // A tiny tolerance keeps waits of whole frames exact despite float steps.
            if (s.WakeAt > now + 1e-6) continue;
            Advance(s);
        }
        running.RemoveAll(static s => s.Done || s.Owner.Gone);
    }
}
