using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Rockfall.Platform.Store;
using Rockfall.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rockfall.Tests.Faults;

/// <summary>
/// A child process saves in a loop and is killed with SIGKILL at random moments, over and over: every time,
/// prefs.json and prefs.json.bak must each be a whole store from before or after the save that was cut off.
/// </summary>
[Collection(HeavyTests.Name)]
public class CrashConsistencyTests(ITestOutputHelper output)
{
    private const int Workers = 8;
    private const int KillsPerWorker = 30;

    [Fact]
    public void SavesKilledAtRandomMomentsLeaveWholeFilesOldOrNew()
    {
        var results = new (int kills, List<string> faults)[Workers];
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, w => results[w] = Worker(w));
        var kills = results.Sum(r => r.kills);
        var faults = results.SelectMany(r => r.faults).ToList();
        output.WriteLine($"{kills} kills, {faults.Count} faults");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
        Assert.True(kills >= 200, $"only {kills} kills");
    }

    private static (int, List<string>) Worker(int worker)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var faults = new List<string>();
        var random = new Random(1234 + worker);
        var confirmed = 0; // the last counter a child said it had saved
        var kills = 0;
        try
        {
            for (var k = 0; k < KillsPerWorker; k++)
            {
                using var child = Process.Start(TestProgram.StartInfo("saver", dir))!;
                var stderr = child.StandardError.ReadToEndAsync();
                var first = child.StandardOutput.ReadLine();
                if (first == null || !first.StartsWith("loaded ", StringComparison.Ordinal))
                {
                    child.WaitForExit();
                    faults.Add($"worker {worker}, kill {k}: the saver did not start: {first} {stderr.Result}");
                    break;
                }
                var loaded = int.Parse(first["loaded ".Length..], CultureInfo.InvariantCulture);
                // The save that was cut off may or may not have reached its rename: either value is whole.
                if (loaded != confirmed && loaded != confirmed + 1)
                    faults.Add($"worker {worker}, kill {k}: loaded {loaded} after {confirmed} was saved");
                confirmed = loaded;

                // Let it save a random number of times, then kill it a random few microseconds later.
                var saves = random.Next(0, 40);
                for (var s = 0; s < saves; s++)
                {
                    var line = child.StandardOutput.ReadLine();
                    if (line == null) break;
                    confirmed = int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
                }
                var spin = Stopwatch.StartNew();
                var wait = random.Next(0, 3000) * (Stopwatch.Frequency / 1_000_000);
                while (spin.ElapsedTicks < wait) { }
                child.Kill();
                child.WaitForExit();
                kills++;
                while (child.StandardOutput.ReadLine() is { } late) confirmed = int.Parse(late["saved ".Length..], CultureInfo.InvariantCulture);

                var warnings = stderr.Result;
                if (warnings.Length > 0) faults.Add($"worker {worker}, kill {k}: the saver warned: {warnings}");
                Check(dir, confirmed, $"worker {worker}, kill {k}", faults);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return (kills, faults);
    }

    /// <summary>Both files parse as whole stores; the main file holds the last confirmed save or the one after; the backup the one before.</summary>
    private static void Check(string dir, int confirmed, string where, List<string> faults)
    {
        var main = Counter(Path.Combine(dir, Prefs.FileName), where, faults);
        if (main == null) return;
        if (main != confirmed && main != confirmed + 1)
            faults.Add($"{where}: prefs.json holds {main}, the last save was {confirmed}");
        var backupFile = Path.Combine(dir, Prefs.BackupName);
        if (!File.Exists(backupFile))
        {
            if (main > 1) faults.Add($"{where}: no backup after {main} saves");
            return;
        }
        var backup = Counter(backupFile, where, faults);
        if (backup != null && backup != main && backup != main - 1)
            faults.Add($"{where}: prefs.json.bak holds {backup} beside {main}");
        var strays = Directory.GetFiles(dir, "*.tmp").Length;
        if (strays > 2) faults.Add($"{where}: {strays} temporary files were left: {string.Join(", ", Directory.GetFiles(dir, "*.tmp").Select(Path.GetFileName))}");
    }

    private static int? Counter(string file, string where, List<string> faults)
    {
        if (!File.Exists(file))
        {
            return 0;
        }
        var bytes = File.ReadAllBytes(file);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.GetProperty("int").TryGetProperty(Saver.CounterKey, out var n) ? n.GetInt32() : 0;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            faults.Add($"{where}: {Path.GetFileName(file)} is not whole ({bytes.Length} bytes): {e.Message}");
            return null;
        }
    }
}
