/*
 * Drives a musicBox through simulated time and checks how it fades two audio sources, counts a
 * track's loops and draws the next track. Each test builds a Box, which stores preferences, loads
 * a scene with the component and its sources, and steps one frame. The test then calls the
 * component, runs the clock and reads volumes, targets, preferences and the log. Forced random
 * draws have to be queued before the call or the stretch of time that uses them.
 */
using Rockfall.Game.Audio;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Store;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Audio;

public class MusicBoxTests
{
    /// <summary>A clip of any length in a few samples: 100 samples a second, so an 81 s track costs nothing.</summary>
    private static AudioClip Track(float seconds, string name = "track") =>
        new(name, new float[(int)Math.Round(seconds * 100)], 1, 100);

    private sealed class Box : IDisposable
    {
        /// <summary>
        /// The order matters: store fills the preferences before the scene loads, since the
        /// component reads them during its setup, and tune may change the component before it joins
        /// the object. The tunes may include null slots.
        /// </summary>
        public Box(AudioClip?[] tunes, Action<Prefs>? store = null, Action<musicBox>? tune = null)
        {
            T = new TestHost();
            store?.Invoke(T.Host.Prefs);
            T.Host.AddScene("music", scene =>
            {
                var obj = scene.Create("musicBox");
                obj.Tag = "musicBox";
                var a = obj.Add(new AudioSource());
                var b = obj.Add(new AudioSource());
                var m = new musicBox { myAudio1 = a, myAudio2 = b, startTune = Track(12f, "start"), tunes = tunes };
                tune?.Invoke(m);
                obj.Add(m);
            });
            T.Host.LoadScene("music");
            // No time passes in this frame, so a test begins with the fade still at 0 and can
            // count its time from here.
            T.Step(1, 0f);
        }

        public TestHost T { get; }
        public musicBox M => T.Scene.Find("musicBox")!.Get<musicBox>()!;
        public AudioSource A => M.myAudio1;
        public AudioSource B => M.myAudio2;
        public Rng Random => T.Host.Random;
        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// A box with music volume 1 and one tune per length given. No last track is stored, so it
    /// reads 0 and the first draw passes over index 0 when there is another tune.
    /// </summary>
    private static Box Playing(params float[] lengths)
    {
        var tunes = new AudioClip?[lengths.Length];
        for (var i = 0; i < lengths.Length; i++) tunes[i] = Track(lengths[i], "t" + i);
        return new Box(tunes, p => p.SetFloat("bgmVolume", 1f));
    }

    [Fact]
    public void SetupReadsTheStoreAndStartsTheStartTuneFromSilence()
    {
        using var box = new Box(new AudioClip?[] { Track(30f), Track(30f) },
            p => { p.SetInt("lastTrack", 1); p.SetFloat("bgmVolume", 1f); });
        var m = box.M;
        Assert.Equal((1, 1f), (m.lastTrack, m.musicVolume));
        Assert.True(box.A.IgnoreListenerVolume && box.B.IgnoreListenerVolume);
        Assert.True(box.A.Loop && box.B.Loop);
        Assert.Same(m.startTune, box.A.Clip);
        Assert.Equal((0.12f, 0f), (m.Audio1Target, m.Audio2Target));
        Assert.Equal(0f, box.B.Volume);
        Assert.True(box.A.IsPlaying);
        Assert.False(box.B.IsPlaying);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.25f)]
    public void TheStartTuneRisesAtTheFadeSpeedAndSnapsOnceWithinOneStepOfItsTarget(float dt)
    {
        using var box = Playing(30f, 30f);
        var t = 0f;
        // Stops before the frame that would reach 5 s, where 0.02 * 5 = 0.10 and the steady rise
        // ends. The 1e-4 absorbs the rounding error of summing dt. With dt = 0.25 the last checked
        // time is 4.75 s, at volume 0.095.
        while (t + dt < 5f - 1e-4f)
        {
            box.T.Step(1, dt);
            t += dt;
            Assert.Equal(0.02f * t, box.A.Volume, 3);
        }
        // The first frame past 0.10 jumps the last 0.02 at once.
        while (box.A.Volume < 0.12f && t < 6f)
        {
            box.T.Step(1, dt);
            t += dt;
        }
        Assert.Equal(0.12f, box.A.Volume);
        Assert.InRange(t, 5f, 5f + dt + 1e-3f);
        box.T.Run(3f, dt);
        Assert.Equal(0.12f, box.A.Volume);
    }

