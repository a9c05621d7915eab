using Rockfall.Game.Content.Music;
using Rockfall.Platform.Audio;
using Xunit;

namespace Rockfall.Tests.Audio;

public class SequencerTests
{
    /// <summary>
    /// Full sustain keeps the level steady while a note is held, which the pitch measurement needs,
    /// and the 0.02 second release leaves a short tail of about 882 frames to look for past the end
    /// of a loop.
    /// </summary>
    private static readonly Instrument Beep = new()
    {
        Name = "beep", Wave = Wave.Sine, Attack = 0.001f, Decay = 1f, Sustain = 1f, Release = 0.02f, Gain = 0.5f,
    };

    /// <summary>
    /// With no sustain and a decay of 0.01 seconds a hit is over long before the next beat, so
    /// repeats can be told apart. It ignores the key and sends fully to the echo.
    /// </summary>
    private static readonly Instrument Click = new()
    {
        Name = "click", Wave = Wave.Noise, Attack = 0.0005f, Decay = 0.01f, Sustain = 0f, Release = 0.005f, Gain = 1f,
        FollowsKey = false, Echo = 1f,
    };

    /// <summary>
    /// The number is 12 x (octave + 1) plus the semitone above c: eb3 gives 12 x 4 + 3 = 51. In bb2
    /// the first b is the note and the second the flat, so it lies one below b2. A wrong letter or
    /// a missing octave gives -1.
    /// </summary>
    [Theory]
    [InlineData("a4", 69)]
    [InlineData("c4", 60)]
    [InlineData("c#4", 61)]
    [InlineData("eb3", 51)]
    [InlineData("bb2", 46)]
    [InlineData("b2", 47)]
    [InlineData("g#5", 80)]
    [InlineData("h4", -1)]
    [InlineData("a", -1)]
    [InlineData("a#", -1)]
    public void NoteNamesGiveTheirNumbers(string name, int number) => Assert.Equal(number, Pattern.NoteNumber(name));

    /// <summary>
    /// Each note holds its first step, its length in steps, its number and its strength. A hold
    /// lengthens what stands before it, both notes of a chord included, and the bar line takes no
    /// step: four before it and six after make ten.
    /// </summary>
    [Fact]
    public void APatternReadsNotesRestsHoldsChordsAndHits()
    {
        var p = Pattern.Parse("a4 - - . | c4+e4 - x X o .");
        Assert.Equal(10, p.Steps);
        Assert.Equal(new[]
        {
            new PatternNote(0, 3, 69, 1f),
            new PatternNote(4, 2, 60, 1f),
            new PatternNote(4, 2, 64, 1f),
            new PatternNote(6, 1, PatternNote.Hit, 0.8f),
            new PatternNote(7, 1, PatternNote.Hit, 1f),
            new PatternNote(8, 1, PatternNote.Hit, 0.45f),
        }, p.Notes);
    }

    /// <summary>
    /// A hold needs a sounding note before it, so one at the start or after a rest is refused, as
    /// are an unknown name and an empty text.
    /// </summary>
    [Theory]
    [InlineData("- a4")]
    [InlineData("a4 . -")]
    [InlineData("a4 q4")]
    [InlineData("")]
    public void AMistakeInTheMusicFailsLoudlyNamingIt(string text) =>
        Assert.Throws<FormatException>(() => Pattern.Parse(text));

    /// <summary>
    /// Mixes the band's own drums with extreme settings, such as high resonance with a strong
    /// filter sweep or a very thin pulse, where a filter or oscillator is likeliest to run away or
    /// fall silent.
    /// </summary>
    public static TheoryData<Instrument> Kit => new()
    {
        Band.Kick, Band.SnareNoise, Band.SnareBody, Band.Hat, Band.OpenHat, Beep, Click,
        new Instrument { Name = "resonant saw", Wave = Wave.Saw, Detune = 9f, Body = 0.5f, Cutoff = 300f, Resonance = 0.9f, FilterEnv = 8f },
        new Instrument { Name = "thin pulse", Wave = Wave.Square, PulseWidth = 0.1f, Vibrato = 40f, Filter = FilterMode.HighPass, Cutoff = 400f },
    };

    [Theory]
    [MemberData(nameof(Kit))]
    public void EveryNoteRisesFromSilenceEndsInSilenceAndStaysInRange(Instrument instrument)
    {
        // The gate is how long the note is held, in frames: at 44100 a second, from about 7
        // milliseconds to 0.7 seconds. The shortest may let go before the envelope has settled,
        // and the note must still end at exactly 0.
        foreach (var gate in new[] { 300, 2000, 30000 })
        {
            var note = InstrumentVoice.Render(instrument, 57, gate);
            Assert.Equal(InstrumentVoice.Length(instrument, gate), note.Length);
            Assert.True(Math.Abs(note[0]) < 0.05f, $"{instrument.Name} starts at {note[0]}");
            Assert.Equal(0f, note[^1]);
            Assert.DoesNotContain(note, float.IsNaN);
            // A single voice may go above full scale, so the upper limit of 4 only catches a
            // runaway; the lower one catches silence.
            Assert.InRange(Synth.Peak(note), 0.05f, 4f);
        }
    }

