using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>The music player. Only the operations the game controller calls exist so far; the tracks and their cross-fades are still to be built.</summary>
public sealed class musicBox : Component
{
    public float musicVolume = 1f;

    public void playGameMusic() { }
    public void dimmGameMusicVol() { }
    public void restoreGameMusicVol() { }
}
