using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Rockfall.Platform.Physics;

/// <summary>
/// Keeps Jitter's table of candidate pairs at the size of this game's scenes. Jitter makes the table 16384 slots at
/// the least and walks every slot at every world step to find the pairs in it, of which a scene of a dozen bodies has
/// a few dozen: that walk was most of the cost of a step. The table is made small when the world is made and again
/// after a step once the pairs fit it with room to spare; it still grows by itself when more pairs come. The slot a
/// pair lands in decides nothing: contacts are solved in an order of their own, and the layer hands them out in body
/// order.
/// </summary>
/// <remarks>
/// Jitter has no setting for the table's size, so its field is read by name and its resize called through an accessor. Should a later Jitter not have it,
/// nothing is done and the steps are only slower (<see cref="PhysicsStats.PairSlots"/> shows it; a test watches it).
/// </remarks>
internal sealed class PairTable
{
    /// <summary>Slots of the small table: room for 512 pairs before it grows.</summary>
    public const int SmallSize = 1024;

    private readonly DynamicTree tree;
    private readonly object? set;
    private bool resizable;

    public PairTable(DynamicTree tree)
    {
        this.tree = tree;
        set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree);
        resizable = set != null;
        Fit();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType("Jitter2.Collision.PairHashSet, Jitter2")] object set, int size);

    /// <summary>Slots the broad phase walks at each step.</summary>
    public int Size => tree.HashSetInfo.TotalSize;

    /// <summary>Takes the table back to the small size when the pairs in it fit there with room to spare.</summary>
    public void Fit()
    {
        var (size, count) = tree.HashSetInfo;
        if (!resizable || size <= SmallSize || count * 4 >= SmallSize) return;
        try { Resize(set!, SmallSize); }
        catch (Exception e) when (e is MissingMethodException or TypeLoadException) { resizable = false; }
    }
}
