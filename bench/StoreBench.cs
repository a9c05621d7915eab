using System.Diagnostics;
using System.Globalization;
using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Store;

namespace Rockfall.Bench;

/// <summary>
/// What one save of the preference store costs (a temporary file and the backup, each flushed to disk, then
/// renamed) and what loading it costs, for a store of the game's size, in a folder under the system's temp folder.
/// </summary>
public static class StoreBench
{
    public static void Run(int saves = 400)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-storebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var prefs = new Prefs(dir, new Log(), () => 0);
            Fill(prefs);
            prefs.Flush();
            var times = new double[saves];
            for (var i = 0; i < saves; i++)
            {
                prefs.SetInt(SavedProgress.TotalCoins, i);
                var t = Stopwatch.GetTimestamp();
                prefs.Flush();
                times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            Print("save", times, new FileInfo(Path.Combine(dir, Prefs.FileName)).Length);

            var loads = new double[saves];
            for (var i = 0; i < saves; i++)
            {
                var t = Stopwatch.GetTimestamp();
                _ = new Prefs(dir, new Log(), () => 0);
                loads[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            Print("load", loads, null);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The keys the game keeps, with values of their kinds.</summary>
    private static void Fill(Prefs p)
    {
        foreach (var k in SavedProgress.Keys)
            switch (k.Kind)
            {
                case SavedKind.Int: p.SetInt(k.Name, 7); break;
                case SavedKind.Float: p.SetFloat(k.Name, 12.5f); break;
                default: p.SetString(k.Name, StoredTime.Write(DateTime.Now)); break;
            }
    }

    private static void Print(string what, double[] ms, long? bytes)
    {
        Array.Sort(ms);
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"store {what}: median {F(ms[ms.Length / 2])} ms, p99 {F(ms[(int)(ms.Length * 0.99)])} ms, max {F(ms[^1])} ms" +
                          $" over {ms.Length}" + (bytes is { } b ? $" ({b} bytes a file)" : ""));
    }
}
