using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Audio;

/// <summary>Pans the object's own audio source once, from where the object stands: left of centre sounds left.</summary>
public sealed class soundPanPosition : Component
{
    private AudioSource? myAudio;

    protected override void Create()
    {
        myAudio = Get<AudioSource>();
        if (myAudio != null) myAudio.Pan = Obj.Position.X / 12f;
    }
}
