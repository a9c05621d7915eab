using System.Numerics;
using Rockfall.Game.Presentation;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The three backdrops a level is played in, as templates cloned behind the playfield at (0, 0, 5.6): a sky that
/// lightens smoothly toward the horizon, distant low-poly shapes, and a ground strip whose top is the ground
/// line y = 0. The playfield is about 14 units wide (x -7..7) and seen up to y ~25; the backdrops reach well
/// past that so wider windows still see sky.
/// </summary>
internal static class Environments
{
    private static readonly Mesh Box = Mesh.Box();
    private static readonly Mesh Ball = Mesh.Sphere(8, 10);

    public static List<SceneObject> Build(Scene scene)
    {
        var bird = Bird(scene, "Bird", new Color(0.22f, 0.22f, 0.3f), new Color(1f, 0.7f, 0.2f));
        var nightBird = Bird(scene, "NightBird", new Color(0.08f, 0.07f, 0.16f), new Color(0.95f, 0.85f, 0.4f));
        return new()
        {
            Meadow(scene, bird),
            Dunes(scene, bird),
            SnowyPeaks(scene, nightBird),
        };
    }

    /// <summary>A spring meadow: blue sky, soft clouds, rolling green hills with round trees.</summary>
    private static SceneObject Meadow(Scene scene, SceneObject flier)
    {
        var root = scene.Template("Env-Meadow");
        Sky(root, new Color(0.3f, 0.62f, 0.98f), new Color(0.62f, 0.84f, 1f));
        Part(root, "Sun", Ball, new(5f, 20.5f, 18f), new(4.2f, 4.2f, 0.5f), new Color(1f, 0.95f, 0.6f), unlit: true);
        var white = new Color(1f, 1f, 1f);
        Cloud(root, "Cloud1", new(-4.5f, 19f, 16f), 1.1f, white, 2.2f, 7f);
        Cloud(root, "Cloud2", new(3.5f, 15.5f, 16f), 0.8f, white, 1.6f, 5f);
        Cloud(root, "Cloud3", new(-9f, 13f, 16f), 0.9f, white, 2.6f, 9f);
        Flights(root, flier);
        Part(root, "HillFar1", Ball, new(-9f, 0f, 14f), new(20f, 9f, 2f), new Color(0.36f, 0.62f, 0.5f));
        Part(root, "HillFar2", Ball, new(8f, 0f, 14f), new(22f, 11f, 2f), new Color(0.32f, 0.58f, 0.48f));
        Part(root, "HillNear1", Ball, new(-3f, -0.5f, 10f), new(18f, 6f, 2f), new Color(0.42f, 0.76f, 0.34f));
        Part(root, "HillNear2", Ball, new(11f, -0.5f, 10f), new(16f, 7f, 2f), new Color(0.46f, 0.8f, 0.36f));
        for (var i = 0; i < 5; i++)
        {
            var x = -10f + i * 5f + (i % 2) * 1.3f;
            var h = 1.2f + (i % 3) * 0.35f;
            Part(root, "Trunk" + i, Box, new(x, h * 0.5f, 8f), new(0.35f, h, 0.35f), new Color(0.45f, 0.3f, 0.18f));
            Part(root, "Crown" + i, Ball, new(x, h + 0.7f, 8f), new(1.9f, 1.9f, 1.9f), new Color(0.22f, 0.6f, 0.28f));
        }
        Ground(root, new Color(0.4f, 0.72f, 0.3f), new Color(0.34f, 0.6f, 0.26f));
        return root;
    }

