/*
 * Checks the music of the game scene by playing through it: what the music box's two sources
 * carry, how play, pause, resume and the settings switch move their volumes, and which mix
 * settings are in force. Tests build a FlowHost through Returning, which stores the preferences,
 * fetch the musicBox by its tag, then press controls with Click and let time pass with Run or
 * Step. Targets are read right after a click, volumes only after time has passed.
 */
using Rockfall.Game.Audio;
using Rockfall.Game.Content;
using Rockfall.Game.Content.Music;
using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Tests.Flow;
using Xunit;

namespace Rockfall.Tests.Audio;

/// <summary>The music box as "Game Scene" holds it, driven by the game controller.</summary>
public class GameMusicTests
{
    private static musicBox Box(FlowHost f) => f.Scene.Tagged("musicBox").First!.Get<musicBox>()!;

    /// <summary>
    /// Stored preferences of a player who has been here before: lastTrack 2 is the track the next
    /// play must not pick, and a music value of 0 stores the music as switched off.
    /// </summary>
    private static FlowHost Returning(float music = 1f) => new(p =>
    {
        p.SetInt("currentLevel", 3);
        p.SetFloat("bgmVolume", music);
        p.SetFloat("sfxVolume", 1f);
        p.SetInt("lastTrack", 2);
    });

    [Fact]
    public void TheSceneCarriesTheStartTuneAndTheGameTracksOnTwoSources()
    {
        using var f = Returning();
        var box = Box(f);
        Assert.Same(GameMusic.StartTune, box.startTune);
        Assert.Equal(GameMusic.Tunes, box.tunes);
        Assert.Equal(5, box.tunes.Length);
        Assert.Equal(MixBus.Music, box.myAudio1.Bus);
        Assert.Equal(MixBus.Music, box.myAudio2.Bus);
        Assert.NotSame(box.myAudio1, box.myAudio2);
        Assert.Same(box.startTune, box.myAudio1.Clip);
        Assert.True(box.myAudio1.IsPlaying);
        // The effects switch scales the listener volume; the music ignores it.
        Assert.True(box.myAudio1.IgnoreListenerVolume && box.myAudio2.IgnoreListenerVolume);
    }

    [Fact]
    public void PlayStartsAGameTrackOtherThanTheLastAndPauseAndResumeDimAndRestoreIt()
    {
        using var f = Returning();
        var box = Box(f);
        f.Run(6f);
        f.StartPlay();
        Assert.True(box.boxStarted);
        Assert.NotEqual(2, box.lastTrack);
        Assert.Equal(box.lastTrack, f.Prefs.GetInt("lastTrack"));
        Assert.Same(box.tunes[box.lastTrack], box.myAudio2.Clip);
        Assert.Equal(0.12f, box.Audio2Target);

        f.Run(2f);
        f.Click("pauseControl");
        Assert.Equal(0.12f, box.Audio2Target);
        f.Click("resumeControl");
        Assert.Equal(0.4f, box.Audio2Target);
        // The target was 0.12 straight after the start too, so it is this second pause, coming
        // from 0.4, that shows pausing brings it down.
        f.Click("pauseControl");
        Assert.Equal(0.12f, box.Audio2Target);
    }

    [Fact]
    public void TheMusicSwitchInSettingsSilencesBothSourcesAtOnceAndBringsThemBack()
    {
        using var f = Returning();
        var box = Box(f);
        f.Run(8f);
        Assert.Equal(0.12f, box.myAudio1.Volume);

        f.Click("settingsOnControl");
        f.Click("bgmVolToggle");
        // One step must be enough for silence, while the way back is a fade: a second after
        // switching on, the volume is at 0.02 of the 0.12 it had.
        f.Step();
        Assert.Equal((0f, 0f), (box.myAudio1.Volume, box.myAudio2.Volume));
        f.Click("bgmVolToggle");
        f.Run(1f);
        Assert.Equal(0.02f, box.myAudio1.Volume, 3);
    }

    [Fact]
    public void MusicStoredOffStaysSilentThroughPlay()
    {
        using var f = Returning(music: 0f);
        var box = Box(f);
        f.Run(3f);
        f.StartPlay();
        f.Run(10f);
        Assert.Equal((0f, 0f), (box.myAudio1.Volume, box.myAudio2.Volume));
    }

    [Fact]
    public void TheGamesMixIsInForceAndTheLoudestMomentsDuckTheMusic()
    {
        using var f = Returning();
        var m = f.Host.Mixer;
        Assert.Equal(GameMix.MusicVolumeLaw, m.MusicVolumeLaw);
        Assert.True(m.Ceiling is > 0.8f and < 0.9f, "the whole is limited under -1 dBFS");
        Assert.True(m.EffectsCeiling > 0f && m.LoudDuck > 0f && m.PanWidth > 0f);
        // The music box's volumes become what is heard through the volume law: 0.12 and 0.4 three dB apart.
        Assert.Equal(3.1f, 20f * MathF.Log10(MathF.Pow(0.4f / 0.12f, m.MusicVolumeLaw)), 1);
        AudioClip[] loud = [FlowSounds.Win, BossSounds.One.Appear, BossSounds.Two.Appear, BossSounds.Four.Appear,
            BossSounds.Five.Appear, BossSounds.Seven.Appear, BossSounds.Siren, SwarmSounds.GridAppear, SwarmSounds.RingAppear];
        Assert.All(loud, c => Assert.True(c.Loud, c.Name));
        // The effects that come thickest are limited in number and vary from play to play.
        Assert.All(new[] { GameSounds.Shot, GameSounds.Hit, GameSounds.Burst, GameSounds.Thuds[0], GameSounds.Clinks[0] },
            c => Assert.True(c.MaxVoices is > 0 and <= 3 && c.LevelVariety > 0f, c.Name));
    }
}
