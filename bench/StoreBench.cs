using System.Diagnostics;
using System.Globalization;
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
                prefs.SetInt("totalCoins", i);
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
        foreach (var k in new[] { "currentLevel", "currentEnv", "bossID", "totalCoins", "totalGems", "extraLives", "goldBox",
                     "Cannon-base", "Cannon-zap", "Cannon-plasma", "Cannon-minigun", "Cannon-mortar", "notificationsEnabled", "lastTrack" })
            p.SetInt(k, 7);
        foreach (var k in new[] { "shootAdd", "powerAdd", "coinsAdd", "maxScore", "bgmVolume", "sfxVolume" }) p.SetFloat(k, 12.5f);
        foreach (var k in new[] { "lastLootBoxTime", "lastAddTime", "PlayerID", "DefDeepLink" }) p.SetString(k, StoredTime.Write(DateTime.Now));
    }

    private static void Print(string what, double[] ms, long? bytes)
    {
        Array.Sort(ms);
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"store {what}: median {F(ms[ms.Length / 2])} ms, p99 {F(ms[(int)(ms.Length * 0.99)])} ms, max {F(ms[^1])} ms" +
                          $" over {ms.Length}" + (bytes is { } b ? $" ({b} bytes a file)" : ""));
    }
}