    [Theory]
    [InlineData(30f, 3)] // 90 > 80
    [InlineData(80f, 2)] // 80 is not above 80
    [InlineData(81f, 1)]
    public void ATrackGivesWayAfterTheLoopThatTakesItsRepeatsPast80Seconds(float seconds, int loops)
    {
        using var box = Playing(seconds, seconds, seconds);
        box.Random.Force(150f); // index 1 (nothing stored: the last track reads 0)
        box.M.playGameMusic();
        Assert.Same(box.B, box.M.nextAudio);
        Assert.Equal(1, box.M.lastTrack);

        // Half a second before the deciding loop ends: with 30 s and 3 loops this is 89.5 s, so
        // two loops are counted and the track still holds.
        box.T.Run(loops * seconds - 0.5f);
        Assert.Same(box.B, box.M.nextAudio);
        Assert.Equal(loops - 1, box.M.cyclesMade);

        // Queued before the second that crosses the loop's end, because the change draws its track
        // inside that run. The loop count then starts again at 0 and the new clip goes to the
        // other source.
        box.Random.Force(250f); // index 2
        box.T.Run(1f);
        Assert.Same(box.A, box.M.nextAudio);
        Assert.Equal(0, box.M.cyclesMade);
        Assert.Same(box.M.tunes[2], box.A.Clip);
        Assert.Equal(new[] { "1/0", "2/1" }, box.T.Log);
        Assert.True(box.A.IsPlaying);
    }

