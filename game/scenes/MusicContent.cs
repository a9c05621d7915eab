using Rockfall.Game.Audio;
using Rockfall.Game.Content.Music;
using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Scenes;

/// <summary>The music box: two looping sources on one object, the start tune and the game tracks.</summary>
public static class MusicContent
{
    // Whether this host has told of a music failure: once per run, not once per level.
    private sealed class Told
    {
        public bool Failure;
    }

    public static void Build(Scene scene)
    {
        var obj = scene.Create("musicBox");
        obj.Tag = Tags.MusicBox;
        var first = obj.Add(new AudioSource());
        var second = obj.Add(new AudioSource());
        obj.Add(new musicBox
        {
            myAudio1 = first,
            myAudio2 = second,
            startVol = 0.12f,
            gameVol = 0.4f,
            fadeSpeed = 0.02f,
            crossSpeed = 0.02f,
            startTune = GameMusic.StartTune,
            tunes = GameMusic.Tunes,
        });

        var told = scene.Host.Shared<Told>();
        if (GameMusic.Failure is { } why && !told.Failure)
        {
            told.Failure = true;
            scene.Host.Log.Warn("The music could not be made and stays silent: " + why);
        }
    }
}
