using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Fx;

internal static class ParticleSystem
{
    /// <summary>The live effects of one host and their random numbers.</summary>
    internal sealed class Registry : ISubsystem
    {
        void ISubsystem.AfterSequences() => Close(this, advance: true);

        /// <summary>In the order they entered; an effect that left leaves a gap (null) until the next walk closes it.</summary>
        public readonly List<ParticleEffect> Effects = new();
        public int Gaps;
        public readonly ParticleRandom Random = new();
        /// <summary>Particle pools of effects that have gone, by size, for the next effects of that size.</summary>
        public readonly Dictionary<int, Stack<Particle[]>> Spare = new();
    }

    /// <summary>A particle pool of the given size, handed on from a gone effect when there is one.</summary>
    internal static Particle[] Take(Host host, int size)
    {
        var spare = host.Get<Registry>().Spare;
        return spare.TryGetValue(size, out var stack) && stack.Count > 0 ? stack.Pop() : new Particle[size];
    }

    /// <summary>Keeps a pool for a later effect.</summary>
    /// <remarks>
    /// Every pool kept was in use at once with the others of its size, so keeping them all costs no more memory than
    /// the busiest moment already took; dropping some made a burst of strikes after a lull allocate them afresh.
    /// </remarks>
    internal static void GiveBack(Host host, Particle[] pool)
    {
        var spare = host.Get<Registry>().Spare;
        if (!spare.TryGetValue(pool.Length, out var stack)) spare[pool.Length] = stack = new Stack<Particle[]>();
        stack.Push(pool);
    }

    internal static void Register(Host host, ParticleEffect e)
    {
        var list = host.Get<Registry>().Effects;
        e.RegistryIndex = list.Count;
        list.Add(e);
    }

    /// <summary>
    /// Takes an effect out of the walk in a constant time: its place is left empty and closed up by the next walk,
    /// in order (effects leave by the hundred in a frame at the heaviest loads, and a search through the list for
    /// each one grew with the square of their number).
    /// </summary>
    internal static void Unregister(Host host, ParticleEffect e)
    {
        var registry = host.Get<Registry>();
        var i = e.RegistryIndex;
        e.RegistryIndex = -1;
        if (i < 0 || i >= registry.Effects.Count || registry.Effects[i] != e) return;
        registry.Effects[i] = null!;
        registry.Gaps++;
    }

    internal static ParticleRandom RandomOf(Host host) => host.Get<Registry>().Random;

    /// <summary>Every live effect of the host, in the order they entered (the painter draws their particles).</summary>
    internal static List<ParticleEffect> Live(Host host)
    {
        var registry = host.Get<Registry>();
        if (registry.Gaps > 0) Close(registry, advance: false);
        return registry.Effects;
    }

    /// <summary>Closes the gaps left by effects that went, keeping the order, and steps each effect when asked.</summary>
    private static void Close(Registry registry, bool advance)
    {
        var list = registry.Effects;
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null) continue;
            if (kept != i)
            {
                list[kept] = e;
                e.RegistryIndex = kept;
            }
            kept++;
            if (advance && !e.Gone) e.Advance();
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
        registry.Gaps = 0;
    }
}
