using Xunit;

namespace Rockfall.Tests.Support;

/// <summary>
/// Tests that count the bytes their own thread allocates while the physics runs, on their own, after the others:
/// Jitter keeps stores of its own for the whole process (of contact islands, among others), which tests on other
/// threads draw from at the same time, so a count taken beside them can take in a refill that was not its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationTests
{
    public const string Name = "allocation";
}
