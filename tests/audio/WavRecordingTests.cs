/*
 * Checks that sound captured from headless runs reaches a WAV file with the expected header,
 * length and samples. One test steps a TestHost and a WavRecorder by hand and compares sample
 * values; the other two run the program with --audio-out and look at the finished file and the
 * exit code. All of them read the file back through ReadWav, which asserts the header before it
 * returns any samples. The expected lengths rest on 60 steps making 44100 audio frames, which is
 * 735 per step.
 */
using System.Buffers.Binary;
using System.Text;
using Rockfall.Desktop.Cli;
using Rockfall.Platform.Audio;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Audio;

public sealed class WavRecordingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-wav-" + Guid.NewGuid().ToString("N"));

    public WavRecordingTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An IOException here is swallowed so that a file still held open does not turn a passed
        // test into a failure; the folder then stays in the temp directory.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Checks the header of a 16-bit stereo 44.1 kHz file and returns its samples.</summary>
    private static short[] ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length >= 44, "shorter than a header");
        string Tag(int at) => Encoding.ASCII.GetString(b, at, 4);
        uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
        ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
        Assert.Equal("RIFF", Tag(0));
        // The RIFF size leaves out its own tag and size field, 8 bytes. One second of sound makes
        // a file of 176444 bytes, so this field holds 176436 and the data size below holds 176400.
        Assert.Equal((uint)b.Length - 8, U32(4));
        Assert.Equal("WAVE", Tag(8));
        Assert.Equal("fmt ", Tag(12));
        Assert.Equal(16u, U32(16));
        Assert.Equal(1, U16(20));
        Assert.Equal(2, U16(22));
        Assert.Equal(44100u, U32(24));
        Assert.Equal(44100u * 4, U32(28));
        Assert.Equal(4, U16(32));
        Assert.Equal(16, U16(34));
        Assert.Equal("data", Tag(36));
        Assert.Equal((uint)b.Length - 44, U32(40));
        // Samples are two bytes each and interleaved, so frame f has its left sample at 2 * f and
        // its right at 2 * f + 1.
        var samples = new short[(b.Length - 44) / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i));
        return samples;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHeadlessRunRecordsEveryFrameOfTheMix(bool attachAtStart)
    {
        var file = Path.Combine(dir, "mix.wav");
        var clip = Clips.Level(0.5f);
        using (var th = new TestHost(scene =>
               {
                   var s = scene.Create("speaker").Add<AudioSource>();
                   s.Clip = clip;
                   s.Pan = -1f;
                   s.PlayOnCreate = true;
               }))
        {
            // Declared inside the host's block, the recorder is disposed before the host, and both
            // are gone before ReadWav opens the file.
            using var recorder = attachAtStart ? new WavRecorder(file, th.Host) : new WavRecorder(file);
            for (var i = 0; i < 60; i++)
            {
                th.Step();
                recorder.Capture(th.Host);
            }
            Assert.Equal(44100, th.Host.Mixer.FramesMade);
            Assert.Equal(44100, recorder.FramesWritten);
        }

        var s = ReadWav(file);
        Assert.Equal(44100 * 2, s.Length);
        // Without an early start the first frame was not mixed and is recorded as silence.
        var from = attachAtStart ? 0 : 735;
        for (var f = 0; f < 44100; f++)
        {
            // A level of 0.5 is 0.5 × 32768 = 16384, and the full left pan puts it all in the left
            // channel. The clip's end is expected at the same frame in both cases, so a late start
            // must not delay the clip.
            var expected = f >= from && f < clip.Frames - 1 ? (short)16384 : (short)0;
            if (f == clip.Frames - 1) continue; // the clip's last frame fades into its end
            Assert.True(expected == s[2 * f], $"left of frame {f}: {s[2 * f]}");
            Assert.True(s[2 * f + 1] == 0, $"right of frame {f}: {s[2 * f + 1]}");
        }
    }

    // A headless process that writes no sound does not render the music; one that records the mix must still hold it.
    [Fact]
    public void TheProgramRunHeadlessRecordsTheMusicOfTheStartScreen()
    {
        var file = Path.Combine(dir, "start.wav");
        var (code, _, stderr) = ProgramRun.Run(["--headless", "--frames", "120", "--data-dir", Path.Combine(dir, "data"), "--audio-out", file]);
        Assert.True(code == 0, stderr);
        var s = ReadWav(file);
        Assert.Equal(120 * 735 * 2, s.Length);
        var peak = 0;
        // Widened to int first because Math.Abs throws on the short -32768, which has no positive
        // counterpart.
        foreach (var v in s) peak = Math.Max(peak, Math.Abs((int)v));
        Assert.True(peak > 3000, $"the start screen's recording peaks at {peak}");
    }

    [Fact]
    public void TheProgramRecordsAHeadlessRunAndRefusesAPathItCannotWrite()
    {
        var file = Path.Combine(dir, "run.wav");
        var stderr = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--frames", "90", "--data-dir", dir, "--scene", "empty", "--audio-out", file],
            new StringWriter(), stderr));
        Assert.Equal(90 * 735 * 2, ReadWav(file).Length);

        // This folder is never created, so the recording cannot be opened there.
        var nowhere = Path.Combine(dir, "no-such-folder", "run.wav");
        Assert.Equal(2, Launcher.Run(["--headless", "--frames", "10", "--data-dir", dir, "--scene", "empty", "--audio-out", nowhere],
            new StringWriter(), stderr));
        Assert.Contains("cannot write the sound recording", stderr.ToString());
        // Lines of a .NET stack trace begin this way, so the user must get a message and not an
        // exception dump. The writer is shared, so the first run's errors are checked too.
        Assert.DoesNotContain("   at ", stderr.ToString());
    }
}
