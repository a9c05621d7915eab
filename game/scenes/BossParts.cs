using System.Numerics;
using Rockfall.Game.Content;
using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Scenes;

/// <summary>The building blocks of the boss templates: the boss root, its painted and glowing parts, and its effects.</summary>
internal static class BossParts
{
    public static readonly Mesh Box = Mesh.Box();
    public static readonly Mesh Ball = Mesh.Sphere(10, 14);
    public static readonly Mesh Cone = Mesh.Cone(12);

    /// <summary>
    /// A boss template's root: tagged "Boss", a kinematic body whose box collider (in world units) the cannon and
    /// the bullets meet, its own audio source, and its own renderer with the hull mesh.
    /// </summary>
    public static SceneObject Root(Scene scene, string name, Mesh? hull, Color color, Vector3 collider, Vector3 colliderCentre = default)
    {
        var root = scene.Template(name);
        root.Tag = Tags.Boss;
        root.Add(new Body { Kind = BodyKind.Kinematic, UseGravity = false, Mass = 1f });
        // Deep along z, so every bullet in the boss's column strikes it whatever its depth.
        root.Add(new BoxCollider { Size = collider, Center = colliderCentre });
        root.Add(new AudioSource { Volume = 0.9f });
        if (hull != null) root.Add(new MeshRenderer { Mesh = hull, Color = color });
        return root;
    }

    /// <summary>An empty child at a place.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector3 at)
    {
        var o = parent.CreateChild(name);
        o.LocalPosition = at;
        return o;
    }

