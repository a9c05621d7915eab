namespace Rockfall.Platform;

internal static partial class ParticleSystem
{
    /// <summary>The live effects of one host and their random numbers.</summary>
    internal sealed class Registry
    {
        public readonly List<ParticleEffect> Effects = new();
        public readonly ParticleRandom Random = new();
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
