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

        // Across the end of the storage, up to full; a full ring refuses what does not fit and counts it.
        ring.Write(Frames(6, 6));
        Assert.Equal(8, ring.Count);
        Assert.Equal(0, ring.Dropped);
        ring.Write(Frames(12, 2));
        Assert.Equal(2, ring.Dropped);

        Assert.Equal(8, ring.Read(out10));
        Assert.Equal([4f, 5f, 6f, 7f, 8f, 9f, 10f, 11f], Lefts(out10, 8));
        Assert.Equal(-11f, out10[15]);
        Assert.Equal(0, ring.Read(out10));

        ring.Write(Frames(100, 20));
        Assert.Equal(8, ring.Read(out10));
        Assert.Equal(100f, out10[0]);
        Assert.Equal(107f, out10[14]);

        // The reader skips the oldest.
        ring.Write(Frames(200, 6));
        ring.Skip(4);
        Assert.Equal(2, ring.Read(out10));
        Assert.Equal([204f, 205f], Lefts(out10, 2));
        Assert.Equal(2 + 12 + 4, ring.Dropped);
    }

    [Fact]
    public void TheDeviceSideWaitsForALeadPadsWhenShortAndSkipsABacklog()
    {
        var device = new AudioDevice();
        var block = new float[100 * 2];
        for (var i = 0; i < block.Length; i++) block[i] = 1f;
        var request = new float[250 * 2];

        // One frame's mix waiting is no lead yet: silence, nothing taken.
        device.Write(block);
        device.Fill(request);
        Assert.All(request, v => Assert.Equal(0f, v));
        // Two frames' mix: played, the missing 50 frames padded with silence.
        device.Write(block);
        device.Fill(request);
        Assert.Equal(1f, request[0]);
        Assert.Equal(1f, request[2 * 199 + 1]);
        Assert.Equal(0f, request[2 * 200]);
        Assert.Equal(0f, request[2 * 249 + 1]);
        Assert.Equal(50, device.PaddedFrames);
        Assert.Equal(0, device.DroppedFrames);

        // A device that stalled comes back to a long backlog: what is left beyond a short delay is skipped.
        for (var k = 0; k < 20; k++) device.Write(block);
        device.Fill(request);
        // 2000 waiting, 250 played, 1750 left: all but 200 (half of four frames' mix) go.
        Assert.Equal(1550, device.DroppedFrames);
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
            th.Step();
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

    [Fact]
    public async Task ADeviceOpenedOnAWorkerJoinsTheMixWhenTakenAndSaysWhatWentWrongThenOnce()
    {
        using var th = new TestHost();
        var device = await AudioDevice.OpenInBackground();
        try
        {
            // Opening touched nothing of the game: no mixing yet, nothing said from the worker.
            Assert.False(th.Host.Mixer.Mixing);
            Assert.Empty(th.Log);
            device.Attach(th.Host);
            device.Attach(th.Host);
            Assert.Equal(device.Live, th.Host.Mixer.Mixing);
            var warnings = th.Log.Where(l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal)).ToList();
            if (device.Live) Assert.Empty(warnings);
            else Assert.Contains("the game runs silent", Assert.Single(warnings));
        }
        finally
        {
            device.Dispose();
        }
        Assert.False(th.Host.Mixer.Mixing);
    }
}
