using System.Numerics;

namespace Rockfall.Platform.Physics;

/// <summary>
/// Collider pairs whose contacts are ignored: a set of order-free id pairs (O(1) to add, drop and ask), and on
/// each collider the list of its partners, so that a collider leaving takes its own pairs with it.
/// </summary>
/// <remarks>
/// A list may still name partners that have left (their pairs are gone from the set). Each entry keeps the id the
/// partner had when the pair was made, so an entry whose record has since been handed to another collider is known
/// for a leftover and never stands for the new one. A list is swept of leftovers when it has doubled since its
/// last sweep, so lists stay proportional to the live pairs. Lists are pooled by size.
/// </remarks>
internal sealed class IgnoredPairs
{
    /// <summary>A partner's record and the id it had when the pair was made.</summary>
    internal readonly struct Partner(ColliderState state, int id)
    {
        public readonly ColliderState State = state;
        public readonly int Id = id;

        /// <summary>The record still stands for the collider the pair was made with.</summary>
        public bool Live => State.Id == Id && !State.Removed;
    }

    private readonly HashSet<long> pairs = new();
    // Spare lists by size: spares[k] holds lists of capacity 2^k. A new collider starts with the smallest, and a
    // list about to grow takes a spare of twice its size. Kept in one pool, the lists that grew for colliders paired
    // with hundreds (a long-lived body ignoring every short-lived one made while it lies) went to new short-lived
    // colliders, and every long-lived one grew a list afresh, allocating all the time under a heavy load.
    private readonly Stack<List<Partner>>?[] spares = new Stack<List<Partner>>?[32];

    /// <summary>The capacity every list starts with (a power of two, as every list's capacity then stays).</summary>
    private const int FirstCapacity = 16;

    public int Count => pairs.Count;

    public static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public bool Contains(ColliderState a, ColliderState b) => pairs.Count != 0 && pairs.Contains(Key(a.Id, b.Id));

    /// <summary>Adds the pair; false when it was there already.</summary>
    public bool Add(ColliderState a, ColliderState b)
    {
        if (!pairs.Add(Key(a.Id, b.Id))) return false;
        Note(a, b);
        Note(b, a);
        return true;
    }

    /// <summary>Removes the pair; false when it was not there.</summary>
    public bool Remove(ColliderState a, ColliderState b)
    {
        if (!pairs.Remove(Key(a.Id, b.Id))) return false;
        Forget(a, b);
        Forget(b, a);
        return true;
    }

    /// <summary>Drops every pair of a collider that leaves.</summary>
    public void Drop(ColliderState c)
    {
        var list = c.Ignores;
        if (list == null) return;
        // The entry's own id: a partner whose record went on to another collider had its pair dropped already.
        for (var i = 0; i < list.Count; i++) pairs.Remove(Key(c.Id, list[i].Id));
        GiveBack(list);
        c.Ignores = null;
        c.IgnoresCompactAt = 0;
    }

    public void Clear()
    {
        pairs.Clear();
        Array.Clear(spares);
    }

    private void GiveBack(List<Partner> list)
    {
        list.Clear();
        var k = BitOperations.Log2((uint)list.Capacity);
        (spares[k] ??= new Stack<List<Partner>>()).Push(list);
    }

    /// <summary>A spare list of the capacity, or null.</summary>
    private List<Partner>? Spare(int capacity)
    {
        var stack = spares[BitOperations.Log2((uint)capacity)];
        return stack is { Count: > 0 } ? stack.Pop() : null;
    }

    private void Note(ColliderState owner, ColliderState partner)
    {
        var list = owner.Ignores;
        if (list == null)
        {
            owner.Ignores = list = Spare(FirstCapacity) ?? new List<Partner>(FirstCapacity);
            owner.IgnoresCompactAt = 16;
        }
        else if (list.Count == list.Capacity && Spare(list.Capacity * 2) is { } larger)
        {
            larger.AddRange(list);
            GiveBack(list);
            owner.Ignores = list = larger;
        }
        list.Add(new Partner(partner, partner.Id));
        if (list.Count >= owner.IgnoresCompactAt) Sweep(owner, list);
    }

    private static void Forget(ColliderState owner, ColliderState partner)
    {
        var list = owner.Ignores;
        if (list == null) return;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.State != partner || e.Id != partner.Id) continue;
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
            return;
        }
    }

    private static void Sweep(ColliderState owner, List<Partner> list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Live) list[kept++] = list[i];
        list.RemoveRange(kept, list.Count - kept);
        owner.IgnoresCompactAt = Math.Max(16, kept * 2);
    }
}
