using Rockfall.Desktop.Audio;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Audio;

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
                Assert.NotNull(device);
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

    /// <summary>A device as the tests want it: room as told, every write counted, optionally stuck inside a write.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A fake that lives for one test.")]
    private sealed class FakeSink(Func<int> room) : ISoundSink
    {
        public long Taken;
        public int Writes;
        public bool Closed;
        public ManualResetEventSlim? Stuck;
        public readonly ManualResetEventSlim Entered = new(false);

        public int Room() => room();

        public int Write(ReadOnlySpan<short> frames)
        {
            Writes++;
            Entered.Set();
            Stuck?.Wait();
            var n = Math.Min(frames.Length / 2, Math.Max(0, room()));
            Taken += n;
            return n;
        }

        public void Close() => Closed = true;
    }

    [Fact]
    public void ADeviceWithNoClockIsFedNoFasterThanRealTimeAndOneThatTakesNothingGetsNothing()
    {
        // Pumped every millisecond of a virtual clock for ten seconds, as the feeding thread would be.
        static (long taken, int writes) Feed(Func<int> room)
        {
            var sink = new FakeSink(room);
            var feeder = new SoundFeeder(sink, into => into.Fill(0.25f));
            for (var ms = 0; ms <= 10_000;)
            {
                var wait = feeder.Pump(ms / 1000.0);
                Assert.True(wait >= 0, "the device was taken for gone");
                ms += wait > 0 ? Math.Max(1, (int)Math.Ceiling(wait * 1000)) : 0;
                if (wait == 0 && sink.Writes > 100_000) break;
            }
            return (sink.Taken, sink.Writes);
        }

        // Asks too fast: takes everything it is given, at once.
        var (fast, _) = Feed(() => int.MaxValue);
        Assert.InRange(fast, 10 * Mixer.Rate, (long)((10 + SoundFeeder.MostAhead) * Mixer.Rate) + SoundFeeder.Chunk);
        // Never asks: no room ever, so no write and no busy loop.
        var (none, writes) = Feed(() => 0);
        Assert.Equal(0, none);
        Assert.Equal(0, writes);
    }

    [Fact]
    public async Task TheGameNeverWaitsForTheDeviceAndClosingNeverWaitsForOneStuckInsideAWrite()
    {
        using var th = new TestHost(_ => { });
        var sink = new FakeSink(() => int.MaxValue) { Stuck = new ManualResetEventSlim(false) };
        var device = new AudioDevice(sink);
        try
        {
            device.Attach(th.Host);
            Assert.True(sink.Entered.Wait(TimeSpan.FromSeconds(10)), "the feeding thread never wrote");
            // The device holds its thread; a minute of the game's frames still goes by, the ring taking what it can.
            for (var k = 0; k < 3600; k++) th.Step();
            Assert.True(device.DroppedFrames > 0);
            var closing = Task.Run(device.Dispose);
            Assert.True(await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(10))) == closing, "closing waited for the stuck device");
            // The stuck thread owns the device: it is left alone rather than closed under it.
            Assert.False(sink.Closed);
            Assert.False(th.Host.Mixer.Mixing);
        }
        finally
        {
            sink.Stuck.Set();
        }
    }

    [Fact]
    public void ADeviceThatGoesAwayIsSaidOnceAndTheGamePlaysOnSilent()
    {
        using var th = new TestHost(_ => { });
        var gone = false;
        var device = new AudioDevice(new FakeSink(() => gone ? -1 : int.MaxValue), startFeeding: false);
        device.Attach(th.Host);
        th.Step();
        Assert.True(device.Feeder!.Pump(0) >= 0);
        gone = true;
        Assert.True(device.Feeder.Pump(0.01) < 0);
        for (var k = 0; k < 10; k++) th.Step();
        Assert.False(device.Live);
        Assert.Contains("stopped working", Assert.Single(th.Log, l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal)));
        device.Dispose();
    }
}
