using System.Diagnostics.Tracing;
using System.Globalization;

namespace Rockfall.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one event for about every 100 KB allocated) by the type that was being
/// allocated: which types fill the heap during a benchmark. Run long enough for a few dozen samples.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    /// <summary>The sampler of this run, if asked for: benchmarks count only their measured frames.</summary>
    public static AllocationSampler? Current { get; set; }

    private readonly Dictionary<string, (int samples, long bytes)> byType = new();
    private bool on;
    private readonly List<string> jitted = new();

    // Only the samples of the thread that measures: the music is rendered on a thread of its own, whose buffers are
    // not the frame's.
    private long thread = -1;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    public void Start()
    {
        if (thread < 0 && OperatingSystem.IsLinux()) thread = GetTid();
        Volatile.Write(ref on, true);
    }

    public void Stop() => Volatile.Write(ref on, false);

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The garbage collector's keyword at the verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x1 | 0x10));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Volatile.Read(ref on) || e.EventName == null) return;
        if (e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) && e.Payload != null && e.PayloadNames != null)
        {
            string ns = "", name = "";
            var tier = -1;
            for (var i = 0; i < e.PayloadNames.Count; i++)
            {
                if (e.PayloadNames[i] == "MethodNamespace") ns = e.Payload[i] as string ?? "";
                if (e.PayloadNames[i] == "MethodName") name = e.Payload[i] as string ?? "";
                if (e.PayloadNames[i] == "OptimizationTier") tier = Convert.ToInt32(e.Payload[i], CultureInfo.InvariantCulture);
            }
            lock (jitted) jitted.Add(ns + "::" + name + " tier " + tier);
            return;
        }
        if (!e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        if (thread >= 0 && e.OSThreadId != thread) return;
        var names = e.PayloadNames;
        if (names == null || e.Payload == null) return;
        var type = "?";
        long amount = 0;
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == "TypeName") type = e.Payload[i] as string ?? "?";
            else if (names[i] == "AllocationAmount64") amount = Convert.ToInt64(e.Payload[i], CultureInfo.InvariantCulture);
        }
        lock (byType)
        {
            byType.TryGetValue(type, out var v);
            byType[type] = (v.samples + 1, v.bytes + amount);
        }
    }

    public void Print()
    {
        lock (byType)
        {
            var total = 0;
            foreach (var v in byType.Values) total += v.samples;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  allocation samples: {0}", total));
            foreach (var (type, v) in byType.OrderByDescending(p => p.Value.samples))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,6}  {1}", v.samples, type));
            Console.WriteLine("  methods compiled: " + jitted.Count);
            foreach (var g in jitted.GroupBy(x => x).OrderByDescending(g => g.Count()).Take(40)) Console.WriteLine("  " + g.Count() + " " + g.Key);
        }
    }
}
