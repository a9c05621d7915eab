namespace Rockfall.Platform;

internal static partial class ParticleSystem
{
    internal static partial void Update(Host host) { }
}
