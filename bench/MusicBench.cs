using System.Diagnostics;
using Rockfall.Desktop;
using Rockfall.Game.Content;
using Rockfall.Platform;

namespace Rockfall.Bench;

/// <summary>What rendering the game's music costs: time and memory for all tracks on one thread, and each track's figures.</summary>
public static class MusicBench
{
    public static void Run(string? wavDir)
    {
        // What the first scene pays on the main thread: composing, and the silent clips the render fills later.
        var first = Stopwatch.StartNew();
        _ = GameMusic.StartTune;
        first.Stop();
        var wait = Stopwatch.StartNew();
        var ready = GameMusic.WaitUntilReady(TimeSpan.FromSeconds(30));
        Console.WriteLine($"music first use on the calling thread: {first.Elapsed.TotalMilliseconds:F1} ms; the background render " +
                          (ready ? $"was done {wait.Elapsed.TotalMilliseconds:F0} ms later" : "had not finished after 30 s"));

        // The first pass includes compiling the render code, as a start-up does; later passes show the steady cost.
        for (var pass = 1; pass <= 3; pass++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            var clips = GameMusic.RenderAll();
            watch.Stop();
            // On a busy machine the wall time includes waiting for the core; the processor time does not.
            var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            long kept = 0;
            double seconds = 0;
            foreach (var c in clips)
            {
                kept += c.Samples.Length * sizeof(float);
                seconds += c.Length;
            }
            Console.WriteLine($"music pass {pass}: {watch.Elapsed.TotalMilliseconds:F0} ms ({used.TotalMilliseconds:F0} ms of processor time) for {seconds:F1} s of music; " +
                              $"{allocated / 1048576.0:F1} MiB allocated, {kept / 1048576.0:F1} MiB kept in the clips");
            if (pass == 1) Describe(clips, wavDir);
        }
    }

    private static void Describe(AudioClip[] clips, string? wavDir)
    {
        var songs = GameMusic.Compose();
        var longest = 0;
        foreach (var song in songs) longest = Math.Max(longest, song.Frames);
        float[] mix = new float[longest], send = new float[longest];
        for (var i = 0; i < clips.Length; i++)
        {
            var c = clips[i];
            var one = Stopwatch.StartNew();
            songs[i].RenderInto(mix, send);
            var ms = one.Elapsed.TotalMilliseconds;
            double sum = 0;
            foreach (var s in c.Samples) sum += s * s;
            var rms = Math.Sqrt(sum / Math.Max(1, c.Samples.Length));
            var seam = Math.Abs(c.Samples[^1] - c.Samples[0]);
            Console.WriteLine($"  {c.Name,-16} {songs[i].Bpm,4:F0} bpm  {c.Length,5:F1} s  peak {Synth.Peak(c.Samples):F2}  " +
                              $"rms {20 * Math.Log10(rms):F1} dBFS  seam step {seam:F4}  rendered alone in {ms:F0} ms");
            if (wavDir == null) continue;
            Directory.CreateDirectory(wavDir);
            var stereo = new float[c.Samples.Length * 2];
            for (var j = 0; j < c.Samples.Length; j++) stereo[2 * j] = stereo[2 * j + 1] = c.Samples[j];
            using var wav = new WavRecorder(Path.Combine(wavDir, $"track{i}.wav"));
            wav.Write(stereo);
        }
    }
}
