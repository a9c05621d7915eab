using System.Collections;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Flow;

/// <summary>
/// Moves to another scene behind a transition: fires the trigger "start" on <see cref="transition"/>, waits one second
/// of real time (so it also runs while the game is frozen) and loads the named scene.
/// </summary>
public sealed class SceneLoad : Component
{
    /// <summary>The animation controller whose animations play on the trigger "start".</summary>
    public Animator? transition;

    /// <summary>Starts the move to <paramref name="NextSceneName"/>; a name no scene has is refused with a warning.</summary>
    public void LoadNextScene(string NextSceneName)
    {
        if (!Host.HasScene(NextSceneName))
        {
            Log.Warn("no scene named \"" + NextSceneName + "\" to load; staying in " + Scene.Name);
            return;
        }
        StartSequence(LoadLevel(NextSceneName));
    }

    public IEnumerator LoadLevel(string NextSceneName)
    {
        transition?.SetTrigger("start");
        var end = Time.RealSinceStart + 1.0;
        while (Time.RealSinceStart < end) yield return null;
        Host.LoadScene(NextSceneName);
    }
}
