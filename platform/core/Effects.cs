namespace Rockfall.Platform;

/// <summary>Per-frame upkeep of the presentation layers: animations and particles (real or game time as each asks).</summary>
internal static class Effects
{
    internal static void Update(Host host)
    {
        AnimatorSystem.Update(host);
        ParticleSystem.Update(host);
    }
}

internal static partial class AnimatorSystem
{
    internal static partial void Update(Host host);
}

internal static partial class ParticleSystem
{
    internal static partial void Update(Host host);
}
