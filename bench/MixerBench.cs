using System.Globalization;
using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Hosting;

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
        // With the game's groups, limiters and ducking at work.
        Measure(32, 32, mixing: true, gameMix: true);
        Measure(64, 192, mixing: true, gameMix: true);
    }

    private sealed class Discard : IMixerOutput
    {
        public float Sum;
        public void Write(ReadOnlySpan<float> frames) => Sum += frames[0];
    }

    private static void Measure(int sourceCount, int shotCount, bool mixing, bool gameMix = false)
    {
        var host = HostFactory.Create();
        if (gameMix) Rockfall.Game.Audio.GameMix.Apply(host.Mixer);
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
            $"mixer {(mixing ? "mixing" : "silent")}{(gameMix ? " with the game's mix" : "")}, {sourceCount} sources + {host.Mixer.OneShotsPlaying} one-shots: " +
            $"{times}");
    }
}

/// <summary>
/// The game's mix as heard: loudness and true peak of a minute of play and of the start screen, and the music against
/// the effects, from recordings of the real program (the same headless bot run with music on and off, subtracted).
/// Loudness and true peak come from ffmpeg's EBU R128 meter.
/// </summary>
public static class MixLoudness
{
    private const int Rate = 44100;

    public static int Run(string outDir, int seed, float seconds)
    {
        Directory.CreateDirectory(outDir);
        var program = Path.Combine(AppContext.BaseDirectory, "rockfall.dll");
        string Record(string name, bool music, bool autoplay, float length, float fireSpeed = 0f, int level = 1)
        {
            var data = Path.Combine(outDir, name + "-data");
            if (Directory.Exists(data)) Directory.Delete(data, true);
            Directory.CreateDirectory(data);
            // A returning player on level 1, so that no first start runs and both runs begin alike.
            File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""
                { "int": { "{{SavedProgress.CannonBase}}": 1, "{{SavedProgress.CurrentLevel}}": {{level}}, "{{SavedProgress.ExtraLives}}": 3, "{{SavedProgress.LastTrack}}": 1, "{{SavedProgress.TotalCoins}}": 0 },
                  "float": { "{{SavedProgress.BgmVolume}}": {{(music ? 1 : 0)}}, "{{SavedProgress.SfxVolume}}": 1, "{{SavedProgress.ShootAdd}}": {{fireSpeed.ToString(CultureInfo.InvariantCulture)}} }, "string": {} }
                """);
            var wav = Path.Combine(outDir, name + ".wav");
            var args = new List<string> { program, "--headless", "--data-dir", data, "--audio-out", wav, "--frames", ((int)(length * 60)).ToString(CultureInfo.InvariantCulture),
                "--start-time", "2026-12-23T10:00:00" };
            if (autoplay) args.AddRange(["--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture)]);
            Exec("dotnet", args);
            return wav;
        }

        const float skip = 12f;
        var on = Record("play-music", music: true, autoplay: true, skip + seconds);
        var off = Record("play-effects", music: false, autoplay: true, skip + seconds);
        var start = Record("start-screen", music: true, autoplay: false, 30f);
        // Heavy play: the fire speed at its cap on a later level, where the effects come thickest.
        var heavy = Record("heavy-play", music: true, autoplay: true, skip + 30f, fireSpeed: 3600f, level: 4);

        var a = ReadWav(on);
        var b = ReadWav(off);
        var from = (int)(skip * Rate);
        var frames = Math.Min(a.Length, b.Length) / 2 - from;
        var musicOnly = new float[frames * 2];
        var effects = new float[frames * 2];
        for (var i = 0; i < frames * 2; i++)
        {
            musicOnly[i] = a[from * 2 + i] - b[from * 2 + i];
            effects[i] = b[from * 2 + i];
        }
        WriteWav(Path.Combine(outDir, "play-music-alone.wav"), musicOnly);
        WriteWav(Path.Combine(outDir, "play-effects-alone.wav"), effects);

        // The music against the effects over the seconds in which effects sound (above -50 dBFS in a 400 ms window).
        const int window = Rate * 2 / 5;
        double fx = 0, mu = 0, allMu = 0;
        int sounding = 0, windows = 0;
        for (var w = 0; w + window <= frames; w += window, windows++)
        {
            double e = 0, m = 0;
            for (var i = w * 2; i < (w + window) * 2; i++)
            {
                e += effects[i] * effects[i];
                m += musicOnly[i] * musicOnly[i];
            }
            allMu += m;
            if (10 * Math.Log10(e / (window * 2) + 1e-20) < -50) continue;
            fx += e;
            mu += m;
            sounding++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mix, a minute of play (bot seed {seed}, {seconds:F0} s from {skip:F0} s):"));
        Console.WriteLine("  with music:   " + Meter(on, skip, seconds));
        Console.WriteLine("  effects only: " + Meter(off, skip, seconds));
        Console.WriteLine("  music alone (subtracted): " + Meter(Path.Combine(outDir, "play-music-alone.wav"), 0, seconds));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  music {10 * Math.Log10(mu / Math.Max(1e-20, fx)):F1} dB against the effects (RMS) over the {sounding} of {windows} 0.4-s windows in which effects sound; " +
            $"effects {10 * Math.Log10(fx / Math.Max(1, sounding * window * 2)):F1} dBFS, music {10 * Math.Log10(mu / Math.Max(1, sounding * window * 2)):F1} dBFS there"));
        Console.WriteLine("  start screen, music alone (8-30 s): " + Meter(start, 8f, 22f));
        Console.WriteLine("  heavy play (fire speed 3600, level 4, 30 s): " + Meter(heavy, skip, 30f));
        foreach (var (wav, png) in new[] { (on, "play-spectrogram.png"), (start, "start-spectrogram.png"), (heavy, "heavy-spectrogram.png") })
            Exec("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", "-ss", "12", "-t", "20", "-i", wav, "-lavfi",
                "showspectrumpic=s=1200x500:mode=separate:legend=1:scale=log:fscale=log", Path.Combine(outDir, png)]);
        Console.WriteLine($"  recordings and spectrograms in {outDir}");
        return 0;
    }

    /// <summary>Integrated loudness, range and true peak of a stretch of a recording, by ffmpeg's EBU R128 meter.</summary>
    private static string Meter(string wav, float from, float length)
    {
        var text = Exec("ffmpeg", ["-hide_banner", "-nostats", "-ss", from.ToString(CultureInfo.InvariantCulture), "-t", length.ToString(CultureInfo.InvariantCulture),
            "-i", wav, "-af", "ebur128=peak=true", "-f", "null", "-"]);
        string Field(string name)
        {
            var i = text.LastIndexOf(name, StringComparison.Ordinal);
            if (i < 0) return "?";
            var line = text[(i + name.Length)..].TrimStart();
            return line[..line.IndexOf('\n')].Trim();
        }
        return $"integrated {Field("I:")}, range {Field("LRA:")}, true peak {Field("Peak:")}";
    }

    private static string Exec(string file, IEnumerable<string> args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} failed ({p.ExitCode}): {stderr}");
        return stdout.Result + stderr;
    }

    private static float[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var n = (bytes.Length - 44) / 2;
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = BitConverter.ToInt16(bytes, 44 + i * 2) / 32767f;
        return s;
    }

    private static void WriteWav(string path, float[] samples)
    {
        using var wav = new Rockfall.Desktop.Cli.WavRecorder(path);
        wav.Write(samples);
    }
}
