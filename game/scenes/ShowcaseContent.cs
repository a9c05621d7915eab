using Rockfall.Platform;

namespace Rockfall.Game.Scenes;

/// <summary>The cannon showcase: a grid of cards, each with a spinning cannon, its price and a buy button.</summary>
public static class ShowcaseContent
{
    /// <summary>Fills <paramref name="page"/>, the showcase tab's page of the upgrade panel.</summary>
    public static void Build(Scene scene, SceneObject page) { }
}
