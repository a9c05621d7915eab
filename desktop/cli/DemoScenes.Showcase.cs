using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Desktop.Cli;

public static partial class DemoScenes
{
    public const string ShowcaseDemo = "showcase-demo";

    static partial void RegisterShowcaseDemo(Host host) => host.AddScene(ShowcaseDemo, BuildShowcaseDemo);

    /// <summary>The cannon showcase on a page of its own: a panel in the lower part of the window, as the shop shows it.</summary>
    private static void BuildShowcaseDemo(Scene scene)
    {
        var cameraObj = scene.Create("Main Camera");
        cameraObj.Tag = Tags.MainCamera;
        cameraObj.Position = new Vector3(0, 0, -10);
        cameraObj.Add(new Camera { Orthographic = true, OrthographicSize = 10f, Background = Color.Bytes(84, 160, 250) });
        // A rock behind the panel: the world goes on being drawn under the interface and its models.
        AddRock(scene, "rock", new Vector3(0f, -2f, 2f), 6f, Color.Bytes(255, 140, 66), new Vector3(0.3f, 1f, 0.2f), 20f);

        var canvasObj = scene.Create("Showcase");
        canvasObj.Add(new Canvas());
        var panel = canvasObj.CreateChild("panel");
        panel.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1f, 0f), OffsetMin = new(8f, 8f), OffsetMax = new(-8f, 660f) });
        panel.Add(new UiImage { Color = new Color(0.2f, 0.14f, 0.38f, 0.97f), CornerRadius = 30f, Border = 4f, BorderColor = new Color(1f, 1f, 1f, 0.25f), RaycastTarget = true });
        var page = panel.CreateChild("page");
        page.Add(new UiRect { OffsetMin = new(12f, 12f), OffsetMax = new(-12f, -12f) });
        ShowcaseContent.Build(scene, page);
    }
}
