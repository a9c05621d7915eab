using System.Numerics;
using Rockfall.Game.Presentation;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Content;

/// <summary>
/// The bodies of the five cannons, built from painted blocks, balls and wheels. The playfield mounts all five on the
/// player's cannon (one shown at a time); the showcase shows each on its card.
/// </summary>
public static class CannonModels
{
    // Palette: bright, saturated, clean painted parts.
    // Shared by every cannon and preview the game builds, as the scenes' other parts share theirs.
    private static readonly Mesh Box = Mesh.Box();
    private static readonly Mesh Round = Mesh.Sphere();
    private static readonly Color CannonRed = new(0.93f, 0.22f, 0.2f);
    private static readonly Color CannonCream = new(0.98f, 0.93f, 0.8f);
    private static readonly Color Steel = new(0.3f, 0.33f, 0.4f);
    private static readonly Color Tyre = new(0.16f, 0.16f, 0.2f);
    private static readonly Color Hub = new(0.98f, 0.8f, 0.2f);

    /// <summary>The base cannon: a painted cart on four wheels with a round turret and its barrel.</summary>
    public static SceneObject Base(SceneObject parent, out SceneObject wheel1, out SceneObject wheel2, out SceneObject barrel)
    {
        var gun = Part(parent, "gun1", Vector3.Zero);
        Block(gun, "Chassis", new Vector3(0, 0.5f, 0), new Vector3(1.35f, 0.38f, 0.8f), CannonRed);
        Block(gun, "Trim", new Vector3(0, 0.71f, 0), new Vector3(1.45f, 0.08f, 0.86f), CannonCream);
        Ball(gun, "Turret", new Vector3(0, 0.74f, 0), new Vector3(0.78f, 0.62f, 0.78f), CannonRed);
        wheel1 = Wheel(gun, "wheel1", new Vector3(-0.46f, 0.35f, -0.44f), 0.35f);
        wheel2 = Wheel(gun, "wheel2", new Vector3(0.46f, 0.35f, -0.44f), 0.35f);
        Wheel(gun, "wheel1 back", new Vector3(-0.46f, 0.35f, 0.44f), 0.35f);
        Wheel(gun, "wheel2 back", new Vector3(0.46f, 0.35f, 0.44f), 0.35f);
        barrel = Part(gun, "barrel", new Vector3(0, 0.533f, 0));
        barrel.LocalRotation = Rot.Euler(-90f, 0, 0);
        barrel.LocalScale = new Vector3(36f * 1.0333f, 36f * 1.0333f, 36f * 1.8f * 0.9833f);
        barrel.Add(new MeshRenderer { Mesh = GameMeshes.Barrel, Color = Steel });
        return gun;
    }