    /// <summary>A painted part; <paramref name="emission"/> above 0 makes it glow.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Vector3 size, Color color,
        float emission = 0f, Quaternion? turn = null)
    {
        var o = Node(parent, name, at);
        o.LocalScale = size;
        if (turn is { } q) o.LocalRotation = q;
        o.Add(new MeshRenderer { Mesh = mesh, Color = color, Emission = emission });
        return o;
    }

    /// <summary>A cone standing on its base, turned so its tip points along <paramref name="direction"/>.</summary>
    public static SceneObject Spike(SceneObject parent, string name, Vector3 at, Vector3 direction, float width, float length,
        Color color, float emission = 0f)
    {
        var turn = FromTo(Vector3.UnitY, Vector3.Normalize(direction));
        return Part(parent, name, Cone, at + Vector3.Normalize(direction) * (length * 0.5f), new Vector3(width, length, width),
            color, emission, turn);
    }

    /// <summary>The rotation that turns <paramref name="from"/> onto <paramref name="to"/> (both unit vectors).</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    /// <summary>A mesh resized to the given extents (the shapes are 1 across).</summary>
    public static Mesh Sized(Mesh mesh, Vector3 size, string name) =>
        GameMeshes.Transform(mesh, Matrix4x4.CreateScale(size), name);

    // ----- effects -----

    /// <summary>A child with one particle effect; more layers can be added under it.</summary>
    public static ParticleEffect Effect(SceneObject parent, string name, Vector3 at, Action<ParticleEffect> setup)
    {
        var o = Node(parent, name, at);
        return Layer(o, setup);
    }

    /// <summary>Adds one more particle effect to an effect object.</summary>
    public static ParticleEffect Layer(SceneObject effectObj, Action<ParticleEffect> setup)
    {
        var e = new ParticleEffect();
        setup(e);
        if (e.Duration <= 0f) e.Duration = e.LifetimeMax;
        effectObj.Add(e);
        return e;
    }

    /// <summary>The sparks of a bullet striking the boss; on real time, so the killing hit's sparks fly on in the frozen scene.</summary>
    public static void HitSparks(ParticleEffect e, Color color, float radius)
    {
        e.StartColor = color;
        e.EndColor = color.WithAlpha(0.6f) with { g = color.g * 0.5f };
        e.Burst = 10;
        e.Additive = true;
        e.UnscaledTime = true;
        e.Shape = EmitShape.Sphere;
        e.ShapeRadius = radius;
        e.SpeedMin = 3f;
        e.SpeedMax = 8f;
        e.Spread = 180f;
        e.Gravity = 6f;
        e.LifetimeMin = 0.15f;
        e.LifetimeMax = 0.4f;
        e.StartSize = 0.35f;
        e.EndSize = 0f;
        e.Duration = 0.4f;
        e.MaxParticles = 60;
    }

    /// <summary>The fireball of a boss's death, on real time: the game stands frozen while it plays.</summary>
    public static void DeathFire(ParticleEffect e, Color color, Color end, float radius)
    {
        e.StartColor = color;
        e.EndColor = end;
        e.Burst = 70;
        // Painted rather than added, so the fire reads against a bright sky.
        e.Additive = false;
        e.UnscaledTime = true;
        e.Shape = EmitShape.Sphere;
        e.ShapeRadius = radius;
        e.SpeedMin = 3f;
        e.SpeedMax = 11f;
        e.Spread = 180f;
        e.Drag = 1.8f;
        e.LifetimeMin = 0.6f;
        e.LifetimeMax = 1.6f;
        e.StartSize = 1.4f;
        e.EndSize = 0.2f;
        e.Duration = 1.6f;
        e.MaxParticles = 70;
    }

    /// <summary>The wreckage of a boss's death: tumbling chunks in its colours, falling away, on real time.</summary>
    public static void DeathChunks(ParticleEffect e, Color[] colors, float radius)
    {
        e.Palette = colors;
        e.Burst = 36;
        e.Look = ParticleLook.Cube;
        e.UnscaledTime = true;
        e.Shape = EmitShape.Sphere;
        e.ShapeRadius = radius;
        e.SpeedMin = 4f;
        e.SpeedMax = 12f;
        e.Spread = 180f;
        e.Gravity = 14f;
        e.Drag = 0.4f;
        e.LifetimeMin = 1f;
        e.LifetimeMax = 2.4f;
        e.StartSize = 0.6f;
        e.EndSize = 0.3f;
        e.SizeVariation = 0.5f;
        e.SpinMax = 600f;
        e.Duration = 2.4f;
        e.MaxParticles = 36;
    }

    /// <summary>A flat ring of glints bursting outward: the shock of a death or a landing.</summary>
    public static void ShockRing(ParticleEffect e, Color color, bool unscaled)
    {
        e.StartColor = color;
        e.Burst = 48;
        e.Additive = true;
        e.UnscaledTime = unscaled;
        e.Direction = Vector3.UnitX;
        e.Spread = 180f;
        e.Shape = EmitShape.Box;
        e.ShapeSize = new Vector3(0.6f, 0.05f, 0.2f);
        e.SpeedMin = 9f;
        e.SpeedMax = 13f;
        e.Drag = 3f;
        e.LifetimeMin = 0.35f;
        e.LifetimeMax = 0.7f;
        e.StartSize = 0.45f;
        e.EndSize = 0.1f;
        e.Duration = 0.7f;
        e.MaxParticles = 48;
    }

    /// <summary>The trail a boss leaves as it sweeps into the field when play begins.</summary>
    public static void EntranceTrail(ParticleEffect e, Color color, float radius)
    {
        e.StartColor = color;
        e.EndColor = color.WithAlpha(0f);
        e.Burst = 30;
        e.Rate = 90f;
        e.Duration = 1.4f;
        e.Additive = true;
        e.Shape = EmitShape.Sphere;
        e.ShapeRadius = radius;
        e.SpeedMin = 0.5f;
        e.SpeedMax = 2.5f;
        e.Spread = 180f;
        e.Drag = 1f;
        e.LifetimeMin = 0.4f;
        e.LifetimeMax = 0.9f;
        e.StartSize = 0.6f;
        e.EndSize = 0f;
        e.MaxParticles = 200;
    }
}
