using System.Reflection;
using Jitter2.Collision;

namespace Rockfall.Platform;

/// <summary>
/// Keeps Jitter's table of candidate pairs at the size of this game's scenes. Jitter makes the table 16384 slots at
/// the least and walks every slot at every world step to find the pairs in it, of which a scene of a dozen bodies has
/// a few dozen: that walk was most of the cost of a step. The table is made small when the world is made and again
/// after a step once the pairs fit it with room to spare; it still grows by itself when more pairs come. The slot a
/// pair lands in decides nothing: contacts are solved in an order of their own, and the layer hands them out in body
/// order.
/// </summary>
/// <remarks>
/// Jitter has no setting for the table's size, so it is reached by reflection. Should a later Jitter not have it,
/// nothing is done and the steps are only slower (<see cref="PhysicsStats.PairSlots"/> shows it; a test watches it).
/// </remarks>
internal sealed class PairTable
{
    /// <summary>Slots of the small table: room for 512 pairs before it grows.</summary>
    public const int SmallSize = 1024;

    private readonly DynamicTree tree;
    private readonly Action<int>? resize;

    public PairTable(DynamicTree tree)
    {
        this.tree = tree;
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic;
        var set = typeof(DynamicTree).GetField("potentialPairs", Own)?.GetValue(tree);
        var method = set?.GetType().GetMethod("Resize", Own, [typeof(int)]);
        if (set != null && method != null && method.ReturnType == typeof(void))
            resize = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), set, method);
        Fit();
    }

    /// <summary>Slots the broad phase walks at each step.</summary>
    public int Size => tree.HashSetInfo.TotalSize;

    /// <summary>Takes the table back to the small size when the pairs in it fit there with room to spare.</summary>
    public void Fit()
    {
        var (size, count) = tree.HashSetInfo;
        if (resize != null && size > SmallSize && count * 4 < SmallSize) resize(SmallSize);
    }
}
