using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Audio;

/// <summary>
/// The background music: a start tune on the first source, then game tracks drawn at random that cross-fade
/// between the two sources, each repeated until its repeats pass 80 seconds. All fades run on real time, so the
/// music goes on fading and changing while the game is frozen.
/// </summary>
public sealed class musicBox : Component
{
    /// <summary>Repeats of a track last past this many seconds before the next track comes in.</summary>
    private const float TrackSeconds = 80f;

    // A draw that keeps missing could only come from a broken generator; past this many the choice is made in order.
    private const int MostDraws = 1000;

    // The scene that builds the box gives it its two sources before its creation step.
    public AudioSource myAudio1 = null!;
    public AudioSource myAudio2 = null!;
    public AudioSource? nextAudio;
    private float myAudio1TargetVol;
    private float myAudio2TargetVol;
    public float startVol = 0.12f;
    public float gameVol = 0.4f;
    public float fadeSpeed = 0.02f;
    public float crossSpeed = 0.02f;
    private float volSpeed = 0.02f;
    public bool boxStarted;
    public float cycleTime;
    public int cyclesMade;
    public int lastTrack = -1;
    public float clipLength;
    public float musicVolume;
    public AudioClip? startTune;
    public AudioClip?[] tunes = new AudioClip?[3];

    /// <summary>The volume the first source moves toward.</summary>
    public float Audio1Target => myAudio1TargetVol;

    /// <summary>The volume the second source moves toward.</summary>
    public float Audio2Target => myAudio2TargetVol;

    /// <summary>Volume change per second now in force.</summary>
    public float VolSpeed => volSpeed;

    protected override void Create()
    {
        // The effects setting scales the listener volume; music has its own switch, and its own group in the mix.
        myAudio1.IgnoreListenerVolume = true;
        myAudio2.IgnoreListenerVolume = true;
        myAudio1.Bus = MixBus.Music;
        myAudio2.Bus = MixBus.Music;
        // Both start silent; the start tune rises at the fade speed.
        myAudio1.Volume = 0f;
        myAudio2.Volume = 0f;
        myAudio1TargetVol = startVol;
        myAudio2TargetVol = 0f;
        volSpeed = fadeSpeed;
        myAudio1.Clip = startTune;
        myAudio1.Loop = true;
        myAudio2.Loop = true;
        // The last track drawn survives a restart; the music switch is the stored setting.
        lastTrack = Prefs.GetInt(SavedProgress.LastTrack);
        musicVolume = Prefs.GetFloat(SavedProgress.BgmVolume);
    }

    protected override void Frame()
    {
        // Music off holds both sources silent and freezes everything else, cycle count included.
        if (musicVolume <= 0f)
        {
            myAudio1.Volume = 0f;
            myAudio2.Volume = 0f;
            return;
        }

        var dt = Time.UnscaledDelta;

        // Count the loops of the current track and change tracks once its repeats pass 80 s. A track without
        // a clip has no loops to count.
        if (boxStarted && clipLength > 0f)
        {
            cycleTime += dt;
            if (cycleTime >= clipLength)
            {
                cycleTime = 0f;
                cyclesMade++;
            }
            if (clipLength * cyclesMade > TrackSeconds)
            {
                cyclesMade = 0;
                nextAudio = ReferenceEquals(nextAudio, myAudio2) ? myAudio1 : myAudio2;
                nextTrack();
            }
        }

        // Move toward the targets, then snap the last stretch.
        Fade(myAudio1, myAudio1TargetVol, dt);
        Fade(myAudio2, myAudio2TargetVol, dt);
        Snap(myAudio1, myAudio1TargetVol);
        Snap(myAudio2, myAudio2TargetVol);

        // A source faded right out stops.
        if (myAudio1.Volume == 0f) myAudio1.Stop();
        if (myAudio2.Volume == 0f) myAudio2.Stop();

        // A source that should be heard and is not plays its clip from the start.
        if (myAudio1TargetVol > 0f && !myAudio1.IsPlaying) myAudio1.Play();
        if (myAudio2TargetVol > 0f && !myAudio2.IsPlaying) myAudio2.Play();
    }

    private void Fade(AudioSource source, float target, float dt)
    {
        if (source.Volume == target) return;
        var s = target - source.Volume >= 0f ? 1f : -1f;
        source.Volume += volSpeed * dt * s;
    }

    private void Snap(AudioSource source, float target)
    {
        if (Math.Abs(target - source.Volume) < volSpeed) source.Volume = target;
    }

    public void playGameMusic()
    {
        boxStarted = true;
        nextAudio = myAudio2;
        nextTrack();
    }

    /// <summary>Lowers the game-track source (the start tune's before play starts) to the dimmed level.</summary>
    public void dimmGameMusicVol()
    {
        if (GameTrackOnSecond) myAudio2TargetVol = startVol;
        else myAudio1TargetVol = startVol;
    }

    /// <summary>Brings the game-track source back up to the game level.</summary>
    public void restoreGameMusicVol()
    {
        if (GameTrackOnSecond) myAudio2TargetVol = gameVol;
        else myAudio1TargetVol = gameVol;
    }

    public void setMusicVolume(float newVolume) => musicVolume = newVolume;

    /// <summary>Both sources fade out at the cross-fade speed and stop.</summary>
    public void stopAllMusic()
    {
        myAudio1TargetVol = 0f;
        myAudio2TargetVol = 0f;
        volSpeed = crossSpeed;
    }

    /// <summary>Hands the volume target to the source <see cref="nextAudio"/> names and gives it a new random track.</summary>
    public void nextTrack()
    {
        // The volume target moves to the source that will carry the new track.
        volSpeed = crossSpeed;
        if (GameTrackOnSecond)
        {
            myAudio2TargetVol = myAudio1TargetVol;
            myAudio1TargetVol = 0f;
        }
        else
        {
            myAudio1TargetVol = myAudio2TargetVol;
            myAudio2TargetVol = 0f;
        }

        // With nothing playable the new source is left without a clip and stays silent.
        var i = ChooseTrack();
        var carrier = GameTrackOnSecond ? myAudio2 : myAudio1;
        carrier.Clip = i >= 0 ? tunes[i] : null;
        clipLength = carrier.Clip?.Length ?? 0f;
        if (i < 0) return;

        // The choice is logged as "new/last" and stored.
        Log.Info(i + "/" + lastTrack);
        lastTrack = i;
        Prefs.SetInt(SavedProgress.LastTrack, i);
    }

    private bool GameTrackOnSecond => nextAudio != null && ReferenceEquals(nextAudio, myAudio2);

    /// <summary>
    /// A near-uniform draw among the tracks other than the last one. Empty slots are never chosen; with one
    /// playable track that track is taken (even if it was the last), and with none the result is -1.
    /// </summary>
    private int ChooseTrack()
    {
        var count = tunes.Length;
        var playable = 0;
        var only = -1;
        for (var k = 0; k < count; k++)
        {
            if (!Playable(k)) continue;
            playable++;
            only = k;
        }
        if (playable == 0) return -1;
        if (playable == 1) return only;

        for (var draws = 0; draws < MostDraws; draws++)
        {
            var r = Random.Range(0f, count * 100f);
            var i = (int)MathF.Round((r - 50f) / 100f);
            if (i < 0) i = 0;
            if (i >= count) i = count - 1;
            if (i != lastTrack && Playable(i)) return i;
        }
        for (var k = 0; k < count; k++)
            if (k != lastTrack && Playable(k)) return k;
        return only;
    }

    private bool Playable(int i) => tunes[i] is { Frames: > 0 };
}
