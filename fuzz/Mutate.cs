/*
 * Run hands the target each corpus file as it stands, then inputs made by Change from two randomly
 * picked seeds until the budget is spent, and turns the fault count into the exit code. Change
 * edits a copy, so its results never feed later ones. One generator with a fixed seed makes every
 * random choice.
 */
using System.Diagnostics;

namespace Rockfall.Fuzz;

/// <summary>
/// A short run without AFL, for CI: every seed of the corpus, then seeds changed at random (bytes flipped, cut, spliced,
/// lines repeated) for a fixed time. It finds the shallow faults; afl-fuzz, guided by coverage, the deeper ones.
/// </summary>
public static class Mutate
{
    public static int Run(Action<byte[]> target, string corpus, TimeSpan budget)
    {
        var seeds = Directory.GetFiles(corpus).Select(File.ReadAllBytes).ToList();
        // An empty folder still gives one empty input; without it the picks below would index an
        // empty list.
        if (seeds.Count == 0) seeds.Add([]);
        var random = new Random(20270103);
        var runs = 0;
        var failures = 0;
        void Try(byte[] input)
        {
            runs++;
            var watch = Stopwatch.StartNew();
            try { target(input); }
            catch (Exception e)
            {
                failures++;
                if (failures <= 5) Console.Error.WriteLine($"fault on an input of {input.Length} bytes: {e.GetType().Name}: {e.Message}");
            }
            // Checked once the target has returned: a slow input is counted, not interrupted, and
            // counts twice if it also threw.
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) { failures++; Console.Error.WriteLine("an input took over 10 s"); }
        }
        foreach (var s in seeds) Try(s);
        // The budget starts after the seeds, so a budget of zero still runs the whole corpus.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < budget) Try(Change(seeds[random.Next(seeds.Count)], seeds[random.Next(seeds.Count)], random));
        Console.WriteLine($"{runs} inputs, {failures} faults");
        return failures == 0 ? 0 : 1;
    }

    private static byte[] Change(byte[] a, byte[] b, Random r)
    {
        var x = new List<byte>(a);
        for (var n = r.Next(1, 8); n > 0; n--)
        {
            var at = x.Count == 0 ? 0 : r.Next(x.Count);
            switch (r.Next(6))
            {
                case 0 when x.Count > 0: x[at] = (byte)r.Next(256); break;
                case 1 when x.Count > 0: x.RemoveRange(at, Math.Min(x.Count - at, r.Next(1, 64))); break;
                case 2: x.InsertRange(at, b.Skip(r.Next(Math.Max(1, b.Length))).Take(r.Next(1, 64))); break;
                case 3 when x.Count > 0: x.RemoveRange(at, x.Count - at); break;
                case 4: x.InsertRange(at, "0 -1 2147483647 -2147483648 1e39 NaN \"\" {} [] \n \\u0000 %00"u8.ToArray().Skip(r.Next(40)).Take(r.Next(1, 12))); break;
                // Also reached when x is empty and the case drawn needs a byte. Repeats the line
                // from at onwards: "ab\ncd" with at 1 becomes "ab\nb\ncd".
                default:
                    var line = x.Skip(at).TakeWhile(c => c != (byte)'\n').Take(200).ToArray();
                    x.InsertRange(at, line.Concat(new[] { (byte)'\n' }));
                    break;
            }
        }
        return x.ToArray();
    }
}
