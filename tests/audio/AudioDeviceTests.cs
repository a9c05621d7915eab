using Rockfall.Desktop;
using Rockfall.Platform;
using Xunit;

namespace Rockfall.Tests;

public class AudioDeviceTests
{
    [Fact]
    public void TheRingHandsFramesOutInOrderAcrossItsEndAndDropsTheOldestWhenFull()
    {
        static float[] Frames(int from, int count)
        {
            var f = new float[count * 2];
            for (var i = 0; i < count; i++)
            {
                f[2 * i] = from + i;
                f[2 * i + 1] = -(from + i);
            }
            return f;
        }
        static List<float> Lefts(float[] buffer, int frames) => Enumerable.Range(0, frames).Select(i => buffer[2 * i]).ToList();

        var ring = new SampleRing(8, 2);
        var out10 = new float[20];
        ring.Write(Frames(1, 5));
        Assert.Equal(3, ring.Read(out10.AsSpan(0, 6)));
        Assert.Equal([1f, 2f, 3f], Lefts(out10, 3));

        ring.Write(Frames(6, 6));
        Assert.Equal(8, ring.Count);
        Assert.Equal(0, ring.Dropped);
        ring.Write(Frames(12, 2));
        Assert.Equal(2, ring.Dropped);

        Assert.Equal(8, ring.Read(out10));
        Assert.Equal([6f, 7f, 8f, 9f, 10f, 11f, 12f, 13f], Lefts(out10, 8));
        Assert.Equal(-13f, out10[15]);
        Assert.Equal(0, ring.Read(out10));

        ring.Write(Frames(100, 20));
        Assert.Equal(8, ring.Read(out10));
        Assert.Equal(112f, out10[0]);
        Assert.Equal(119f, out10[14]);

        ring.Write(Frames(200, 6));
        ring.Skip(4);
        Assert.Equal(2, ring.Read(out10));
        Assert.Equal([204f, 205f], Lefts(out10, 2));
        Assert.Equal(2 + 12 + 4, ring.Dropped);
    }

    private static List<bool> Play(Action<TestHost, int> frame)
    {
        using var th = new TestHost(scene =>
        {
            var s = scene.Create("speaker").Add<AudioSource>();
            s.Clip = Synth.Thud(seconds: 0.7f);
            s.PlayOnCreate = true;
        });
        var src = th.Scene.Find("speaker")!.Get<AudioSource>()!;
        var seen = new List<bool>();
        for (var k = 0; k < 120; k++)
        {
            if (k == 30) src.PlayOneShot(Synth.Ting());
            if (k == 60) src.Play();
            frame(th, k);
            seen.Add(src.IsPlaying);
        }
        return seen;
    }

    [Fact]
    public void WithOrWithoutASoundDeviceTheGameRunsTheSame()
    {
        var headless = Play((th, _) => th.Step());

        var warnings = new List<string>();
        AudioDevice? device = null;
        var live = false;
        var withDevice = Play((th, k) =>
        {
            if (k == 0)
            {
                device = AudioDevice.Open(th.Host);
                live = device.Live;
                warnings.AddRange(th.Log.Where(l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal)));
                Assert.Equal(device.Live, th.Host.Mixer.Mixing);
            }
            device!.Feed();
            th.Step();
            device.Feed();
            if (k == 119)
            {
                device.Dispose();
                Assert.False(th.Host.Mixer.Mixing);
            }
        });

        // A machine with a sound card opens it quietly; one without says so once and plays on in silence.
        if (live) Assert.Empty(warnings);
        else Assert.Contains("the game runs silent", Assert.Single(warnings));
        Assert.Equal(headless, withDevice);
        device!.Dispose();
    }
}