    [Theory]
    [InlineData(120f, 2)]
    [InlineData(140f, 20)]
    [InlineData(97f, 3)]
    public void ALoopLastsItsBarsAtItsTempoInWholeSteps(float bpm, int bars)
    {
        var song = new Song("s", bpm, bars);
        Assert.Equal(bars * Song.StepsPerBar * song.StepFrames, song.Frames);
        // A step is a whole number of frames, so the tempo is only nearly met: at 120 a step would
        // be 5512.5 frames. Over 32 steps that is 16 frames, far below the two decimals compared
        // here.
        Assert.Equal(bars * 4 * 60f / bpm, song.Seconds, 2);
        Assert.Equal(song.Frames, song.Add(Beep, "a4").Render().Frames);
    }

    [Fact]
    public void WhatRingsPastTheLastBarSoundsAgainAtTheStartWithoutASeam()
    {
        // One long note on the very last step: its release can only be heard at the top of the loop.
        var song = new Song("tail", 120f, 1, key: 0) { EchoLevel = 0f }.Add(Beep, ". . . . . . . . . . . . . . . a4");
        var s = Left(song.Render());
        var lastStep = 15 * song.StepFrames;
        Assert.Equal(0f, s[lastStep - 1]);
        Assert.True(Synth.Peak(s.AsSpan(0, 400)) > 0.2f, "the tail comes round to the start");
        Assert.Equal(0f, s[song.StepFrames * 4]); // and is over well before the next beat
        // Across the seam the tone moves on by no more than it does from one sample to the next anywhere near it.
        var near = Math.Max(Math.Abs(s[^1] - s[^2]), Math.Abs(s[1] - s[0]));
        Assert.True(Math.Abs(s[^1] - s[0]) <= near * 1.2f, $"seam jumps from {s[^1]} to {s[0]}");
    }

    [Fact]
    public void EchoesRepeatAHitAfterTheEchoTimeEachQuieterAndComeRoundTheLoop()
    {
        // A hit on the third beat: its first echo falls on the fourth, the second comes round to the first beat.
        var song = new Song("echo", 120f, 1) { EchoSteps = 4f, EchoFeedback = 0.5f, EchoLevel = 0.5f, EchoTone = 20000f, Peak = 1f }
            .Add(Click, ". . . . . . . . X . . . . . . .");
        var s = Left(song.Render());
        var beat = 4 * song.StepFrames;
        float Level(int at) => Synth.Peak(s.AsSpan(at, 600));
        var hit = Level(2 * beat);
        var first = Level(3 * beat);
        var second = Level(0);
        var third = Level(beat);
        Assert.InRange(first / hit, 0.3f, 0.7f);
        Assert.InRange(second / first, 0.35f, 0.65f);
        Assert.InRange(third / second, 0.35f, 0.65f);
        Assert.True(Level(beat / 2) < 0.01f * hit, "nothing between the repeats");
    }

    [Fact]
    public void SwingDelaysEverySecondStepAndTheKeyMovesOnlyPitchedInstruments()
    {
        var straight = new Song("s", 120f, 1) { EchoLevel = 0f }.Add(Click, ". x . . . . . . . . . . . . . .").Render();
        var swung = new Song("s", 120f, 1, key: 5) { Swing = 0.25f, EchoLevel = 0f }.Add(Click, ". x . . . . . . . . . . . . . .").Render();
        var step = new Song("s", 120f, 1).StepFrames;
        Assert.Equal(step, FirstSound(Left(straight)));
        Assert.Equal(step + (int)Math.Round(step * 0.25f), FirstSound(Left(swung)));

        var inA = new Song("a", 120f, 1) { EchoLevel = 0f }.Add(Beep, "a4 - - - - - - - - - - - - - - -").Render();
        var inD = new Song("d", 120f, 1, key: 5) { EchoLevel = 0f }.Add(Beep, "a4 - - - - - - - - - - - - - - -").Render();
        Assert.Equal(440f, Pitch(Left(inA)), 0);
        Assert.Equal(440f * MathF.Pow(2f, 5f / 12f), Pitch(Left(inD)), 0);
    }

    [Fact]
    public void ASongRendersTheSameEveryTimeAtItsLoudnessAndStreamsAsItRendersWhole()
    {
        var a = ThemeSong.Compose().Render();
        Assert.Equal(Band.StartLoudness, MathF.Sqrt(a.Samples.Sum(x => x * x) / a.Samples.Length), 3);

        // Streamed by a renderer of its own, the second time round is the whole render exactly, whatever the sizes of the reads.
        var stream = new SongStream(ThemeSong.Compose());
        var frames = stream.Frames;
        var heard = new float[frames * 2];
        var chunk = new float[1777 * 2];
        for (long at = 0; at < 2L * frames; at += 1777)
        {
            stream.Read(at, chunk, heard: false);
            for (var i = 0; i < 1777; i++)
            {
                var t = at + i - frames;
                if (t < 0 || t >= frames) continue;
                heard[t * 2] = chunk[i * 2];
                heard[t * 2 + 1] = chunk[i * 2 + 1];
            }
        }
        Assert.Equal(a.Samples, heard);
    }

