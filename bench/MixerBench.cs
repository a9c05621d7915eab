using Rockfall.Platform;

namespace Rockfall.Bench;

/// <summary>What one frame of the software mixer costs, with a busy scene's worth of sounds playing.</summary>
/// <remarks>Timed through the host's frame, whose other steps have next to nothing to do in this scene.</remarks>
public static class MixerBench
{
    public static void Run()
    {
        foreach (var (sources, shots) in new[] { (8, 8), (32, 32), (64, 192) })
        {
            Measure(sources, shots, mixing: true);
            Measure(sources, shots, mixing: false);
        }
    }

    private sealed class Discard : IMixerOutput
    {
        public float Sum;
        public void Write(ReadOnlySpan<float> frames) => Sum += frames[0];
    }

    private static void Measure(int sourceCount, int shotCount, bool mixing)
    {
        var host = new Host();
        var speakers = new AudioSource[sourceCount];
        host.AddScene("bench", scene =>
        {
            for (var i = 0; i < sourceCount; i++)
            {
                var s = scene.Create("speaker" + i).Add<AudioSource>();
                s.Clip = Synth.Tone("hum", i % 2 == 0 ? Wave.Sine : Wave.Saw, 110f + i * 20f, 2f);
                s.Loop = true;
                s.Pitch = 0.8f + i % 5 * 0.1f;
                s.Pan = (i % 9 - 4) / 4f;
                speakers[i] = s;
            }
        });
        host.LoadScene("bench");
        foreach (var s in speakers) s.Play();
        if (mixing) host.Mixer.Attach(new Discard());

        var shot = Synth.Shot(seconds: 1f);
        void Frame(int k)
        {
            // Keep about shotCount one-shots sounding: each lasts a second, so fire shotCount per 60 frames.
            for (var j = k * shotCount / 60; j < (k + 1) * shotCount / 60; j++) speakers[j % sourceCount].PlayOneShot(shot);
            host.Step(1f / 60f);
        }

        var times = FrameTimes.Measure(Frame, warmup: 300, frames: 3000);
        Console.WriteLine(
            $"mixer {(mixing ? "mixing" : "silent")}, {sourceCount} sources + {host.Mixer.OneShotsPlaying} one-shots: " +
            $"{times}");
    }
}
