using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Anim;

internal static class AnimatorSystem
{
    /// <summary>The live animators of one host.</summary>
    internal sealed class Registry : ISubsystem
    {
        public readonly List<Animator> Animators = new();

        void ISubsystem.AfterSequences() => Update(this);
    }

    internal static void Register(Host host, Animator a) => host.Get<Registry>().Animators.Add(a);

    internal static void Unregister(Host host, Animator a) => host.Get<Registry>().Animators.Remove(a);

    private static void Update(Registry registry)
    {
        var list = registry.Animators;
        // Handlers run from here may add animators; those start next frame.
        var n = list.Count;
        for (var i = 0; i < n && i < list.Count; i++)
        {
            var a = list[i];
            if (!a.Gone) a.Advance();
        }
    }
}
