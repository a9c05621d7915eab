/*
 * Prints what the game's music costs in time and memory, then level figures for each song. The
 * steps run in a fixed order: first use of GameMusic, the wait for its background thread, the
 * memory held, one song streamed on the calling thread, and last every song rendered whole. Given
 * a folder, it also writes each rendered song there as a WAV file.
 */
using System.Diagnostics;
using Rockfall.Desktop.Cli;
using Rockfall.Game.Content.Music;
using Rockfall.Platform.Audio;

namespace Rockfall.Bench;

/// <summary>What the game's music costs: measuring every song, streaming it, the memory it holds, and each track's figures.</summary>
public static class MusicBench
{
    public static void Run(string? wavDir)
    {
        // What the first scene pays on the main thread: composing the songs and making their streamed clips.
        var first = Stopwatch.StartNew();
        // Only the first touch of GameMusic pays for the composing, so this read must come before
        // any other use of it in the process.
        _ = GameMusic.StartTune;
        first.Stop();
        var wait = Stopwatch.StartNew();
        var ready = GameMusic.WaitUntilReady(TimeSpan.FromSeconds(60));
        Console.WriteLine($"music first use on the calling thread: {first.Elapsed.TotalMilliseconds:F1} ms; the background thread " +
                          (ready ? $"had measured every song {wait.Elapsed.TotalMilliseconds:F0} ms later" : "had not finished after 60 s"));

        // Everything the streams hold once the worker has filled every ring: what the music costs in memory.
        Thread.Sleep(500);
        long held = 0;
        foreach (var s in GameMusic.Streams) held += s.HeldBytes;
        GC.Collect();
        Console.WriteLine($"music held in memory: {held / 1048576.0:F1} MiB of rings and kept notes ({GameMusic.Streams.Count} songs, {SongStream.AheadSeconds:F0} s ahead each); " +
                          $"the process's managed heap {GC.GetTotalMemory(true) / 1048576.0:F1} MiB in all");

        // Streaming one song on the calling thread, as the worker does: how far ahead of real time it runs.
        var songs = GameMusic.Compose();
        var stream = new SongStream(songs[1]);
        stream.Prepare();
        // 735 stereo frames are one sixtieth of a second at 44100 Hz, so the 3600 reads below
        // cover a minute, each starting where the last ended.
        var buffer = new float[735 * 2];
        // Processor time is counted for the whole process, so work on other threads during the
        // loop is included.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < 60 * 60; f++) stream.Read(f * 735L, buffer, heard: false);
        watch.Stop();
        Console.WriteLine($"streaming a minute of \"{songs[1].Name}\": {watch.Elapsed.TotalMilliseconds:F0} ms " +
                          $"({(Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds:F0} ms of processor time), " +
                          $"{60000 / Math.Max(1, watch.Elapsed.TotalMilliseconds):F0} times real time");

        var measured = Stopwatch.StartNew();
        var clips = GameMusic.RenderAll();
        Console.WriteLine($"every song rendered whole once (as the measuring pass does, plus one more time round): {measured.Elapsed.TotalMilliseconds:F0} ms");
        var longest = 0f;
        for (var i = 0; i < clips.Length; i++)
        {
            var c = clips[i];
            // Clip 0 is left out here and in the closing line's count of game tracks.
            longest = Math.Max(longest, i > 0 ? c.Length : 0f);
            double l = 0, r = 0, side = 0;
            for (var j = 0; j + 1 < c.Samples.Length; j += 2)
            {
                l += c.Samples[j] * c.Samples[j];
                r += c.Samples[j + 1] * c.Samples[j + 1];
                // Half the left-right difference is the side signal: identical channels give 0.
                var d = (c.Samples[j] - c.Samples[j + 1]) * 0.5;
                side += d * d;
            }
            var frames = Math.Max(1, c.Frames);
            var rms = Math.Sqrt((l + r) / (2.0 * frames));
            // Side power against the mean power of both channels, floored so that silence never
            // reaches the logarithm as zero. Sound in one channel only gives 0.25 against 0.5,
            // about -3 dB; opposite channels give 0 dB.
            var width = 10 * Math.Log10(Math.Max(1e-12, side / frames) / Math.Max(1e-12, (l + r) / (2.0 * frames)));
            Console.WriteLine($"  {c.Name,-16} {songs[i].Bpm,4:F0} bpm  {songs[i].Bars,3} bars  {c.Length,5:F1} s  peak {Synth.Peak(c.Samples):F2}  " +
                              $"rms {20 * Math.Log10(rms):F1} dBFS  left {10 * Math.Log10(l / frames):F1} right {10 * Math.Log10(r / frames):F1}  side {width:F1} dB under the whole");
            if (wavDir == null) continue;
            Directory.CreateDirectory(wavDir);
            using var wav = new WavRecorder(Path.Combine(wavDir, $"track{i}.wav"));
            wav.Write(c.Samples);
        }
        // With six clips there are five game tracks, and (6 - 2) * 80 / 60 prints as 5 minutes.
        Console.WriteLine($"longest game track {longest:F1} s; {clips.Length - 1} game tracks, so with 80 s a track a level hears each at most once in {(clips.Length - 2) * 80 / 60f:F0} minutes");
    }
}
