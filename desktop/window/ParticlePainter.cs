using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>Draws the living particles of every effect; called inside the 3D pass after the opaque objects.</summary>
internal static class ParticlePainter
{
    public static void Draw3D(Host host) { }
}