    /// <summary>The zap cannon: a blue cart on three wheels with a coil, and the arc it throws while firing.</summary>
    public static SceneObject Zap(SceneObject parent, out SceneObject wheel21, out SceneObject wheel22, out SceneObject wheel23,
        out SceneObject barrel2, out SceneObject zapArc)
    {
        var gun = Part(parent, "gun2", Vector3.Zero);
        Block(gun, "Chassis", new Vector3(0, 0.5f, 0), new Vector3(1.5f, 0.34f, 0.8f), new Color(0.2f, 0.5f, 0.95f));
        wheel21 = Wheel(gun, "wheel21", new Vector3(-0.55f, 0.32f, -0.44f), 0.32f);
        wheel22 = Wheel(gun, "wheel22", new Vector3(0.55f, 0.32f, -0.44f), 0.32f);
        wheel23 = Wheel(gun, "wheel23", new Vector3(0f, 0.44f, -0.44f), 0.44f);
        barrel2 = Part(gun, "barrel2", new Vector3(0, 0.533f, 0));
        Block(barrel2, "Coil", new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1f, 0.3f), new Color(0.55f, 0.85f, 1f));
        zapArc = Part(gun, "zapArc", new Vector3(0, 3f, 0));
        Block(zapArc, "Arc", Vector3.Zero, new Vector3(0.12f, 4f, 0.12f), new Color(0.6f, 0.95f, 1f), emission: 0.8f);
        return gun;
    }

    /// <summary>The plasma cannon: a violet cart carrying a glowing core in a golden ring.</summary>
    public static SceneObject Plasma(SceneObject parent)
    {
        var gun = Part(parent, "gun3", Vector3.Zero);
        Block(gun, "Chassis", new Vector3(0, 0.5f, 0), new Vector3(1.4f, 0.4f, 0.8f), new Color(0.6f, 0.25f, 0.9f));
        Tube(gun, "Neck", new Vector3(0, 0.75f, 0), new Vector3(0.34f, 0.2f, 0.34f), Steel);
        Ball(gun, "Core", new Vector3(0, 0.9f, 0), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.9f, 0.5f, 1f), emission: 0.5f);
        Tube(gun, "Ring", new Vector3(0, 0.9f, 0), new Vector3(0.82f, 0.07f, 0.82f), new Color(0.98f, 0.8f, 0.2f));
        return gun;
    }

    /// <summary>The minigun: a long green cart on three small wheels with a bundle of three barrels.</summary>
    public static SceneObject Minigun(SceneObject parent, out SceneObject wheel41, out SceneObject wheel42, out SceneObject wheel43)
    {
        var gun = Part(parent, "gun4", Vector3.Zero);
        Block(gun, "Chassis", new Vector3(0, 0.5f, 0), new Vector3(1.6f, 0.36f, 0.8f), new Color(0.25f, 0.6f, 0.3f));
        wheel41 = Wheel(gun, "wheel41", new Vector3(-0.6f, 0.28f, -0.44f), 0.28f);
        wheel42 = Wheel(gun, "wheel42", new Vector3(0f, 0.28f, -0.44f), 0.28f);
        wheel43 = Wheel(gun, "wheel43", new Vector3(0.6f, 0.28f, -0.44f), 0.28f);
        Track(gun, new Vector3(0f, 0.28f, -0.47f), 1.2f, 0.28f);
        // Three barrels bundled round a hub, pointing up.
        Tube(gun, "Drum", new Vector3(0, 0.78f, 0), new Vector3(0.5f, 0.22f, 0.5f), CannonRed);
        for (var k = 0; k < 3; k++)
        {
            var a = k * MathF.PI * 2f / 3f;
            Tube(gun, "Barrel" + k, new Vector3(0.12f * MathF.Cos(a), 1.15f, 0.12f * MathF.Sin(a)), new Vector3(0.13f, 0.75f, 0.13f), Steel);
        }
        return gun;
    }

    /// <summary>The mortar: a grey cart on one big wheel with a short tube; <paramref name="blaze5"/> marks its muzzle.</summary>
    public static SceneObject Mortar(SceneObject parent, out SceneObject wheel51, out SceneObject barrel5, out SceneObject blaze5)
    {
        var gun = Part(parent, "gun5", Vector3.Zero);
        Block(gun, "Chassis", new Vector3(0, 0.45f, 0), new Vector3(1.5f, 0.5f, 0.9f), new Color(0.45f, 0.45f, 0.5f));
        wheel51 = Wheel(gun, "wheel51", new Vector3(0f, 0.5f, -0.5f), 0.5f);
        barrel5 = Part(gun, "barrel5", new Vector3(0, 0.5f, 0));
        Block(barrel5, "Tube", new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.9f, 0.55f), Steel);
        blaze5 = Part(gun, "blaze5", new Vector3(0, 1.5f, 0));
        return gun;
    }

    /// <summary>
    /// The body of the cannon with code name <paramref name="codeName"/> (base, zap, plasma, minigun, mortar), built
    /// under <paramref name="parent"/> as it stands when idle (the zap's arc, shown only while it fires, hidden);
    /// null for a name that is none of them.
    /// </summary>
    public static SceneObject? Build(SceneObject parent, string codeName)
    {
        switch (codeName)
        {
            case "base": return Base(parent, out _, out _, out _);
            case "zap":
                var zap = Zap(parent, out _, out _, out _, out _, out var arc);
                arc.SetActive(false);
                return zap;
            case "plasma": return Plasma(parent);
            case "minigun": return Minigun(parent, out _, out _, out _);
            case "mortar": return Mortar(parent, out _, out _, out _);
            default: return null;
        }
    }

    // ----- building blocks -----

    /// <summary>
    /// A track around a row of wheels: a grooved run over them and one under them on the ground. The treads scroll
    /// with the cannon's movement, the lower run against it (gripping the ground), the upper one with it.
    /// </summary>
    private static void Track(SceneObject gun, Vector3 centre, float length, float radius)
    {
        // The box's front face runs u against x, so the lower run's texture is mirrored to travel backwards.
        foreach (var (name, dy, direction) in new[] { ("TrackTop", radius, 1f), ("TrackBottom", -radius, -1f) })
        {
            var run = Part(gun, name, centre + new Vector3(0f, dy, 0f));
            run.LocalScale = new Vector3(length + radius, 0.11f, 0.26f);
            run.Add(new MeshRenderer { Mesh = Box, Color = new Color(0.42f, 0.42f, 0.48f), Texture = Textures.Tread, TextureScale = new Vector2(direction, 1f) });
            run.Add(new ScrollTexture());
        }
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = parent.CreateChild(name);
        o.LocalPosition = localPosition;
        return o;
    }

    private static SceneObject Block(SceneObject parent, string name, Vector3 at, Vector3 size, Color color, float emission = 0f)
    {
        var o = Part(parent, name, at);
        o.LocalScale = size;
        o.Add(new MeshRenderer { Mesh = Box, Color = color, Emission = emission });
        return o;
    }

    private static SceneObject Ball(SceneObject parent, string name, Vector3 at, Vector3 size, Color color, float emission = 0f)
    {
        var o = Part(parent, name, at);
        o.LocalScale = size;
        o.Add(new MeshRenderer { Mesh = Round, Color = color, Emission = emission });
        return o;
    }

    /// <summary>An upright cylinder <paramref name="size"/> across and tall.</summary>
    private static SceneObject Tube(SceneObject parent, string name, Vector3 at, Vector3 size, Color color)
    {
        var o = Part(parent, name, at);
        o.LocalScale = size;
        o.Add(new MeshRenderer { Mesh = GameMeshes.Cylinder, Color = color });
        return o;
    }

    /// <summary>A wheel whose local y axis is its axle (pointing along world z), with a hub that shows it turning.</summary>
    private static SceneObject Wheel(SceneObject parent, string name, Vector3 at, float radius)
    {
        var w = Part(parent, name, at);
        w.LocalRotation = Rot.Euler(90f, 0, 0);
        var tyre = Part(w, "Tyre", Vector3.Zero);
        tyre.LocalScale = new Vector3(radius * 2f, 0.22f, radius * 2f);
        tyre.Add(new MeshRenderer { Mesh = GameMeshes.Cylinder, Color = Tyre });
        var hub = Part(w, "Hub", new Vector3(0, -0.12f, 0));
        hub.LocalScale = new Vector3(radius * 1.1f, 0.04f, radius * 1.1f);
        hub.Add(new MeshRenderer { Mesh = GameMeshes.Cylinder, Color = Hub });
        var spoke = Part(w, "Spoke", new Vector3(0, -0.145f, 0));
        spoke.LocalScale = new Vector3(radius * 1.5f, 0.03f, radius * 0.28f);
        spoke.Add(new MeshRenderer { Mesh = Box, Color = CannonRed });
        return w;
    }
}
