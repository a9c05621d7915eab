/*
 * Sets up a scene in which numbered balls drop and bounce between two walls. BuildPhysicsDemo fits
 * the camera to the window, makes the ground, walls and balls, and throws the balls only once all
 * of them exist. The throwing loop finds each ball by the name the first loop gave it, so both
 * must form names the same way. One ball is made per entry in DemoBallColors.
 */
using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Desktop.Cli;

public static partial class DemoScenes
{
    public const string PhysicsDemo = "physics-demo";

    /// <summary>Numbered balls bouncing on a floor between two walls: the physics layer at work, before the game.</summary>
    static partial void RegisterPhysicsDemo(Host host) => host.AddScene(PhysicsDemo, BuildPhysicsDemo);

    private static readonly Color[] DemoBallColors =
    {
        Color.Bytes(239, 71, 111), Color.Bytes(255, 159, 28), Color.Bytes(255, 209, 102), Color.Bytes(6, 214, 160),
        Color.Bytes(17, 138, 178), Color.Bytes(131, 56, 236), Color.Bytes(255, 0, 110),
    };

    private static void BuildPhysicsDemo(Scene scene)
    {
        // Far enough out that the walls at x ±8 are in view on a portrait window, never closer than size 9.
        var aspect = (float)scene.Host.Input.ScreenWidth / scene.Host.Input.ScreenHeight;
        // Half the view's height, chosen so 9.5 units show to each side: a 9:16 window gives 9.5 /
        // 0.5625 = 16.9, a square one 9.5, and a wide one stops at 9.
        var size = MathF.Max(9f, 9.5f / aspect);
        var cam = scene.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        // Raising the camera with its size holds the lower edge of the view at y = -3, just under
        // the ground.
        cam.Position = new Vector3(0, size - 3f, -10);
        cam.Add(new Camera { Orthographic = true, OrthographicSize = size, Background = Color.Bytes(120, 180, 235) });

        var ground = scene.Create("Ground");
        ground.Tag = Tags.Ground;
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.LocalScale = new Vector3(18f, 1f, 4f);
        ground.Add(new BoxCollider());
        ground.Add(new MeshRenderer { Mesh = Mesh.Box(), Color = Color.Bytes(96, 160, 80) });

        foreach (var side in new[] { -1f, 1f })
        {
            var wall = scene.Create(side < 0 ? "Wall Left" : "Wall Right");
            wall.Tag = Tags.Wall;
            // The inner faces stand at x ±8 and the tops at 20.5, above the highest ball's start
            // at 13.6.
            wall.Position = new Vector3(side * 8.5f, 10f, 0);
            wall.LocalScale = new Vector3(1f, 21f, 4f);
            wall.Add(new BoxCollider());
            wall.Add(new MeshRenderer { Mesh = Mesh.Box(), Color = Color.Bytes(140, 120, 110) });
        }

        var sphere = Mesh.Sphere();
        for (var i = 0; i < DemoBallColors.Length; i++)
        {
            var ball = scene.Create("Ball " + (i + 1));
            var radius = 0.55f + 0.07f * (i % 4);
            ball.Position = new Vector3(-6f + 2f * i, 4f + 1.6f * i, 0);
            ball.LocalScale = new Vector3(radius * 2f);
            // Held in the z plane and turning only about z, the balls keep meeting and their
            // numbers keep facing the camera.
            ball.Add(new Body
            {
                Mass = 0.01f,
                Restitution = 0.85f,
                Friction = 0.1f,
                LinearDamping = 0f,
                AngularDamping = 0.01f,
                FreezePosition = Axes.Z,
                FreezeRotation = Axes.X | Axes.Y,
            });
            ball.Add(new SphereCollider { Radius = 0.5f });
            ball.Add(new MeshRenderer { Mesh = sphere, Color = DemoBallColors[i] });
            var label = ball.CreateChild("label");
            label.Add(new TextLabel { Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Size = 0.6f });
        }
        // A sideways throw for each, alternately, so they meet in the middle and on the walls.
        for (var i = 0; i < DemoBallColors.Length; i++)
        {
            var ball = scene.Find("Ball " + (i + 1))!;
            // With a mass of 0.01, an impulse of 0.04 is a speed of 4 units a second.
            ball.Get<Body>()!.AddImpulse(new Vector3(i % 2 == 0 ? 0.04f : -0.04f, 0, 0));
        }
    }
}