    /// <summary>Desert dunes at sunset: a warm sky, a low sun, flat-topped mesas and sand.</summary>
    private static SceneObject Dunes(Scene scene, SceneObject flier)
    {
        var root = scene.Template("Env-Dunes");
        Sky(root, new Color(0.98f, 0.52f, 0.35f), new Color(1f, 0.84f, 0.5f));
        Part(root, "Sun", Ball, new(-4f, 9f, 18f), new(7f, 7f, 0.5f), new Color(1f, 0.92f, 0.55f), unlit: true);
        var dusk = new Color(1f, 0.9f, 0.82f);
        Cloud(root, "Cloud1", new(4f, 18.5f, 16f), 0.9f, dusk, 2f, 8f);
        Cloud(root, "Cloud2", new(-6f, 14.5f, 16f), 0.65f, dusk, 1.4f, 6f);
        Flights(root, flier);
        Part(root, "Mesa1", Box, new(-8.5f, 2.5f, 15f), new(6f, 5f, 2f), new Color(0.72f, 0.36f, 0.26f));
        Part(root, "Mesa1Top", Box, new(-8.5f, 5.2f, 14.9f), new(6.6f, 0.6f, 2f), new Color(0.62f, 0.3f, 0.22f));
        Part(root, "Mesa2", Box, new(7.5f, 3.5f, 15f), new(4f, 7f, 2f), new Color(0.76f, 0.4f, 0.28f));
        Part(root, "Mesa2Top", Box, new(7.5f, 7.2f, 14.9f), new(4.6f, 0.6f, 2f), new Color(0.66f, 0.33f, 0.24f));
        Part(root, "DuneFar", Ball, new(0f, -1f, 12f), new(30f, 7f, 2f), new Color(0.93f, 0.7f, 0.42f));
        Part(root, "DuneNear1", Ball, new(-7f, -1f, 9f), new(16f, 5f, 2f), new Color(0.98f, 0.78f, 0.48f));
        Part(root, "DuneNear2", Ball, new(8f, -1f, 9f), new(18f, 4.5f, 2f), new Color(0.96f, 0.76f, 0.46f));
        for (var i = 0; i < 3; i++)
        {
            var x = -5.5f + i * 5.5f;
            var cactus = new Color(0.3f, 0.56f, 0.32f);
            Part(root, "Cactus" + i, Box, new(x, 1.1f, 7.5f), new(0.45f, 2.2f, 0.45f), cactus);
            Part(root, "CactusArmL" + i, Box, new(x - 0.45f, 1.4f, 7.5f), new(0.35f, 0.9f, 0.35f), cactus);
            Part(root, "CactusArmR" + i, Box, new(x + 0.45f, 1.7f, 7.5f), new(0.35f, 0.8f, 0.35f), cactus);
        }
        Ground(root, new Color(0.95f, 0.74f, 0.44f), new Color(0.86f, 0.62f, 0.36f));
        return root;
    }

    /// <summary>Snowy peaks under a violet night: stars, a moon, jagged mountains with white caps, pines.</summary>
    private static SceneObject SnowyPeaks(Scene scene, SceneObject flier)
    {
        var root = scene.Template("Env-SnowyPeaks");
        // Night: the cannon's shots and the level's caption turn light so they read against the dark sky.
        root.Add(new darkMode());
        Sky(root, new Color(0.16f, 0.14f, 0.42f), new Color(0.5f, 0.42f, 0.74f));
        Part(root, "Moon", Ball, new(4.5f, 20f, 18f), new(3.2f, 3.2f, 0.5f), new Color(0.96f, 0.96f, 1f), unlit: true);
        for (var i = 0; i < 18; i++)
        {
            // Scattered on a fixed pattern so every visit shows the same sky.
            var x = -13f + (i * 37 % 26);
            var y = 11f + (i * 53 % 15);
            var s = 0.12f + (i % 3) * 0.06f;
            Part(root, "Star" + i, Ball, new(x, y, 18.5f), new(s, s, s), new Color(1f, 1f, 0.9f), unlit: true);
        }
        var haze = new Color(0.56f, 0.52f, 0.78f);
        Cloud(root, "Cloud1", new(-5f, 16.5f, 16f), 0.8f, haze, 1.8f, 8f);
        Cloud(root, "Cloud2", new(6f, 12.5f, 16f), 0.6f, haze, 1.2f, 6f);
        Flights(root, flier);
        Peak(root, "PeakFar1", new(-7f, 0f, 15f), 10f, new Color(0.36f, 0.36f, 0.6f));
        Peak(root, "PeakFar2", new(6f, 0f, 15f), 12f, new Color(0.33f, 0.33f, 0.56f));
        Peak(root, "PeakNear1", new(-1f, 0f, 11f), 7f, new Color(0.45f, 0.46f, 0.7f));
        Peak(root, "PeakNear2", new(11f, 0f, 11f), 8f, new Color(0.42f, 0.44f, 0.68f));
        for (var i = 0; i < 6; i++)
        {
            var x = -11f + i * 4.3f;
            var pine = new Color(0.14f, 0.34f, 0.32f);
            Part(root, "Pine" + i, Box, new(x, 0.9f, 8f), new(1.3f, 1.3f, 0.6f), pine, rotZ: 45f);
            Part(root, "PineTop" + i, Box, new(x, 1.8f, 8f), new(0.9f, 0.9f, 0.6f), pine, rotZ: 45f);
        }
        Ground(root, new Color(0.9f, 0.93f, 1f), new Color(0.76f, 0.8f, 0.92f));
        return root;
    }

    // The sky: one far plane, 70 high from y = -20, in the horizon colour up to y = -2, easing smoothly into the top
    // colour by y = 18. One opaque layer, so the whole window's sky costs a single flat fill.
    private static void Sky(SceneObject root, Color top, Color horizon)
    {
        var sky = root.CreateChild("Sky");
        sky.LocalPosition = new(0f, 15f, 19.75f);
        sky.LocalScale = new(90f, 70f, 1f);
        sky.Add(new MeshRenderer { Mesh = Mesh.VerticalGradient(horizon, top, 18f / 70f, 38f / 70f), Unlit = true });
    }

