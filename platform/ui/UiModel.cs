using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Ui;

/// <summary>
/// A 3D model inside the user interface: the meshes of the objects below this element are drawn into the element's
/// rectangle, after the widgets laid out before it and clipped to the rectangle, through the element's own small
/// camera and light. The world camera leaves them alone.
/// The model is seen along +z with y up, as the world is; this object's own rotation and scale turn and size it, and
/// the view fits the model's bounding sphere about this object's origin, so a model that spins about its origin keeps
/// its size on screen. It is drawn upright in its rectangle: a turned element above it moves it but does not turn it.
/// </summary>
public sealed class UiModel : Component
{
    /// <summary>Vertical field of view of the element's camera in degrees; 0 or less looks orthographically.</summary>
    public float FieldOfView = 24f;
    /// <summary>Size of the model against a snug fit of its bounding sphere into <see cref="ViewMin"/> to <see cref="ViewMax"/>.</summary>
    public float Zoom = 1f;
    /// <summary>The part of the rectangle (fractions, y up) that the model is fitted into; it may still reach past it.</summary>
    public Vector2 ViewMin = Vector2.Zero;
    public Vector2 ViewMax = Vector2.One;
    /// <summary>Direction the element's light travels, in the element's view (x right, y up, z away from the viewer).</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -0.7f, 0.55f));
    public Color LightColor = new(1f, 0.97f, 0.92f, 1f);
    public Color Ambient = new(0.5f, 0.52f, 0.62f, 1f);

    /// <summary>One mesh of the model and its placement relative to the element's origin.</summary>
    public struct Part
    {
        public MeshRenderer Renderer;
        /// <summary>Mesh to element matrix (row vectors): the element's own rotation and scale, not its position.</summary>
        public Matrix4x4 Matrix;
        /// <summary>A sphere holding the mesh, in the element's terms: its centre and radius.</summary>
        public Vector3 Centre;
        public float Reach;
    }

    /// <summary>
    /// Fills <paramref name="parts"/> with every shown mesh below this element (active objects, visible renderers
    /// with a mesh), in hierarchy order, and returns the radius of the sphere about the origin that holds them.
    /// </summary>
    public float Gather(List<Part> parts)
    {
        parts.Clear();
        var own = Matrix4x4.CreateScale(Obj.LocalScale) * Matrix4x4.CreateFromQuaternion(Obj.LocalRotation);
        var radius = 0f;
        var kids = Obj.children;
        for (var i = 0; i < kids.Count; i++) radius = MathF.Max(radius, Walk(kids[i], own, parts));
        return radius;
    }

    private static float Walk(SceneObject o, Matrix4x4 parent, List<Part> parts)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return 0f;
        var m = Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation) *
                Matrix4x4.CreateTranslation(o.LocalPosition) * parent;
        var radius = 0f;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer { Enabled: true, Visible: true, Mesh: { } mesh } r || r.Gone) continue;
            var (centre, reach) = mesh.BoundingSphere;
            var c = Vector3.Transform(centre, m);
            var stretch = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            parts.Add(new Part { Renderer = r, Matrix = m, Centre = c, Reach = reach * stretch });
            radius = MathF.Max(radius, c.Length() + reach * stretch);
        }
        var kids = o.children;
        for (var i = 0; i < kids.Count; i++) radius = MathF.Max(radius, Walk(kids[i], m, parts));
        return radius;
    }

    /// <summary>True when <paramref name="o"/> lies below a model element, whose drawing it then belongs to.</summary>
    public static bool IsInside(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            var comps = p.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UiModel { Gone: false }) return true;
        }
        return false;
    }
}
