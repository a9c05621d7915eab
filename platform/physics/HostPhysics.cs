using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Physics;

/// <summary>Names the host's <see cref="PhysicsWorld"/> as <c>host.Physics</c>: plugged in by the host factory, found with <see cref="Host.Get{T}"/>.</summary>
public static class HostPhysics
{
    extension(Host host)
    {
        /// <summary>The host's physics world.</summary>
        public PhysicsWorld Physics => host.Get<PhysicsWorld>();
    }
}
