using Rockfall.Platform.Hosting;

namespace Rockfall.Platform.Anim;

internal static class AnimatorSystem
{
    /// <summary>The live animators of one host.</summary>
    internal sealed class Registry
    {
        public readonly List<Animator> Animators = new();
    }

    internal static void Register(Host host, Animator a) => host.Shared<Registry>().Animators.Add(a);

    internal static void Unregister(Host host, Animator a) => host.Shared<Registry>().Animators.Remove(a);

    internal static void Update(Host host)
    {
        var list = host.Shared<Registry>().Animators;
        // Handlers run from here may add animators; those start next frame.
        var n = list.Count;
        for (var i = 0; i < n && i < list.Count; i++)
        {
            var a = list[i];
            if (!a.Gone) a.Advance();
        }
    }
}
