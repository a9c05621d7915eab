namespace Rockfall.Platform.Anim;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InOutSine,
    /// <summary>Overshoots a little and settles: pop-ins.</summary>
    OutBack,
    /// <summary>Pulls back a little before leaving: slide-outs.</summary>
    InBack,
    OutElastic,
    OutBounce,
}
