using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Physics;

/// <summary>The PhysicsWorld plugged into a host, named on the host.</summary>
public static class HostPhysics
{
    extension(Host host)
    {
        /// <summary>The host's physics world.</summary>
        public PhysicsWorld Physics => host.Get<PhysicsWorld>();
    }
}
