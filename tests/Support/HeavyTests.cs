using Xunit;

namespace Rockfall.Tests.Support;

/// <summary>
/// Tests that load the whole machine (dozens of child processes, parallel fuzz loops) run on their own, after the
/// others, so they never slow a timing-sensitive neighbour such as the window smoke test's virtual X server.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeavyTests
{
    public const string Name = "heavy";
}
