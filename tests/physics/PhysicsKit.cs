using System.Numerics;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Tests.Physics;

/// <summary>Records every contact its object reports: the other object's name and the frame.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Others = new();
    public List<long> Frames = new();
    public bool DestroySelfOnContact;

    protected internal override void Contact(SceneObject other)
    {
        Others.Add(other.Name);
        Frames.Add(Time.FrameCount);
        if (DestroySelfOnContact) Destroy(Obj);
    }
}

/// <summary>Moves its object by a fixed step every frame, as bullets and bosses are placed by code.</summary>
internal sealed class Mover : Component
{
    public Vector3 PerFrame;

    protected internal override void Frame() => Obj.Position += PerFrame;
}

/// <summary>Small scenes for the physics tests.</summary>
internal static class PhysicsKit
{
    /// <summary>A fixed box (no body) whose top face is at <paramref name="top"/>.</summary>
    public static SceneObject Floor(Scene scene, float top = 0f, string name = "floor", float width = 20f, float depth = 1f)
    {
        var o = scene.Create(name);
        o.Position = new Vector3(0, top - depth / 2f, 0);
        o.Add(new BoxCollider { Size = new Vector3(width, depth, 4f) });
        o.Add<ContactLog>();
        return o;
    }

    /// <summary>A light bouncing sphere like the rocks: mass 0.01, radius 0.5.</summary>
    public static SceneObject Ball(Scene scene, Vector3 at, string name = "ball", float mass = 0.01f,
        float restitution = 0.8f, bool gravity = true)
    {
        var o = scene.Create(name);
        o.Position = at;
        o.Add(new Body { Mass = mass, Restitution = restitution, UseGravity = gravity, LinearDamping = 0f });
        o.Add(new SphereCollider { Radius = 0.5f });
        o.Add<ContactLog>();
        return o;
    }

    /// <summary>A box placed by code: kinematic, or fixed (no body) when <paramref name="kind"/> is Static.</summary>
    public static SceneObject Block(Scene scene, Vector3 at, BodyKind kind, string name = "block", bool reportOnly = false,
        float size = 1f)
    {
        var o = scene.Create(name);
        o.Position = at;
        if (kind != BodyKind.Static) o.Add(new Body { Kind = kind, UseGravity = false });
        o.Add(new BoxCollider { Size = new Vector3(size), ReportOnly = reportOnly });
        o.Add<ContactLog>();
        return o;
    }

    public static ContactLog Log(this SceneObject o) => o.Get<ContactLog>()!;

    public static Vector3 Velocity(this SceneObject o) => o.Get<Body>()!.Velocity;
}
