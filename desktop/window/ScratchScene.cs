/*
 * Registers a scene under the name "physics-demo", handing the host a builder that fills the scene
 * it is given. The builder sets up the camera, then places coloured meshes through the local
 * helper Shape and adjusts the objects it returns. Between them they exercise textured, plain,
 * transparent and emissive materials, and text labels.
 */
using System.Numerics;
using Rockfall.Platform;

namespace Rockfall.Desktop;

public static partial class DemoScenes
{
    static partial void RegisterPhysicsDemo(Host host) => host.AddScene("physics-demo", scene =>
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Position = new Vector3(0, 5, -20);
        // SceneRenderer needs a camera: without one it only clears the window and draws none of
        // these shapes.
        var c = cam.Add<Camera>();
        c.OrthographicSize = 8;
        c.Background = new Platform.Color(0.45f, 0.72f, 0.96f);

        // Adds the MeshRenderer itself, which is why callers can use Get<MeshRenderer>()! on the
        // result.
        SceneObject Shape(string name, Mesh mesh, Vector3 pos, Vector3 scale, Platform.Color color)
        {
            var o = scene.Create(name);
            o.Position = pos;
            o.LocalScale = scale;
            var r = o.Add<MeshRenderer>();
            r.Mesh = mesh;
            r.Color = color;
            return o;
        }
        var back = Shape("backdrop", Mesh.Plane(), new(0, 5, 6), new(30, 20, 1), new(0.55f, 0.8f, 1f));
        back.Get<MeshRenderer>()!.Texture = Textures.Checker;
        back.Get<MeshRenderer>()!.TextureScale = new(6, 4);
        var ground = Shape("Ground", Mesh.Box(), new(0, -1, 0), new(16, 2, 6), new(0.35f, 0.75f, 0.3f));
        ground.Get<MeshRenderer>()!.Texture = Textures.Noise;
        ground.Get<MeshRenderer>()!.TextureScale = new(4, 1);
        Shape("WallL", Mesh.Box(), new(-7.5f, 5, 0), new(1, 12, 6), new(0.55f, 0.45f, 0.4f));
        Shape("WallR", Mesh.Box(), new(7.5f, 5, 0), new(1, 12, 6), new(0.55f, 0.45f, 0.4f));
        var colors = new[] { new Platform.Color(0.95f, 0.3f, 0.25f), new Platform.Color(0.3f, 0.5f, 0.95f), new Platform.Color(0.95f, 0.75f, 0.2f), new Platform.Color(0.7f, 0.35f, 0.9f) };
        // The bound must not exceed the length of colors, which i indexes. For i = 3 the rock sits
        // at x 4.5, y 6.5, with scale 2.7 and label "116".
        for (var i = 0; i < 4; i++)
        {
            var rock = Shape("Rock" + i, Mesh.Rock(i * 17 + 3), new(-4.5f + i * 3f, 3 + (i % 2) * 3.5f, 0), Vector3.One * (1.2f + i * 0.5f), colors[i]);
            var hp = scene.Create("hpBar", rock);
            var label = hp.Add<TextLabel>();
            label.Text = (i * 37 + 5).ToString();
            label.Size = 0.45f;
        }
        Shape("Ball", Mesh.Sphere(), new(-4, 10, 0), Vector3.One * 1.2f, new(1f, 0.5f, 0.1f));
        var cannon = Shape("Cannon", Mesh.Capsule(), new(0, 0.9f, 0), new(1, 0.8f, 1), new(0.2f, 0.6f, 0.95f));
        Shape("Wheel", Mesh.Cylinder(), new(-0.8f, 0.35f, -0.6f), new(0.7f, 0.2f, 0.7f), new(0.2f, 0.2f, 0.25f)).Rotation = Rot.Euler(90, 0, 0);
        // Same mesh and size as Wheel, but textured, so the two take different shader variants.
        var wheel = Shape("Wheel2", Mesh.Cylinder(), new(0.8f, 0.35f, -0.6f), new(0.7f, 0.2f, 0.7f), new(0.2f, 0.2f, 0.25f));
        wheel.Rotation = Rot.Euler(90, 0, 0);
        wheel.Get<MeshRenderer>()!.Texture = Textures.Tread;
        Shape("Cone", Mesh.Cone(), new(4, 0.5f, 0), Vector3.One, new(0.95f, 0.4f, 0.6f));
        // Coins climb rightwards: x -2, -1, 0 and y 0.6, 0.9, 1.2, with the second angle at 0, 20,
        // 40.
        for (var i = 0; i < 3; i++)
            Shape("Coin", Mesh.Disc(), new(-2 + i, 0.6f + i * 0.3f, -1), Vector3.One * 0.7f, new(1f, 0.8f, 0.15f)).Rotation = Rot.Euler(80, 20 * i, 0);
        var glass = Shape("Glass", Mesh.Sphere(), new(3, 9, -1), Vector3.One * 2f, new(1f, 1f, 1f, 0.35f));
        // Without this flag the renderer forces alpha to 1, and the 0.35 above would have no
        // effect.
        glass.Get<MeshRenderer>()!.Transparent = true;
        var glow = Shape("Glow", Mesh.Box(), new(-2, 12, 0), Vector3.One * 0.8f, new(1f, 0.2f, 0.2f));
        // Emission reaches the screen only through the lighting shader; when that fails to load,
        // the value is ignored.
        glow.Get<MeshRenderer>()!.Emission = 0.8f;
        glow.Rotation = Rot.Euler(30, 45, 0);
    });
}
