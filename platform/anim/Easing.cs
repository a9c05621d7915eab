/*
 * Maps linear progress to an eased value with one stateless closed-form formula per curve, after
 * the two ends have been settled exactly.
 */
namespace Rockfall.Platform.Anim;

/// <summary>The easing curves: progress t in [0, 1] to eased progress (0 at 0, 1 at 1; back and elastic overshoot between).</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        // Written as a negated comparison so that NaN also lands here and gives 0.
        if (!(t > 0f)) return 0f;
        // The exact end matters for OutElastic, whose formula would give about 1.0005 at t = 1.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Both halves give 0.5 at t = 0.5, so the curve has no jump there.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case Ease.OutBack:
                {
                    const float c1 = 1.70158f, c3 = c1 + 1f;
                    var u = t - 1f;
                    return 1f + c3 * u * u * u + c1 * u * u;
                }
            case Ease.InBack:
                {
                    const float c1 = 1.70158f, c3 = c1 + 1f;
                    // Negative while t is below c1 / c3 (about 0.63), dipping to about -0.1 near t
                    // = 0.42.
                    return c3 * t * t * t - c1 * t * t;
                }
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.OutBounce:
                {
                    const float n = 7.5625f, d = 2.75f;
                    if (t < 1f / d) return n * t * t;
                    // Re-centres t on this arc's low point: at t = 1.5 / d the result is 0.75, and
                    // at both edges 0.25 + 0.75 = 1, meeting its neighbours.
                    if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
                    if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
                    t -= 2.625f / d;
                    return n * t * t + 0.984375f;
                }
            default: return t;
        }
    }
}