    // A cloud of three puffs that drifts to and fro about its place: the sway moves a holder inside the place, so
    // each cloud keeps its own spot in the sky.
    private static void Cloud(SceneObject root, string name, Vector3 at, float size, Color color, float drift, float driftDiv)
    {
        var place = root.CreateChild(name);
        place.LocalPosition = at;
        var puffs = place.CreateChild("Drift");
        puffs.Add(new slideText { slideScale = drift, slideDiv = driftDiv });
        Part(puffs, "A", Ball, Vector3.Zero, new Vector3(3.2f, 1.5f, 1f) * size, color, unlit: true);
        Part(puffs, "B", Ball, new Vector3(-1.3f, -0.3f, -0.1f) * size, new Vector3(2f, 1.1f, 1f) * size, color, unlit: true);
        Part(puffs, "C", Ball, new Vector3(1.4f, -0.35f, -0.1f) * size, new Vector3(2.2f, 1.1f, 1f) * size, color, unlit: true);
    }

    // Now and then a bird crosses the sky high above the rocks, on a gentle wave, in about 17 seconds.
    private static void Flights(SceneObject root, SceneObject flier)
    {
        var sky = root.CreateChild("Flights");
        sky.LocalPosition = new Vector3(0f, 0f, 14f);
        sky.Add(new FlierLauncher { flier = flier, firstFlight = 8f, interval = 34f });
    }

    /// <summary>A small low-poly bird facing +x with flapping wings, flown by <see cref="jumpInOut"/>.</summary>
    private static SceneObject Bird(Scene scene, string name, Color body, Color beak)
    {
        var bird = scene.Template(name);
        bird.Add(new jumpInOut { startX = -16f, endX = 16f, speedX = 1.9f, slideYoffs = 11f, slideScale = 1.2f, slideDiv = 2.5f, pXoffs = 0f });
        Part(bird, "Body", Ball, Vector3.Zero, new(0.9f, 0.36f, 0.36f), body);
        Part(bird, "Head", Ball, new(0.5f, 0.12f, 0f), new(0.3f, 0.28f, 0.28f), body);
        Part(bird, "Beak", Box, new(0.7f, 0.1f, 0f), new(0.18f, 0.07f, 0.07f), beak, rotZ: -10f);
        Part(bird, "Tail", Box, new(-0.5f, 0.04f, 0f), new(0.3f, 0.06f, 0.22f), body, rotZ: 12f);
        var wing = bird.CreateChild("Wing");
        wing.LocalPosition = new Vector3(0.05f, 0.12f, 0f);
        Part(wing, "Feathers", Box, new(0f, 0.3f, 0f), new(0.36f, 0.6f, 0.08f), body);
        // The wing beats on game time, like the flight, so a frozen game shows a still bird.
        var flap = bird.Add(new Animator { UnscaledTime = false });
        flap.Idle(Tween.Rotate(-130f, 0.28f, Ease.InOutCubic, Vector3.UnitX).FromValue(0f).PingPong().On("Wing"));
        return bird;
    }

    // A mountain as a square turned on its corner, half sunk below the ground, with a snow cap on its tip.
    private static void Peak(SceneObject root, string name, Vector3 foot, float height, Color rock)
    {
        var side = height * 1.414f;
        Part(root, name, Box, foot, new(side, side, 1.5f), rock, rotZ: 45f);
        var cap = side * 0.28f;
        Part(root, name + "Snow", Box, foot + new Vector3(0f, height - cap * 0.707f, -0.1f), new(cap, cap, 1.5f),
            new Color(0.97f, 0.97f, 1f), rotZ: 45f);
    }

    // The ground strip: its top at y = 0, a darker lip along the edge.
    private static void Ground(SceneObject root, Color ground, Color lip)
    {
        Part(root, "GroundStrip", Box, new(0f, -6f, 3f), new(90f, 12f, 6f), ground);
        Part(root, "GroundLip", Box, new(0f, -0.15f, 0.2f), new(90f, 0.3f, 0.5f), lip);
    }

    private static void Part(SceneObject root, string name, Mesh mesh, Vector3 local, Vector3 scale, Color color,
        bool unlit = false, float rotZ = 0f)
    {
        var o = root.CreateChild(name);
        o.LocalPosition = local;
        o.LocalScale = scale;
        if (rotZ != 0f) o.LocalRotation = Rot.Euler(0f, 0f, rotZ);
        o.Add(new MeshRenderer { Mesh = mesh, Color = color, Unlit = unlit });
    }
}
