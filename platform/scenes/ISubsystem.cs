namespace Rockfall.Platform.Scenes;

/// <summary>
/// A part of the engine plugged into the host (<see cref="Host.Plug{T}"/>): it takes the parts of each frame it needs,
/// in the order the subsystems were plugged. Every part is optional.
/// </summary>
public interface ISubsystem
{
    /// <summary>After input and the clocks have moved, before the scene's steps.</summary>
    void FrameStart() { }

    /// <summary>One fixed step, after the components' physics steps.</summary>
    void FixedStep(float dt) { }

    /// <summary>After the delayed calls and timed sequences, before the late frame steps.</summary>
    void AfterSequences() { }

    /// <summary>After the frame's destructions, before the store's upkeep and a pending scene load.</summary>
    void FrameEnd() { }

    /// <summary>
    /// <paramref name="count"/> clones like <paramref name="clone"/> are made ahead of use in <paramref name="scene"/>
    /// (<see cref="Scene.Prewarm"/>): room for what they will need of this subsystem, so their coming costs nothing in play.
    /// </summary>
    void Reserve(Scene scene, SceneObject clone, int count) { }

    /// <summary>The old scene's objects are gone and the next scene is not built yet.</summary>
    void SceneUnloaded() { }

    /// <summary>The run ends.</summary>
    void Shutdown() { }
}
