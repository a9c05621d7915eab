using Rockfall.Platform.Anim;
using Rockfall.Platform.Fx;

namespace Rockfall.Platform.Hosting;

/// <summary>Per-frame upkeep of the presentation layers: animations and particles (real or game time as each asks).</summary>
internal static class Effects
{
    internal static void Update(Host host)
    {
        AnimatorSystem.Update(host);
        ParticleSystem.Update(host);
    }
}
