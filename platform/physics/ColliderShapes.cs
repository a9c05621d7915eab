using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rockfall.Platform.Physics;

/// <summary>A Jitter shape that knows the collider it stands for (read by the broad-phase filter).</summary>
internal interface IColliderShape
{
    /// <summary>The collider the shape stands for; a shape kept from a body that left is handed to another collider.</summary>
    ColliderState State { get; set; }
}

internal sealed class ColliderSphere(ColliderState state, float radius) : SphereShape(radius), IColliderShape
{
    public ColliderState State { get; set; } = state;
}

internal sealed class ColliderBox(ColliderState state, JVector size) : BoxShape(size), IColliderShape
{
    public ColliderState State { get; set; } = state;
}

internal sealed class ColliderCylinder(ColliderState state, float height, float radius) : CylinderShape(height, radius), IColliderShape
{
    public ColliderState State { get; set; } = state;
}

/// <summary>A shape set off from its body's origin (a collider with a centre, or on a child object).</summary>
internal sealed class ColliderOffset(ColliderState state, RigidBodyShape inner, JVector translation, JMatrix orientation)
    : TransformedShape(inner, translation, orientation), IColliderShape
{
    public ColliderState State { get; set; } = state;
}

/// <summary>Making and resizing the Jitter shape of a <see cref="ShapeForm"/>.</summary>
internal static class ColliderShapes
{
    /// <summary>The kind of a plain shape made by <see cref="Plain"/>, or −1 for an offset one.</summary>
    public static int KindOf(RigidBodyShape shape) => shape switch
    {
        ColliderSphere => (int)ShapeKind.Sphere,
        ColliderBox => (int)ShapeKind.Box,
        ColliderCylinder => (int)ShapeKind.Cylinder,
        _ => -1,
    };

    public static RigidBodyShape Plain(ColliderState state, in ShapeForm form) => form.Kind switch
    {
        ShapeKind.Sphere => new ColliderSphere(state, form.Radius),
        ShapeKind.Box => new ColliderBox(state, new JVector(form.Half.X * 2f, form.Half.Y * 2f, form.Half.Z * 2f)),
        _ => new ColliderCylinder(state, form.Half.Y * 2f, form.Radius),
    };

    /// <summary>Gives an existing shape (of the same kind) new sizes in place, so its contacts live on.</summary>
    public static void Resize(RigidBodyShape shape, in ShapeForm form)
    {
        if (shape is TransformedShape t) shape = t.OriginalShape;
        switch (shape)
        {
            case SphereShape s:
                s.Radius = form.Radius;
                break;
            case BoxShape b:
                b.Size = new JVector(form.Half.X * 2f, form.Half.Y * 2f, form.Half.Z * 2f);
                break;
            case CylinderShape c:
                c.Radius = form.Radius;
                c.Height = form.Half.Y * 2f;
                break;
        }
    }
}