    [Fact]
    public void InstrumentsStandWhereTheyArePlacedAndTheEchoOfOneSideAnswersFromTheOther()
    {
        var left = new Instrument { Name = "left", Wave = Wave.Noise, Attack = 0.0005f, Decay = 0.01f, Sustain = 0f, Release = 0.005f, Gain = 1f, FollowsKey = false, Echo = 1f, Pan = -1f };
        var song = new Song("placed", 120f, 1) { EchoSteps = 4f, EchoFeedback = 0.5f, EchoLevel = 0.5f, EchoTone = 20000f, EchoCross = 1f, Peak = 1f }
            .Add(left, "X . . . . . . . . . . . . . . .");
        var s = song.Render().Samples;
        var beat = 4 * song.StepFrames;
        float Level(int at, int side) => Enumerable.Range(at, 600).Max(i => Math.Abs(s[i * 2 + side]));
        // The hit on the left only (the right hears only the fourth echo of the time before); its first echo on the
        // left, the next crossed to the right, then back.
        Assert.True(Level(0, 0) > 0.5f);
        Assert.True(Level(0, 1) < 0.1f * Level(0, 0));
        Assert.True(Level(beat, 0) > 0.1f && Level(beat, 1) < 1e-6f);
        Assert.True(Level(2 * beat, 1) > 0.05f && Level(2 * beat, 0) < 1e-6f);
        Assert.True(Level(3 * beat, 0) > 0.02f && Level(3 * beat, 1) < 1e-6f);
    }

    [Fact]
    public void TheGameHasALongStartTuneAndFiveDistinctLongGameTracksThatPlayRoundWithoutAClick()
    {
        var clips = GameMusic.RenderAll();
        var songs = GameMusic.Compose();
        Assert.Equal(6, clips.Length);

        var tempos = new HashSet<float>();
        for (var i = 0; i < clips.Length; i++)
        {
            var s = clips[i].Samples;
            Assert.Equal(songs[i].Frames * 2, s.Length);
            // A level of two or three minutes hears a track at most once or twice, and the start screen does not loop soon.
            Assert.True(clips[i].Length >= (i == 0 ? 45f : 90f), $"{songs[i].Name} is {clips[i].Length:F1} s");
            Assert.True(tempos.Add(songs[i].Bpm), $"{songs[i].Name} shares its tempo");
            Assert.DoesNotContain(s, float.IsNaN);
            Assert.True(Synth.Peak(s) <= (i == 0 ? Band.StartPeak : Band.TrackPeak) + 1e-4f);
            var rms = MathF.Sqrt(s.Sum(x => x * x) / s.Length);
            // Within 1 dB: a track with sharp peaks stops at its highest allowed peak a little short of the level.
            var loudness = i == 0 ? Band.StartLoudness : Band.TrackLoudness;
            Assert.InRange(rms, loudness * 0.89f, loudness * 1.05f);

            // A click is a jump far above the music's own sample-to-sample movement, on either side.
            for (var side = 0; side < 2; side++)
            {
                var steps = new float[clips[i].Frames - 1];
                for (var j = 1; j < clips[i].Frames; j++) steps[j - 1] = Math.Abs(s[j * 2 + side] - s[(j - 1) * 2 + side]);
                Array.Sort(steps);
                var usual = steps[(int)(steps.Length * 0.99)];
                var seam = Math.Abs(s[^(2 - side)] - s[side]);
                Assert.True(seam <= usual, $"{songs[i].Name}: the seam jumps {seam}, the music's 99th percentile step is {usual}");
            }
            // Stereo: the two sides differ.
            var sideLevel = 0.0;
            for (var j = 0; j + 1 < s.Length; j += 2) sideLevel += (s[j] - s[j + 1]) * (s[j] - s[j + 1]);
            Assert.True(sideLevel > 0.001 * s.Sum(x => x * x), $"{songs[i].Name} is as good as mono");
        }
    }

    /// <summary>The left side of a stereo clip.</summary>
    private static float[] Left(AudioClip clip)
    {
        var s = new float[clip.Frames];
        for (var i = 0; i < s.Length; i++) s[i] = clip.Samples[i * clip.Channels];
        return s;
    }

    private static int FirstSound(float[] s)
    {
        for (var i = 0; i < s.Length; i++)
            if (Math.Abs(s[i]) > 1e-4f) return i;
        return -1;
    }

    /// <summary>The frequency of a steady tone, from its upward zero crossings over the middle of the clip.</summary>
    private static float Pitch(float[] s)
    {
        // Only the middle half is measured, which keeps the attack and the release out of the
        // count.
        int from = s.Length / 4, to = 3 * s.Length / 4, first = -1, last = -1, count = 0;
        for (var i = from + 1; i < to; i++)
        {
            if (s[i - 1] >= 0f || s[i] < 0f) continue;
            if (first < 0) first = i;
            last = i;
            count++;
        }
        // The crossings enclose one period fewer than their number: 440 of them span 439 periods.
        // At least two are needed, since a single one gives 0 / 0.
        return (count - 1) * (float)Mixer.Rate / (last - first);
    }
}
