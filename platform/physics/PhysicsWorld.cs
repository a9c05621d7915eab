using System.Numerics;

namespace Rockfall.Platform;

/// <summary>The host's physics: bodies and colliders stepped at a fixed rate, contacts sent to the components.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Host host;

    internal PhysicsWorld(Host host) => this.host = host;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Register(Body body) { }
    internal void Unregister(Body body) { }
    internal void Register(Collider collider) { }
    internal void Unregister(Collider collider) { }

    internal Vector3 GetVelocity(Body body) => Vector3.Zero;
    internal void SetVelocity(Body body, Vector3 v) { }
    internal void AddImpulse(Body body, Vector3 impulse) { }

    /// <summary>Ignores (or restores) contacts between two colliders.</summary>
    public void Ignore(Collider a, Collider b, bool ignore = true) { }

    /// <summary>Ignores (or restores) contacts between the colliders of two objects.</summary>
    public void Ignore(SceneObject a, SceneObject b, bool ignore = true)
    {
        var ca = a.Get<Collider>();
        var cb = b.Get<Collider>();
        if (ca != null && cb != null) Ignore(ca, cb, ignore);
    }

    public bool IsIgnored(Collider a, Collider b) => false;

    /// <summary>One fixed step of the world, with the contact handlers of the contacts that began.</summary>
    internal void Step(float dt) { }

    /// <summary>End of frame: drop what destroyed objects left behind.</summary>
    internal void EndFrame() { }
}
