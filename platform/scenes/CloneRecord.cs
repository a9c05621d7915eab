namespace Rockfall.Platform.Scenes;

/// <summary>
/// What a clone of a reusable template keeps so that, once destroyed, it can be handed out again by a later clone
/// of the same template: its objects and components beside their originals, and the map between them.
/// </summary>
internal sealed class CloneRecord(SceneObject template)
{
    public readonly SceneObject Template = template;
    public SceneObject Root = null!;
    public readonly List<(SceneObject copy, SceneObject src)> Objects = new();
    public readonly List<(Component copy, Component src)> Components = new();
    public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>Part of the tree left it (destroyed on its own, or moved elsewhere): the clone is not used again.</summary>
    public bool Broken;
}
