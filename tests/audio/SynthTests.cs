/*
 * Checks the sound generators of Synth by measuring the clips they return. Length, peak and end
 * samples are read straight from the clip. Pitch and brightness are judged by Crossings, which
 * counts sign changes, and single partials by Goertzel, which weighs one frequency. Joining and
 * layering are checked with flat test clips whose sums are known beforehand.
 */
using Rockfall.Platform.Audio;
using Xunit;

namespace Rockfall.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Each row holds a function, so the clip is made inside the test. The last value is the
    /// expected length in seconds; the first four rows check default lengths.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float> Blocks => new()
    {
        { "shot", () => Synth.Shot(), 0.12f },
        { "thud", () => Synth.Thud(), 0.3f },
        { "ting", () => Synth.Ting(), 0.45f },
        { "whoosh", () => Synth.Whoosh(), 0.45f },
        { "long shot", () => Synth.Shot(hz: 400f, seconds: 0.4f), 0.4f },
        { "sine", () => Synth.Tone("t", Wave.Sine, 440f, 0.3f, decay: 0.1f), 0.3f },
        { "square", () => Synth.Tone("t", Wave.Square, 440f, 0.3f), 0.3f },
        { "triangle", () => Synth.Tone("t", Wave.Triangle, 440f, 0.3f), 0.3f },
        { "saw", () => Synth.Tone("t", Wave.Saw, 440f, 0.3f, endHz: 880f), 0.3f },
        { "noise", () => Synth.Tone("t", Wave.Noise, 8000f, 0.3f), 0.3f },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void EveryClipHasItsLengthIsAudibleWithinFullScaleAndStartsAndEndsWithoutAClick(string what, Func<AudioClip> make, float seconds)
    {
        var clip = make();
        Assert.Equal(1, clip.Channels);
        Assert.Equal((int)Math.Round(seconds * Mixer.Rate), clip.Frames);
        Assert.DoesNotContain(clip.Samples, float.IsNaN);
        Assert.InRange(Synth.Peak(clip.Samples), 0.1f, 1f);
        Assert.True(Math.Abs(clip.Samples[0]) < 0.01f, $"{what} starts at {clip.Samples[0]}");
        Assert.True(Math.Abs(clip.Samples[^1]) < 0.001f, $"{what} ends at {clip.Samples[^1]}");
    }

    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Triangle)]
    [InlineData(Wave.Saw)]
    public void AToneSoundsAtItsPitch(Wave wave)
    {
        var clip = Synth.Tone("a", wave, 440f, 1f);
        // Two sign changes per cycle make 880 for 440 Hz over one second; the margin of 4 is two
        // cycles.
        Assert.InRange(Crossings(clip.Samples), 876, 884);
    }

    [Theory]
    [InlineData("sweep")]
    [InlineData("shot")]
    [InlineData("thud")]
    public void GlidesFallInPitch(string what)
    {
        var clip = what switch
        {
            "sweep" => Synth.Tone("s", Wave.Sine, 2000f, 1f, endHz: 500f),
            "shot" => Synth.Shot(seconds: 0.4f),
            _ => Synth.Thud(seconds: 0.6f),
        };
        // The windows are the second and the ninth tenth, equally long so that their counts
        // compare directly, with the last tenth left out.
        var tenth = clip.Frames / 10;
        // Skip the noise at the front of the shot and thud: the tone's own pitch is what falls.
        var early = Crossings(clip.Samples.AsSpan(tenth, tenth));
        var late = Crossings(clip.Samples.AsSpan(clip.Frames - 2 * tenth, tenth));
        Assert.True(early > 1.5 * late, $"{early} crossings early, {late} late");
    }

    [Fact]
    public void TheTingRingsAtBothPartials()
    {
        var clip = Synth.Ting(hz: 1000f, ratio: 2.76f);
        // 4410 samples are 0.1 s at 44100 a second. The three probed frequencies fit whole cycles
        // into it (100, 276 and 180), which helps keep a strong partial from spilling into the
        // reading between them.
        var window = clip.Samples.AsSpan(0, 4410);
        var low = Goertzel(window, 1000f);
        var high = Goertzel(window, 2760f);
        var between = Goertzel(window, 1800f);
        Assert.True(low > 10 * between, $"{low} vs {between}");
        Assert.True(high > 10 * between, $"{high} vs {between}");
        Assert.True(low > high);
    }

    [Fact]
    public void TheWhooshBrightensAsItSwells()
    {
        var clip = Synth.Whoosh(seconds: 1f, lowHz: 300f, highHz: 3000f);
        var start = Crossings(clip.Samples.AsSpan(0, clip.Frames / 10));
        var swell = Crossings(clip.Samples.AsSpan(clip.Frames * 3 / 10, clip.Frames / 10));
        Assert.True(swell > 2 * start, $"{start} crossings at the start, {swell} at the swell");
    }

    [Fact]
    public void NoiseIsTheSameForTheSameSeed()
    {
        Assert.Equal(Synth.Whoosh(seed: 3).Samples, Synth.Whoosh(seed: 3).Samples);
        Assert.NotEqual(Synth.Whoosh(seed: 3).Samples, Synth.Whoosh(seed: 4).Samples);
    }

    [Fact]
    public void ConcatPlaysClipsInTurnAndMixLayersThem()
    {
        var mono = Clips.Level(0.1f, 0.2f);
        var stereo = Clips.Stereo(0.05f, 0.3f, -0.3f);

        var joined = Synth.Concat("joined", mono, Synth.Silence("gap", 0.02f), stereo);
        // One stereo clip makes the whole result stereo, with mono samples written to both sides.
        // 882 is 0.02 s at 44100, and sample indexes are doubled because left and right alternate.
        Assert.Equal(2, joined.Channels);
        Assert.Equal(mono.Frames + 882 + stereo.Frames, joined.Frames);
        Assert.Equal([0.2f, 0.2f], joined.Samples[..2]);
        Assert.Equal([0f, 0f], joined.Samples[(2 * mono.Frames)..(2 * mono.Frames + 2)]);
        Assert.Equal([0.3f, -0.3f], joined.Samples[^2..]);

        var layered = Synth.Mix("layered", mono, Clips.Level(0.05f, 0.3f));
        // A mix lasts as long as its longest clip: 0.2 + 0.3 = 0.5 at the front, then 0.2 alone
        // once the shorter one has ended.
        Assert.Equal(mono.Frames, layered.Frames);
        Assert.Equal(0.5f, layered.Samples[0], 6);
        Assert.Equal(0.2f, layered.Samples[^1], 6);

        // The plain sum would be 1.6; the result has to peak at full scale, 1.
        var loud = Synth.Mix("loud", Clips.Level(0.1f, 0.8f), Clips.Level(0.1f, 0.8f));
        Assert.Equal(1f, Synth.Peak(loud.Samples), 6);

        var odd = new AudioClip("odd", new float[100], 1, 22050);
        Assert.Throws<ArgumentException>(() => Synth.Concat("x", mono, odd));
    }

    /// <summary>
    /// Zero counts as positive, so touching zero from above adds nothing. An empty or one-sample
    /// span gives 0.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n;
    }

    /// <summary>The strength of one frequency in a stretch of samples.</summary>
    private static double Goertzel(ReadOnlySpan<float> s, float hz)
    {
        var w = 2 * Math.PI * hz / Mixer.Rate;
        var c = 2 * Math.Cos(w);
        double a = 0, b = 0;
        foreach (var x in s)
        {
            // A resonator tuned to hz: a and b hold its last two outputs, so input at that
            // frequency builds up while others largely cancel.
            var y = x + c * a - b;
            b = a;
            a = y;
        }
        // The magnitude follows from the last two outputs alone. It grows with the window's
        // length, so compare only results from equal windows.
        return Math.Sqrt(a * a + b * b - c * a * b);
    }
}
