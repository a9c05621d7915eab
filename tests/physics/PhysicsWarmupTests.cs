using Rockfall.Platform;
using Rockfall.Tests.Replay;
using Xunit;

namespace Rockfall.Tests.Physics;

public class PhysicsWarmupTests
{
    [Fact]
    public void FindsTheLibrarysCollectionsOfItsOwnValueTypes()
    {
        // The first step's cost was these: lists and spans over the physics library's structs. A library update that
        // renames or moves them must still leave some to find, or the warm-up silently does nothing.
        var library = typeof(Jitter2.World).Assembly;
        var collections = PhysicsWarmup.Collections();
        Assert.Contains(collections, t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) &&
                                          t.GetGenericArguments()[0] is { IsValueType: true } a && a.Assembly == library);
        Assert.Contains(collections, t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Span<>) &&
                                          t.GetGenericArguments()[0].Assembly == library);
        Assert.DoesNotContain(collections, t => t.ContainsGenericParameters);
        Assert.True(PhysicsWarmup.Run() > collections.Count);
    }

    [Fact]
    public async Task ARunWithTheWarmupBesideItsStartAgreesWithOneWithout()
    {
        // The warm-up only compiles: no world, no body, no random draw, so body ids and every result stay as they were.
        var without = DeterminismTests.Hashes(1200);
        var warming = Task.Run(PhysicsWarmup.Run);
        var with = DeterminismTests.Hashes(1200);
        await warming;
        Assert.Equal(without, with);
    }
}
