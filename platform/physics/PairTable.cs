using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Rockfall.Platform.Physics;

/// <summary>
/// Keeps Jitter's table of candidate pairs at the size of this game's scenes. Jitter makes the table 16384 slots at
/// the least and walks every slot at every world step to find the pairs in it, of which a scene of a dozen bodies has
/// a few dozen: that walk was most of the cost of a step. The table is kept at four times the most pairs it has held
/// lately (1024 slots at the least): grown here in doublings before Jitter would grow it (straight to its least size),
/// and made small again only once the pairs have stayed fewer for <see cref="ForgetSteps"/> steps, so that a scene
/// whose pairs come and go does not have the table made afresh each time. The slot a pair lands in decides nothing:
/// contacts are solved in an order of their own, and the layer hands them out in body order.
/// </summary>
/// <remarks>
/// Jitter has no setting for the table's size, so its field is read by name and its resize called through an accessor. Should a later Jitter not have it,
/// nothing is done and the steps are only slower (<see cref="PhysicsStats.PairSlots"/> shows it; a test watches it).
/// </remarks>
internal sealed class PairTable
{
    /// <summary>Slots of the small table: room for 512 pairs before Jitter would grow it.</summary>
    public const int SmallSize = 1024;

    /// <summary>Steps (10 s) the pairs must stay fewer before the table is made smaller.</summary>
    public const int ForgetSteps = 500;

    private readonly DynamicTree tree;
    private readonly object? set;
    private bool resizable;
    private int peak, sincePeak;

    public PairTable(DynamicTree tree)
    {
        this.tree = tree;
        set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree);
        resizable = set != null;
        Fit();
    }

    private static int SizeFor(int pairs)
    {
        var size = SmallSize;
        while (size < pairs * 4) size *= 2;
        return size;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType("Jitter2.Collision.PairHashSet, Jitter2")] object set, int size);

    /// <summary>Slots the broad phase walks at each step.</summary>
    public int Size => tree.HashSetInfo.TotalSize;

    /// <summary>After a step: the table sized for the most pairs of late.</summary>
    public void Fit()
    {
        if (!resizable) return;
        var (size, count) = tree.HashSetInfo;
        if (count >= peak)
        {
            peak = count;
            sincePeak = 0;
        }
        else if (++sincePeak > ForgetSteps)
        {
            peak = count;
            sincePeak = 0;
        }
        var want = SizeFor(peak);
        if (want == size) return;
        try { Resize(set!, want); }
        catch (Exception e) when (e is MissingMethodException or TypeLoadException) { resizable = false; }
    }
}
