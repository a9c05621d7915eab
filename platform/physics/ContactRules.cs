namespace Rockfall.Platform.Physics;

/// <summary>
/// Kinds of objects, named by their tags, whose colliders never touch: a rule on the two kinds rather than a pair
/// recorded for every two objects, so an object made by the hundred (a projectile) costs nothing to keep apart from
/// the many it never meets.
/// </summary>
/// <remarks>
/// A kind is a small number given to a tag the first time a rule names it; each kind holds a bit per kind it is kept
/// apart from. A collider reads the kind of its own object's tag, so a rule says what ignoring the two objects'
/// colliders pair by pair would say.
/// </remarks>
internal sealed class ContactRules
{
    /// <summary>Kinds a game can name in its rules.</summary>
    public const int MaxKinds = 64;

    private readonly string[] names = new string[MaxKinds];
    private readonly ulong[] apart = new ulong[MaxKinds];
    private int count;

    /// <summary>Bumped by each new rule, so a collider's remembered kind is looked up again.</summary>
    public int Version { get; private set; }

    public int Count => count;

    public void Add(string a, string b)
    {
        var ka = KindFor(a, create: true);
        var kb = KindFor(b, create: true);
        apart[ka] |= 1UL << kb;
        apart[kb] |= 1UL << ka;
        Version++;
    }

    /// <summary>The kind a tag stands for in the rules, or −1 when no rule names it.</summary>
    public int KindOf(string tag) => count == 0 ? -1 : KindFor(tag, create: false);

    public bool Apart(int a, int b) => a >= 0 && b >= 0 && ((apart[a] >> b) & 1) != 0;

    public bool Apart(string a, string b) => count != 0 && Apart(KindOf(a), KindOf(b));

    /// <summary>The kind of the collider's object, remembered on its record while the tag and the rules stay.</summary>
    public int KindOf(ColliderState cs)
    {
        var tag = cs.Collider.Obj.Tag;
        if (ReferenceEquals(tag, cs.KindTag) && cs.KindVersion == Version) return cs.Kind;
        cs.KindTag = tag;
        cs.KindVersion = Version;
        return cs.Kind = KindOf(tag);
    }

    public bool Apart(ColliderState a, ColliderState b) => count != 0 && Apart(KindOf(a), KindOf(b));

    private int KindFor(string tag, bool create)
    {
        for (var i = 0; i < count; i++)
            if (ReferenceEquals(names[i], tag) || names[i] == tag) return i;
        if (!create) return -1;
        if (count == MaxKinds) throw new InvalidOperationException("more than " + MaxKinds + " kinds in the contact rules");
        names[count] = tag;
        return count++;
    }
}
