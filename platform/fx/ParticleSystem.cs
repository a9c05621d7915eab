namespace Rockfall.Platform;

internal static partial class ParticleSystem
{
    /// <summary>The live effects of one host and their random numbers.</summary>
    internal sealed class Registry
    {
        public readonly List<ParticleEffect> Effects = new();
        public readonly ParticleRandom Random = new();
        /// <summary>Particle pools of effects that have gone, by size, for the next effects of that size.</summary>
        public readonly Dictionary<int, Stack<Particle[]>> Spare = new();
    }

    /// <summary>A particle pool of the given size, handed on from a gone effect when there is one.</summary>
    internal static Particle[] Take(Host host, int size)
    {
        var spare = host.Shared<Registry>().Spare;
        return spare.TryGetValue(size, out var stack) && stack.Count > 0 ? stack.Pop() : new Particle[size];
    }

    /// <summary>Keeps a pool for a later effect.</summary>
    /// <remarks>
    /// Every pool kept was in use at once with the others of its size, so keeping them all costs no more memory than
    /// the busiest moment already took; dropping some made a burst of strikes after a lull allocate them afresh.
    /// </remarks>
    internal static void GiveBack(Host host, Particle[] pool)
    {
        var spare = host.Shared<Registry>().Spare;
        if (!spare.TryGetValue(pool.Length, out var stack)) spare[pool.Length] = stack = new Stack<Particle[]>();
        stack.Push(pool);
    }

    internal static void Register(Host host, ParticleEffect e) => host.Shared<Registry>().Effects.Add(e);

    internal static void Unregister(Host host, ParticleEffect e) => host.Shared<Registry>().Effects.Remove(e);

    internal static ParticleRandom RandomOf(Host host) => host.Shared<Registry>().Random;

    /// <summary>Every live effect of the host (the painter draws their particles).</summary>
    internal static List<ParticleEffect> Live(Host host) => host.Shared<Registry>().Effects;

    internal static partial void Update(Host host)
    {
        var list = host.Shared<Registry>().Effects;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Gone) e.Advance();
        }
    }
}
