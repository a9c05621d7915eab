/*
 * Pins down how sources play through the mixer: timing under pitch, delay and looping, pan and
 * listener volume, one-shots, stopping, cloning and destroying, the number of output frames per
 * step, and allocation. Tests set up the speakers of a host, step it, and check both the state a
 * source reports and the samples a MixRecording kept. Sound is made only when the host steps, or
 * when the allocation test calls Advance, so rec.Frames read between steps marks the point where
 * the next sound begins. Steady clips keep the expected samples to a simple product of level and
 * gains.
 */
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Play state is looked at only between steps, so the timing checks allow whole steps of this
    /// length as slack.
    /// </summary>
    private const float Frame = TestHost.Frame;

    private static TestHost HostWith(int speakers = 1) => new(scene =>
    {
        for (var i = 0; i < speakers; i++) scene.Create("speaker" + i).Add<AudioSource>();
    });

    private static AudioSource Speaker(TestHost th, int i = 0) => th.Scene.Find("speaker" + i)!.Get<AudioSource>()!;

    /// <summary>
    /// Steps until the source reports its end and returns how many steps that took, 0 if it was not
    /// playing. The limit turns a source that never ends into a failed range check instead of a
    /// hang.
    /// </summary>
    private static int StepWhilePlaying(TestHost th, AudioSource src, int limit = 1200)
    {
        var frames = 0;
        while (src.IsPlaying && frames < limit) { th.Step(); frames++; }
        return frames;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3f)]
    public void PitchDividesThePlayingTime(float pitch)
    {
        using var th = HostWith();
        var rec = new MixRecording(th.Host);
        var clip = Clips.Level(0.6f);
        var src = Speaker(th);
        src.Clip = clip;
        src.Pitch = pitch;
        src.Play();

        var frames = StepWhilePlaying(th, src);
        // A few steps more, so that any sound going on after the reported end would lengthen the
        // recorded span.
        th.Step(5);

        var seconds = clip.Length / pitch;
        // The 0.6 s clip lasts 0.3 s at pitch 2 and 1.2 s at 0.5. The end is noticed at the close
        // of a step, hence up to one step more and never less.
        Assert.InRange(frames * Frame, seconds, seconds + Frame);
        var expected = clip.Frames / pitch;
        Assert.InRange(rec.SoundingFrames(), expected - 1, expected + 1);
        Assert.Equal(0, rec.FirstSound());
    }

    /// <summary>
    /// Pan only turns the far side down: left is level x (1 - pan) for pan above 0, right is level
    /// x (1 + pan) below 0, and the near side stays at full level. At 0.25 the left is 0.5 x 0.75 =
    /// 0.375. A pan of -2 counts as -1.
    /// </summary>
    public static TheoryData<AudioClip, float, float, float> Pans => new()
    {
        { Clips.Level(0.2f), -1f, 0.5f, 0f },
        { Clips.Level(0.2f), -2f, 0.5f, 0f },
        { Clips.Level(0.2f), 1f, 0f, 0.5f },
        { Clips.Level(0.2f), 0f, 0.5f, 0.5f },
        { Clips.Level(0.2f), -0.5f, 0.5f, 0.25f },
        { Clips.Level(0.2f), 0.25f, 0.375f, 0.5f },
        { Clips.Stereo(0.2f, 0.4f, 0.6f), -1f, 0.4f, 0f },
        { Clips.Stereo(0.2f, 0.4f, 0.6f), 0f, 0.4f, 0.6f },
        { Clips.Stereo(0.2f, 0.4f, 0.6f), 0.5f, 0.2f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Pans))]
    public void PanWeighsTheChannelsAndFullLeftSilencesTheRight(AudioClip clip, float pan, float left, float right)
    {
        using var th = HostWith();
        var rec = new MixRecording(th.Host);
        var src = Speaker(th);
        src.Clip = clip;
        src.Pan = pan;
        src.Play();
        th.Run(0.3f);

        var n = clip.Frames - 1; // the very last frame fades into the clip's end
        Assert.All(rec.Left.Take(n), l => Assert.Equal(left, l, 5));
        Assert.All(rec.Right.Take(n), r => Assert.Equal(right, r, 5));
        // Fully left must be exact silence on the right, with no tolerance and over the whole
        // recording, the clip's last frame included.
        if (pan <= -1f) Assert.All(rec.Right, r => Assert.Equal(0f, r));
    }

    /// <summary>
    /// At pitch 1.37 the read position passes the clip's end between two samples, so the wrap has
    /// to blend the last sample with the first.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.37f)]
    public void ALoopingSourceKeepsPlayingWithoutGapsUntilLoopIsTurnedOff(float pitch)
    {
        using var th = HostWith();
        var rec = new MixRecording(th.Host);
        var clip = Clips.Level(0.1f);
        var src = Speaker(th);
        src.Clip = clip;
        src.Pitch = pitch;
        src.Loop = true;
        src.Play();

        for (var i = 0; i < 300; i++)
        {
            th.Step();
            Assert.True(src.IsPlaying);
            Assert.InRange(src.PlaybackTime, 0f, clip.Length);
        }
        // Compared exactly: a missing frame or a fade at any wrap would show up as a sample below
        // 0.5.
        Assert.All(rec.Left, l => Assert.Equal(0.5f, l));

        src.Loop = false;
        var left = StepWhilePlaying(th, src);
        // Turning Loop off does not cut the sound; the round under way plays to its end, so at
        // most one clip length is left, plus the step in which the end is noticed.
        Assert.InRange(left * Frame, 0f, clip.Length / pitch + Frame);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void ListenerVolumeScalesOnlySourcesThatDoNotIgnoreIt(float listener)
    {
        using var th = HostWith(2);
        var rec = new MixRecording(th.Host);
        var music = Speaker(th, 0);
        music.Clip = Clips.Level(1f);
        // The two sources sit on opposite sides, so each channel holds one of them alone.
        music.Pan = -1f;
        music.IgnoreListenerVolume = true;
        var effect = Speaker(th, 1);
        effect.Clip = Clips.Level(1f);
        effect.Pan = 1f;
        music.Play();
        effect.Play();
        // One step at the untouched listener volume, to show that the later change leaves the
        // frames already made as they were.
        th.Step();
        th.Host.Mixer.ListenerVolume = listener;
        var from = rec.Frames;
        th.Run(0.5f);

        Assert.All(rec.Left.Skip(from), l => Assert.Equal(0.5f, l));
        Assert.All(rec.Right.Skip(from), r => Assert.Equal(0.5f * listener, r, 6));
        Assert.All(rec.Right.Take(from), r => Assert.Equal(0.5f, r));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1.3f)]
    public void ADelayedPlayStartsOnTheSampleItsDelayEnds(float delay)
    {
        using var th = HostWith();
        var rec = new MixRecording(th.Host);
        var clip = Clips.Level(0.2f);
        var src = Speaker(th);
        src.Clip = clip;
        src.PlayDelayed(delay);

        // Stops two steps short of the start: a source that is waiting already counts as playing,
        // but its playback time stays at 0.
        th.Run(delay - 2 * Frame);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.PlaybackTime);
        var frames = StepWhilePlaying(th, src);
        th.Step(3);

        // The start is placed to the output frame, not to the step in which the delay runs out.
        Assert.Equal((int)Math.Round(delay * Mixer.Rate), rec.FirstSound());
        Assert.InRange(rec.SoundingFrames(), clip.Frames - 1, clip.Frames);
        // The count includes the two steps still to wait, and one more for noticing the end.
        Assert.InRange(frames * Frame, clip.Length, clip.Length + 3 * Frame);
    }

    public enum StopAt { Waiting, Playing, Looping }

    [Theory]
    [InlineData(StopAt.Waiting)]
    [InlineData(StopAt.Playing)]
    [InlineData(StopAt.Looping)]
    public void AStoppedSourceIsSilentAndAPlayRestartsIt(StopAt when)
    {
        using var th = HostWith();
        var rec = new MixRecording(th.Host);
        var src = Speaker(th);
        src.Clip = Clips.Level(0.5f);
        src.Loop = when == StopAt.Looping;
        // With the 0.3 s delay still pending at the stop, the silent second that follows would
        // reveal a start that had not been cancelled.
        if (when == StopAt.Waiting) src.PlayDelayed(0.3f);
        else src.Play();
        th.Step(6);

        src.Stop();
        Assert.False(src.IsPlaying);
        var from = rec.Frames;
        th.Run(1f);
        Assert.False(src.IsPlaying);
        Assert.All(rec.Left.Skip(from), l => Assert.Equal(0f, l));

        // A play while a delayed start is pending replaces it and sounds at once.
        src.PlayDelayed(5f);
        src.Play();
        // Taken again because the new play has to sound from the very first frame of the next
        // step.
        from = rec.Frames;
        th.Step();
        Assert.Equal(0.5f, rec.Left[from]);
    }

    [Fact]
    public void OneShotsOverlapAndKeepTheSettingsOfTheirCall()
    {
        using var th = HostWith();
        var rec = new MixRecording(th.Host);
        var clip = Clips.Level(0.5f);
        var src = Speaker(th);
        src.Volume = 1f;
        src.Pitch = 2f;
        src.Pan = -1f;
        src.PlayOneShot(clip);
        src.Volume = 0.5f;
        src.Pitch = 1f;
        src.Pan = 1f;
        src.PlayOneShot(clip);
        // Both one-shots are under way with their own settings: the first full left at 0.5 for
        // half the clip's frames (pitch 2), the second full right at 0.25 for all of them. Neither
        // these changes nor the Stop below may alter that; Stop ends only the source's own play.
        src.Volume = 0f;
        src.Pan = 0f;
        src.Pitch = 3f;
        th.Step();
        Assert.Equal(2, th.Host.Mixer.OneShotsPlaying);
        src.Stop();
        th.Run(1f);

        Assert.False(src.IsPlaying);
        Assert.Equal(0, th.Host.Mixer.OneShotsPlaying);
        // The tolerance of one frame is for the last one, which fades into the clip's end and so
        // misses the exact level.
        Assert.Equal(clip.Frames / 2, rec.Left.Count(l => l == 0.5f), 1f);
        Assert.Equal(clip.Frames - 1, rec.Right.Count(r => r == 0.25f), 1f);
        Assert.All(rec.Left.Skip(clip.Frames / 2 + 1), l => Assert.Equal(0f, l));
        Assert.All(rec.Right.Skip(clip.Frames), r => Assert.Equal(0f, r));
    }

    [Fact]
    public void PlaybackStateRunsTheSameWhetherOrNotAnythingListens()
    {
        // Plays a fixed script of starts, pitch changes, stops and one-shots and notes the state
        // after each step. Only the state is compared, so skipping the sample work when nobody
        // listens is fine as long as positions and ends come out the same.
        List<string> Run(bool listen)
        {
            using var th = HostWith(2);
            if (listen) _ = new MixRecording(th.Host);
            var a = Speaker(th, 0);
            var b = Speaker(th, 1);
            a.Clip = Clips.Level(0.7f);
            b.Clip = Clips.Level(0.3f);
            var seen = new List<string>();
            for (var k = 0; k < 240; k++)
            {
                switch (k)
                {
                    case 0: a.Pitch = 1.3f; a.Play(); b.Loop = true; b.PlayDelayed(0.4f); a.PlayOneShot(b.Clip); break;
                    case 20: a.Pitch = 0.7f; break;
                    case 50: b.Loop = false; break;
                    case 60: a.PlayOneShot(a.Clip); b.PlayOneShot(a.Clip); break;
                    case 90: a.Stop(); a.PlayDelayed(0.2f); break;
                }
                // Every third step has another length, so the two runs must also agree when steps
                // do not cover a whole number of output frames.
                th.Step(1, k % 3 == 0 ? 1f / 47f : Frame);
                // The R format writes a float so that it reads back exactly, which makes equal
                // text mean equal times.
                seen.Add($"{a.IsPlaying} {a.PlaybackTime:R} {b.IsPlaying} {b.PlaybackTime:R} {th.Host.Mixer.OneShotsPlaying}");
            }
            return seen;
        }

        Assert.Equal(Run(listen: false), Run(listen: true));
    }

    [Theory]
    [InlineData(1f / 60f, 600)]
    [InlineData(1f / 144f, 1440)]
    [InlineData(1f / 30f, 300)]
    [InlineData(0.0173f, 500)]
    [InlineData(0.5f, 20)]
    public void EachFrameMakesTheOutputFramesItsRealTimeCovers(float step, int frames)
    {
        using var th = HostWith();
        var mixer = th.Host.Mixer;
        // A step longer than Time.MaxRealStep makes sound only for that much time.
        var covered = Math.Min(step, Time.MaxRealStep) * Mixer.Rate;
        for (var i = 0; i < frames; i++)
        {
            th.Step(1, step);
            // A step may cover a fraction of an output frame, so its count is the whole number
            // just below or just above.
            Assert.InRange(mixer.LastFrames, Math.Floor(covered), Math.Ceiling(covered));
        }
        var total = (double)Math.Min(step, Time.MaxRealStep) * Mixer.Rate * frames;
        // The fractions must be carried from step to step: if each were dropped, hundreds of steps
        // would fall far more than one frame short.
        Assert.InRange(mixer.FramesMade, Math.Floor(total) - 1, Math.Ceiling(total));
    }

    [Fact]
    public void ManyFullScaleSoundsAtOnceBendBelowFullScaleInsteadOfWrapping()
    {
        using var th = HostWith();
        var rec = new MixRecording(th.Host);
        var src = Speaker(th);
        var full = Clips.Level(0.1f, 1f);
        var peaks = new List<float>();
        // The sum goes from 1 to 64 times full scale. Each larger pile must still come out louder
        // while staying within 1, so the curve has to flatten without ever becoming level. Every
        // batch ends within its 0.2 s, before the next begins.
        foreach (var count in new[] { 1, 2, 8, 64 })
        {
            for (var i = 0; i < count; i++) src.PlayOneShot(full);
            var from = rec.Frames;
            th.Run(0.2f);
            peaks.Add(rec.Left.Skip(from).Max());
            Assert.All(rec.Left.Skip(from), l => Assert.InRange(l, 0f, 1f));
        }
        Assert.True(peaks[0] > 0.75f);
        for (var i = 1; i < peaks.Count; i++) Assert.True(peaks[i] > peaks[i - 1], $"{peaks[i]} after {peaks[i - 1]}");

        for (var i = 0; i < Mixer.MaxOneShots + 50; i++) src.PlayOneShot(full);
        // Fifty plays more than the limit are asked for, and the count is read before any step, so
        // the limit must hold at the call itself.
        Assert.Equal(Mixer.MaxOneShots, th.Host.Mixer.OneShotsPlaying);
    }

    [Fact]
    public void DestroyedSourcesFallSilentAndClonesStartFresh()
    {
        SceneObject? template = null;
        using var th = new TestHost(scene =>
        {
            template = scene.Template("siren");
            var s = template.Add<AudioSource>();
            s.Clip = Clips.Level(2f);
            s.PlayOnCreate = true;
        });
        var rec = new MixRecording(th.Host);
        var first = th.Scene.Clone(template!, default, System.Numerics.Quaternion.Identity);
        th.Run(0.5f);
        var a = first.Get<AudioSource>()!;
        Assert.True(a.IsPlaying);

        // A copy of a playing object starts from its own creation, not where the original is.
        var second = th.Scene.Clone(first, default, System.Numerics.Quaternion.Identity);
        var b = second.Get<AudioSource>()!;
        Assert.False(b.IsPlaying);
        // PlayOnCreate takes effect in the step after the clone is made, which is why the copy was
        // not playing yet just above.
        th.Step();
        Assert.True(b.IsPlaying);
        Assert.True(b.PlaybackTime < a.PlaybackTime);

        th.Scene.Destroy(first);
        th.Scene.Destroy(second);
        // The 2 s clips are far from over, so it is the destruction, carried out by this step,
        // that ends them.
        th.Step();
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        var from = rec.Frames;
        th.Step(3);
        Assert.All(rec.Left.Skip(from), l => Assert.Equal(0f, l));
    }

    /// <summary>
    /// Takes the mix without storing it. A MixRecording would not do here, since its growing lists
    /// would count as allocations.
    /// </summary>
    private sealed class Discard : IMixerOutput
    {
        public long Samples;
        public void Write(ReadOnlySpan<float> frames) => Samples += frames.Length;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFrameOfMixingAllocatesNothing(bool listening)
    {
        using var th = HostWith(20);
        var mixer = th.Host.Mixer;
        if (listening) mixer.Attach(new Discard());
        var shot = Synth.Shot();
        var speakers = Enumerable.Range(0, 20).Select(i => Speaker(th, i)).ToArray();
        for (var i = 0; i < 20; i++)
        {
            var s = speakers[i];
            s.Clip = Clips.Stereo(0.25f + i * 0.05f, 0.1f, -0.1f);
            s.Loop = i % 2 == 0;
            s.Pitch = 0.5f + i * 0.1f;
            s.Pan = i / 10f - 1f;
            s.Play();
        }
        // One frame of heavy use: a one-shot each time, now and then a delayed restart, then
        // Advance called directly, so that the rest of the host's step is not measured. It hides
        // the constant of the same name, hence TestHost.Frame inside.
        void Frame(int k)
        {
            var s = speakers[k % 20];
            s.PlayOneShot(shot);
            if (k % 7 == 0) s.PlayDelayed(0.05f);
            mixer.Advance(TestHost.Frame);
        }
        // Unmeasured frames first, so that whatever is set up once on first use is already there
        // when counting begins.
        for (var k = 0; k < 200; k++) Frame(k);

        // The runtime itself may allocate now and then (tiered JIT, type loading while other tests run),
        // so one clean window of 200 frames out of a few shows the mixer allocates nothing of its own.
        var cleanest = long.MaxValue;
        for (var window = 0; window < 4 && cleanest > 0; window++)
        {
            // Counts this thread only, so tests running beside this one do not add to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var k = 0; k < 200; k++) Frame(k);
            cleanest = Math.Min(cleanest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, cleanest);
        // Makes sure the measured frames had several voices to mix and were not clean merely for
        // being idle.
        Assert.True(mixer.OneShotsPlaying > 1);
    }
}
