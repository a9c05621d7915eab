namespace Rockfall.Platform;

internal static partial class AnimatorSystem
{
    internal static partial void Update(Host host) { }
}
