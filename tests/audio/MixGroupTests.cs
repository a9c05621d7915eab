/*
 * Exercises the mixer's group levels, ceilings, ducking, voice limits, variety, panning and
 * streamed songs on sounds whose output can be worked out by hand. Most tests build a host with
 * speakers, attach a MixRecording before anything plays, step the host and compare recorded
 * samples with level x gain. Index 0 of the recording is thus the first frame of the test, and
 * later indexes are counted in output frames from there. The last test uses no host: it calls a
 * SongStream's Read as the mixer would and its Pump as the worker would.
 */
using System.Numerics;
using Rockfall.Platform.Audio;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Audio;

/// <summary>The mixer's groups, limits, ducking, voice limits, variety, positional pan and streamed music.</summary>
public class MixGroupTests
{
    private static TestHost HostWith(int speakers = 1) => new(scene =>
    {
        for (var i = 0; i < speakers; i++) scene.Create("speaker" + i).Add<AudioSource>();
    });

    private static AudioSource Speaker(TestHost th, int i = 0) => th.Scene.Find("speaker" + i)!.Get<AudioSource>()!;

    /// <summary>
    /// Expected is 0.5 (the clip) x volume to the power of law x level. Third row: 0.25 to the
    /// power 0.5 is 0.5, times level 2, times 0.5, gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(MixBus.Effects, 0.5f, 1f, 1f, 0.25f)]
    [InlineData(MixBus.Effects, 0.5f, 0.5f, 1f, 0.125f)]
    [InlineData(MixBus.Music, 0.25f, 2f, 0.5f, 0.5f)]
    [InlineData(MixBus.Music, 0.12f, 1f, 1f, 0.06f)]
    public void EachGroupHasItsLevelAndTheMusicItsVolumeLaw(MixBus bus, float volume, float level, float law, float expected)
    {
        using var th = HostWith();
        var m = th.Host.Mixer;
        // The group not under test gets a level of 9, so a sound scaled by the wrong group's level
        // lands far from the expected figure.
        m.EffectsLevel = bus == MixBus.Effects ? level : 9f;
        m.MusicLevel = bus == MixBus.Music ? level : 9f;
        m.MusicVolumeLaw = law;
        var rec = new MixRecording(th.Host);
        var s = Speaker(th);
        s.Clip = Clips.Level(0.5f);
        s.Volume = volume;
        s.Bus = bus;
        s.Play();
        th.Run(0.2f);
        Assert.All(rec.Left.Skip(10).Take(5000), l => Assert.Equal(expected, l, 5));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APileUpNeverPassesTheCeilingsAndAQuietSoundPassesUntouched(bool whole)
    {
        using var th = HostWith();
        var m = th.Host.Mixer;
        const float ceiling = 0.5f;
        if (whole) m.Ceiling = ceiling;
        else m.EffectsCeiling = ceiling;
        var rec = new MixRecording(th.Host);
        var s = Speaker(th);
        var thud = Synth.Thud(seconds: 0.4f, volume: 0.9f);
        s.Clip = Clips.Level(2f, 0.1f);
        s.Play();
        th.Run(0.3f);
        // Alone, the quiet level is untouched (after the limiter's 64-frame delay).
        Assert.All(rec.Left.Skip(Limiter.Delay + 10).Take(4000), l => Assert.Equal(0.1f, l, 5));
        // The thuds start one step apart and last 0.4 s each, so they pile up on one another and
        // on the steady level still playing.
        for (var k = 0; k < 12; k++)
        {
            s.PlayOneShot(thud);
            th.Step();
        }
        th.Run(0.5f);
        Assert.True(rec.Left.Concat(rec.Right).Max(Math.Abs) <= ceiling + 1e-5f);
        // Staying under the ceiling could also be had by muting everything, so the peak must come
        // within a tenth of it as well.
        Assert.True(rec.Left.Max(Math.Abs) > 0.45f, "the limiter let nothing through");
    }

    [Fact]
    public void TheMusicDucksUnderALoudClipOrACallAndComesBackGently()
    {
        using var th = HostWith(2);
        var m = th.Host.Mixer;
        m.LoudDuck = 6f;
        var rec = new MixRecording(th.Host);
        var music = Speaker(th, 0);
        music.Clip = Clips.Level(20f, 0.5f);
        music.Bus = MixBus.Music;
        // Music goes fully left and the effect fully right, so each can be read from its own
        // channel without the other in the sum.
        music.Pan = -1f;
        music.Play();
        th.Run(1f);
        Assert.Equal(1f, m.MusicDuck, 4);

        var jingle = Clips.Level(1f, 0.1f);
        jingle.Loud = true;
        var fx = Speaker(th, 1);
        fx.Pan = 1f;
        fx.PlayOneShot(jingle);
        th.Run(0.3f);
        // Down by the duck within a few tenths, the effect itself untouched.
        Assert.Equal(-6f, 20f * MathF.Log10(m.MusicDuck), 0);
        Assert.Equal(0.5f * m.MusicDuck, rec.Left[^1], 3);
        Assert.Equal(0.1f, rec.Right[^1], 5);
        // Once it is over, back up over about a second, never in a jump.
        th.Run(0.8f);
        var after = m.MusicDuck;
        // 1.1 s have passed since the 1 s jingle began, so the recovery is about 0.1 s old: above
        // the ducked 0.5, but not yet back at 1.
        Assert.InRange(after, 0.55f, 0.98f);
        // The largest change between neighbouring music samples, over the way down as well as up.
        // The whole dip is about 0.25, so staying under 0.002 means it is spread over more than a
        // hundred samples.
        var steps = rec.Left.Zip(rec.Left.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        Assert.True(steps < 0.002f, $"the duck stepped by {steps}");
        th.Run(5f);
        Assert.Equal(1f, m.MusicDuck, 2);

        m.Duck(1f, 10f);
        th.Run(0.5f);
        Assert.Equal(-10f, 20f * MathF.Log10(m.MusicDuck), 0);
    }

    [Fact]
    public void AClipAtItsLimitFadesOutItsOldestPlayInsteadOfPilingUp()
    {
        using var th = HostWith(4);
        var rec = new MixRecording(th.Host);
        var clip = Clips.Level(1f, 0.1f);
        clip.MaxVoices = 2;
        var speakers = Enumerable.Range(0, 4).Select(i => Speaker(th, i)).ToArray();
        for (var i = 0; i < 3; i++)
        {
            speakers[i].Clip = clip;
            speakers[i].Play();
            th.Step();
        }
        // The first play is on its way out: a few milliseconds of fade, not a cut.
        Assert.False(speakers[0].IsPlaying);
        Assert.True(speakers[1].IsPlaying && speakers[2].IsPlaying);
        // A step makes 735 frames, so the third play begins at frame 1470. A hundred frames later
        // two full voices give 0.2 and the fading one adds something below 0.1; once StealFrames
        // have passed, exactly 0.2 is left.
        var at = 2 * 735;
        Assert.InRange(rec.Left[at + 100], 0.1f + 0.05f, 0.3f);
        Assert.Equal(0.2f, rec.Left[at + Voice.StealFrames + 5], 5);

        // One-shots of the clip count too, against the sources and each other.
        for (var k = 0; k < 5; k++) speakers[3].PlayOneShot(clip);
        th.Step();
        Assert.Equal(2, th.Host.Mixer.OneShotsPlaying + speakers.Count(s => s.IsPlaying));
    }

    [Fact]
    public void PlaysVaryInPitchAndLevelTheSameWayEveryRunWithoutTouchingTheGamesDraws()
    {
        static (List<float> levels, float draw) Run()
        {
            using var th = HostWith();
            var clip = Clips.Level(0.05f, 0.5f);
            clip.LevelVariety = 3f;
            var rec = new MixRecording(th.Host);
            var levels = new List<float>();
            var s = Speaker(th);
            for (var k = 0; k < 8; k++)
            {
                var from = rec.Frames;
                s.PlayOneShot(clip);
                th.Step(6);
                // Sampled 100 frames into this play, past its start. A steady clip shows only the
                // change in level, as a change of pitch leaves its samples at the same height.
                levels.Add(rec.Left[from + 100]);
            }
            return (levels, th.Host.Random.Range(0f, 1f));
        }
        var (a, drawA) = Run();
        var (b, drawB) = Run();
        Assert.Equal(a, b);
        Assert.True(a.Distinct().Count() >= 6, "the plays hardly vary");
        Assert.All(a, l => Assert.InRange(20f * MathF.Log10(l / 0.5f), -3.001f, 3.001f));
        // The game's random stream is where it would be with no sound at all.
        using var quiet = HostWith();
        // Eight plays of six steps each make 48, so both hosts have lived equally long when they
        // draw.
        quiet.Step(48);
        Assert.Equal(quiet.Host.Random.Range(0f, 1f), drawA);
        Assert.Equal(drawA, drawB);
    }

    /// <summary>
    /// The place gives a pan of x / PanWidth, held within -1 to 1, and blend goes from the source's
    /// own pan to that one. Fourth row: half of -1 plus half of 6 / 12 is -0.25, which leaves the
    /// left at 0.5 and takes the right to 0.5 x 0.75 = 0.375.
    /// </summary>
    [Theory]
    [InlineData(6f, 1f, 0f, 0.25f, 0.5f)]
    [InlineData(-3f, 1f, 0f, 0.5f, 0.375f)]
    [InlineData(30f, 1f, 0f, 0f, 0.5f)]
    [InlineData(6f, 0.5f, -1f, 0.5f, 0.375f)]
    [InlineData(6f, 0f, -1f, 0.5f, 0f)]
    public void APositionalSoundIsPannedByWhereItStands(float x, float blend, float pan, float left, float right)
    {
        using var th = HostWith();
        th.Host.Mixer.PanWidth = 12f;
        var rec = new MixRecording(th.Host);
        var s = Speaker(th);
        s.Obj.Position = new Vector3(x, 0f, 0f);
        s.Clip = Clips.Level(0.2f, 0.5f);
        s.SpatialBlend = blend;
        s.Pan = pan;
        s.Play();
        th.Run(0.1f);
        Assert.Equal(left, rec.Left[100], 5);
        Assert.Equal(right, rec.Right[100], 5);
    }

    private static Song Tune() => new Song("tune", 150f, 2) { EchoLevel = 0.3f }
        .Add(new Instrument { Name = "beep", Wave = Wave.Square, Decay = 0.1f, Sustain = 0.3f, Gain = 0.4f, Echo = 0.5f, Pan = 0.5f }, "a4 . c5 . e5 - . . a4 . . . g4 - - .");

    [Fact]
    public void AStreamedSongPlaysOnInTheMixAsItRendersAndLoopsWithoutASeam()
    {
        using var th = HostWith();
        var song = Tune();
        var stream = new SongStream(song);
        var clip = new AudioClip("tune", stream);
        Assert.Equal(song.Frames, clip.Frames);
        var rec = new MixRecording(th.Host);
        var s = Speaker(th);
        s.Clip = clip;
        s.Loop = true;
        s.Volume = 0.5f;
        s.Play();
        // Two and a half rounds cross the loop point twice and end in the middle of the song.
        var seconds = 2.5f * song.Seconds;
        th.Run(seconds);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.PlaybackTime, 0f, clip.Length);

        // What the mix heard is the song played on and on from its start.
        var expected = new float[rec.Frames * 2];
        // A second stream renders the reference in a single read longer than the song, so the mix,
        // made step by step, must agree with it across both loop points.
        var r = new SongStream(song);
        r.Read(0, expected, heard: false);
        for (var i = 0; i < rec.Frames; i++)
        {
            Assert.Equal(expected[i * 2] * 0.5f, rec.Left[i], 5);
            Assert.Equal(expected[i * 2 + 1] * 0.5f, rec.Right[i], 5);
        }
        Assert.True(rec.Left.Zip(rec.Right).Any(p => Math.Abs(p.First - p.Second) > 0.01f), "the song is not in stereo");
    }

    [Fact]
    public void AHeardStreamComesFromTheWorkersRingAndAJumpIsSilentUntilTheWorkerCatchesUp()
    {
        var song = Tune();
        var whole = new float[song.Frames * 2 * 2];
        new SongStream(song).Read(0, whole, heard: false);

        var stream = new SongStream(song);
        var part = new float[1000 * 2];
        // Not yet measured: silence, and nothing for the worker to do.
        stream.Read(0, part, heard: true);
        Assert.All(part, x => Assert.Equal(0f, x));
        stream.Prepare();
        while (stream.Pump()) { }
        for (var at = 1000L; at < 2 * song.Frames - 1000; at += 1000)
        {
            stream.Read(at, part, heard: true);
            // Only the first 20000 frames are compared sample by sample; beyond that, Missed
            // staying at the 1000 frames of the first silent read shows that the ring never ran
            // short.
            if (at < 20000) Assert.Equal(whole.AsSpan((int)at * 2, 2000).ToArray(), part);
            stream.Pump();
        }
        Assert.Equal(1000, stream.Missed);

        // A new play from the start: silence until the worker has started again, then the song from the top.
        stream.Read(0, part, heard: true);
        Assert.All(part, x => Assert.Equal(0f, x));
        while (stream.Pump()) { }
        // The song's clock ran on during the silent read, so what is heard next is frame 1000
        // (sample 2000 in stereo), not the very beginning.
        stream.Read(1000, part, heard: true);
        Assert.Equal(whole.AsSpan(2000, 2000).ToArray(), part);
    }
}
