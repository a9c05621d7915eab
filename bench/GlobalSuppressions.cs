using System.Diagnostics.CodeAnalysis;

// The runtime calls the sampler's listener methods, never by their parameters' names; the short names keep a body
// that reads them on every line short.
[assembly: SuppressMessage("Naming", "CA1725", Scope = "member", Target = "~M:Rockfall.Bench.AllocationSampler.OnEventSourceCreated(System.Diagnostics.Tracing.EventSource)",
    Justification = "Called by the runtime only.")]
[assembly: SuppressMessage("Naming", "CA1725", Scope = "member", Target = "~M:Rockfall.Bench.AllocationSampler.OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs)",
    Justification = "Called by the runtime only.")]
