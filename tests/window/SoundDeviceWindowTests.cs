using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Window;

/// <summary>The window with a sound device that has no clock (an ALSA null sink), and with none at all.</summary>
public sealed class SoundDeviceWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-sound-" + Guid.NewGuid().ToString("N"));

    public SoundDeviceWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A home folder whose ALSA settings make the default device a null sink.</summary>
    private string NullSinkHome()
    {
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return home;
    }

    [XvfbTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task SigtermEndsTheWindowPromptlyWithAClocklessDeviceOrNone(bool nullSink)
    {
        var home = nullSink ? NullSinkHome() : Path.Combine(dir, "bare");
        Directory.CreateDirectory(home);
        using var p = Process.Start(ProgramRun.StartWindow(["--data-dir", Path.Combine(dir, "data"), "--log", "/dev/stdout"],
            new Dictionary<string, string?> { ["HOME"] = home, ["ALSA_CONFIG_PATH"] = null }))!;
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            var pid = int.Parse((await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)))!, CultureInfo.InvariantCulture);
            var log = new List<string>();
            string? line;
            do
            {
                line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                if (line != null) log.Add(line);

            }
            while (line != null && line != "GameStart!");
            if (line == null) Assert.Fail("the window ended before its game scene opened: " + await stderr);

            ProgramRun.Signal(Process.GetProcessById(pid), 15);
            // A device thread that holds what the closing waits for showed as exits of seconds; a clean one takes a
            // small fraction of this.
            var ended = p.WaitForExitAsync();
            Assert.True(await Task.WhenAny(ended, Task.Delay(TimeSpan.FromSeconds(5))) == ended, "the window took over 5 s to end after SIGTERM");
            Assert.Equal(0, p.ExitCode);
            log.AddRange((await p.StandardOutput.ReadToEndAsync()).Split('\n'));
            // With the sound library present the null sink opens as a device; the machine's own may have none.
            if (nullSink && NativeLibrary.TryLoad("libasound.so.2", out var lib))
            {
                NativeLibrary.Free(lib);
                Assert.DoesNotContain(log, l => l.Contains("runs silent", StringComparison.Ordinal));
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }
}
