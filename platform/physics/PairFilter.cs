using Jitter2.Collision;

namespace Rockfall.Platform.Physics;

/// <summary>
/// Jitter's broad-phase filter: drops ignored collider pairs, pairs within one body, and pairs of which neither
/// side is dynamic (Jitter makes no contact for those; the layer finds them itself), before any contact is made.
/// </summary>
internal sealed class PairFilter(IgnoredPairs ignored, ContactRules rules) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var a = sa.State;
        var b = sb.State;
        var oa = a.Owner;
        var ob = b.Owner;
        if (oa == null || ob == null || oa == ob) return false;
        if (oa.Kind != BodyKind.Dynamic && ob.Kind != BodyKind.Dynamic) return false;
        return !rules.Apart(a, b) && !ignored.Contains(a, b);
    }
}
