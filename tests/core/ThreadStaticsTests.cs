using Rockfall.Platform;
using Xunit;

namespace Rockfall.Tests.Core;

public class ThreadStaticsTests
{
    private static class Scratch
    {
        [ThreadStatic] public static List<int>? Queue;
        [ThreadStatic] public static int Depth;
        public static int NotPerThread;
    }

    private static class Broken
    {
        [ThreadStatic] public static int Value;
        public static readonly int Fails = int.Parse("not a number");
    }

    [Fact]
    public void FindsThePerThreadFieldsAndReadsThemWithoutChangingAny()
    {
        var found = ThreadStatics.Find(typeof(ThreadStaticsTests).Assembly);
        Assert.Contains(found.Fields, f => f.Name == nameof(Scratch.Queue));
        Assert.Contains(found.Fields, f => f.Name == nameof(Scratch.Depth));
        Assert.DoesNotContain(found.Fields, f => f.Name == nameof(Scratch.NotPerThread));

        Scratch.Depth = 3;
        // A field whose type cannot be initialised is passed over, not thrown out of the window's frame.
        var read = found.Touch();
        Assert.Equal(found.Fields.Count - 1, read);
        Assert.Equal(3, Scratch.Depth);
        Assert.Null(Scratch.Queue);
    }

    [Fact]
    public void FindsThePhysicsLibrarysScratch()
    {
        // The reason the window touches them: an update of the library that moved its scratch elsewhere would make
        // the touch a silent no-op.
        Assert.NotEmpty(ThreadStatics.Find(typeof(Jitter2.World).Assembly).Fields);
    }
}