    /// <summary>
    /// The rows follow index = draw / 100 - 0.5, rounded to a whole number, for three tunes. A draw
    /// of 120 gives 0.7 and so 1; 290 gives 2.4 and so 2, which is refused when 2 was the last
    /// track.
    /// </summary>
    public static TheoryData<int, float[], int, int> Draws => new()
    {
        // stored last track, forced draws, chosen index, draws taken
        { 0, new[] { 10f, 120f }, 1, 2 },          // nothing stored reads 0: the first entry is never first
        { 1, new[] { 0f }, 0, 1 },
        { 1, new[] { 150f, 250f }, 2, 2 },         // the last track is drawn again until another comes up
        { 1, new[] { 100f }, 0, 1 },               // a half goes to the even neighbour: 0.5 gives 0
        { 0, new[] { 200f }, 2, 1 },               // 1.5 gives 2
        { 1, new[] { 300f }, 2, 1 },               // the top of the range stays on the last entry
        { 2, new[] { 290f, 40f }, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void TheNextTrackIsDrawnAmongAllButTheLastAndStored(int stored, float[] draws, int chosen, int taken)
    {
        using var box = new Box(new AudioClip?[] { Track(30f, "a"), Track(40f, "b"), Track(50f, "c") },
            p => { p.SetInt("lastTrack", stored); p.SetFloat("bgmVolume", 1f); });
        var extra = 77f;
        // The extra value is a marker behind the expected draws and has to be left over. One draw
        // too many would leave 0 forced values, one too few would leave 2.
        box.Random.Force([.. Array.ConvertAll(draws, d => (double)d), extra]);

        box.M.playGameMusic();

        Assert.Equal(chosen, box.M.lastTrack);
        Assert.Equal(chosen, box.T.Host.Prefs.GetInt("lastTrack"));
        Assert.Equal(draws.Length + 1 - taken, box.Random.ForcedLeft);
        Assert.Same(box.M.tunes[chosen], box.B.Clip);
        Assert.Equal(box.M.tunes[chosen]!.Length, box.M.clipLength);
        Assert.Equal(new[] { chosen + "/" + stored }, box.T.Log);
    }

    [Fact]
    public void ACrossFadeHandsTheTargetOverAndTheOldSourceStopsAtSilence()
    {
        using var box = Playing(30f, 30f);
        box.T.Run(8f); // the start tune at 0.12
        box.M.playGameMusic();
        Assert.Equal((0f, 0.12f), (box.M.Audio1Target, box.M.Audio2Target));
        Assert.Equal(0.02f, box.M.VolSpeed);

        box.T.Run(3f);
        Assert.Equal(0.06f, box.A.Volume, 2);
        Assert.Equal(0.06f, box.B.Volume, 2);
        Assert.True(box.A.IsPlaying && box.B.IsPlaying);

        // A straight fade would need the full 6 s, but the jump near the target comes at about 5
        // s, so both volumes are exact by now.
        box.T.Run(3f);
        Assert.Equal((0f, 0.12f), (box.A.Volume, box.B.Volume));
        Assert.False(box.A.IsPlaying);
        Assert.True(box.B.IsPlaying);
    }

    [Fact]
    public void DimAndRestoreActOnTheStartTuneBeforePlayAndOnTheGameTrackAfter()
    {
        using var box = Playing(30f, 30f);
        box.M.restoreGameMusicVol();
        Assert.Equal((0.4f, 0f), (box.M.Audio1Target, box.M.Audio2Target));
        box.M.dimmGameMusicVol();
        Assert.Equal((0.12f, 0f), (box.M.Audio1Target, box.M.Audio2Target));
        box.M.restoreGameMusicVol();

        // Play hands the start tune's target, restored or not, to the first game track.
        box.M.playGameMusic();
        Assert.Equal((0f, 0.4f), (box.M.Audio1Target, box.M.Audio2Target));
        box.M.dimmGameMusicVol();
        Assert.Equal((0f, 0.12f), (box.M.Audio1Target, box.M.Audio2Target));
        // 30 s is ample for the fade, yet the whole test runs only 43.1 s after play, below the 90
        // s at which a 30 s track would change by itself.
        box.T.Run(30f);
        Assert.Equal(0.12f, box.B.Volume);
        box.M.restoreGameMusicVol();
        // From 0.12 the rise reaches 0.37 in 12.5 s. At 13 s it stands at 0.38, within 0.02 of the
        // target 0.4, so the next 0.6 s includes the jump.
        box.T.Run(12.5f);
        Assert.Equal(0.12f + 0.02f * 12.5f, box.B.Volume, 2);
        box.T.Run(0.6f);
        Assert.Equal(0.4f, box.B.Volume);

        // After a change the second track rides on the first source, and so do dim and restore.
        box.M.nextAudio = box.A;
        box.M.nextTrack();
        Assert.Equal((0.4f, 0f), (box.M.Audio1Target, box.M.Audio2Target));
        box.M.dimmGameMusicVol();
        Assert.Equal((0.12f, 0f), (box.M.Audio1Target, box.M.Audio2Target));
    }

    [Fact]
    public void TheSwitchSilencesBothSourcesAtOnceFreezesTheCycleAndFadesBackFromSilence()
    {
        using var box = Playing(30f, 30f);
        box.T.Run(8f);
        box.M.playGameMusic();
        box.T.Run(3f); // mid cross-fade: both sources sound
        var cycle = box.M.cycleTime;

        box.M.musicVolume = 0f;
        box.T.Step();
        Assert.Equal((0f, 0f), (box.A.Volume, box.B.Volume));
        box.M.restoreGameMusicVol();
        box.T.Run(100f); // long enough for a track change, were the cycle running
        Assert.Equal((0f, 0f), (box.A.Volume, box.B.Volume));
        Assert.Equal(cycle, box.M.cycleTime);
        Assert.Equal(0, box.M.cyclesMade);
        Assert.Single(box.T.Log);
        Assert.True(box.A.IsPlaying && box.B.IsPlaying); // silent, not stopped

        box.M.setMusicVolume(1f);
        // One second at 0.02 from silence gives 0.02. Had the second source resumed from its 0.06
        // before the switch, it would read about 0.08.
        box.T.Run(1f);
        Assert.Equal(0.02f, box.B.Volume, 3);
        Assert.True(box.M.cycleTime > cycle);
    }

    [Fact]
    public void LoopsAreCountedAndTracksChangeWhileTheGameIsFrozen()
    {
        using var box = Playing(30f, 30f);
        box.M.playGameMusic();
        // Scale 0 stops game time, so the change at 90 s can come only from a clock that ignores
        // the scale.
        box.T.Host.Time.Scale = 0f;
        box.T.Run(91f);
        Assert.Same(box.A, box.M.nextAudio);
        Assert.Equal(2, box.T.Log.Count);
    }

    [Fact]
    public void StopAllMusicFadesBothOutAtTheCrossSpeedAndStopsThem()
    {
        using var box = Playing(30f, 30f);
        box.T.Run(8f);
        box.M.crossSpeed = 0.04f;
        box.M.stopAllMusic();
        Assert.Equal((0f, 0f, 0.04f), (box.M.Audio1Target, box.M.Audio2Target, box.M.VolSpeed));
        // At 0.04 a second, 2.6 s takes 0.12 down to 0.016, close enough to jump to 0. At the
        // usual 0.02 it would still stand near 0.068.
        box.T.Run(2.6f);
        Assert.Equal(0f, box.A.Volume);
        Assert.False(box.A.IsPlaying || box.B.IsPlaying);
    }

    /// <summary>
    /// A slot is playable if it holds a clip longer than zero. When just one is playable it may
    /// follow itself, the exception to not repeating the last track.
    /// </summary>
    public static TheoryData<string, AudioClip?[], int, int> Guards => new()
    {
        // case, tunes, stored last track, expected choice (-1: none)
        { "no tunes", Array.Empty<AudioClip?>(), 0, -1 },
        { "empty slots only", new AudioClip?[] { null, null, null }, 0, -1 },
        { "a zero-length clip", new AudioClip?[] { Track(0f), null }, 0, -1 },
        { "one tune, the last one", new AudioClip?[] { Track(40f) }, 0, 0 },
        { "one playable among empty slots", new AudioClip?[] { null, Track(40f), Track(0f) }, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Guards))]
    public void TooFewTunesNeitherHangNorStickOnSilence(string what, AudioClip?[] tunes, int stored, int chosen)
    {
        using var box = new Box(tunes, p => { p.SetInt("lastTrack", stored); p.SetFloat("bgmVolume", 1f); });
        box.M.playGameMusic();
        Assert.Equal(0, box.Random.ForcedLeft);
        if (chosen < 0)
        {
            Assert.Null(box.B.Clip);
            Assert.Equal(0f, box.M.clipLength);
            Assert.Empty(box.T.Log);
        }
        else
        {
            Assert.Same(tunes[chosen], box.B.Clip);
            Assert.Equal(chosen, box.M.lastTrack);
        }
        // Long enough for a 40 s tune to change once: two loops make 80, which is not above 80, so
        // the third ends it at 120 s and adds the second log entry.
        box.T.Run(200f);
        // With nothing to play the start tune fades out and all stays quiet; one tune simply plays on.
        Assert.Equal(chosen >= 0, box.A.IsPlaying || box.B.IsPlaying);
        Assert.True(chosen < 0 || box.T.Log.Count >= 2, what);
    }

    [Fact]
    public void AnEmptySlotIsNeverDrawn()
    {
        using var box = new Box(new AudioClip?[] { Track(30f), null, Track(30f) },
            p => { p.SetInt("lastTrack", 0); p.SetFloat("bgmVolume", 1f); });
        // 150 and 120 both give the empty index 1 and are drawn again; 250 gives 2. All three
        // forced values have to be used up.
        box.Random.Force(150f, 120f, 250f);
        box.M.playGameMusic();
        Assert.Equal(2, box.M.lastTrack);
        Assert.Equal(0, box.Random.ForcedLeft);
    }
}
