using System.Numerics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Anim;

/// <summary>
/// A small declarative animation: one channel of an object moved to a value over a duration with easing.
/// A tween is a description, bound to an <see cref="Animator"/> parameter and started each time it fires; build it
/// with the factory and the chained settings, then leave it alone.
/// </summary>
public sealed class Tween
{
    private Tween(TweenChannel channel, Vector3 to, float duration, Ease ease)
    {
        Channel = channel;
        To = to;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Ease = ease;
    }

    public TweenChannel Channel { get; }
    /// <summary>The value reached at the end (x only for scale on widgets, angle and alpha).</summary>
    public Vector3 To { get; }
    /// <summary>The starting value; null starts from wherever the channel is when the tween begins.</summary>
    public Vector3? From { get; private set; }
    public float Duration { get; }
    public Ease Ease { get; }
    /// <summary>Seconds to wait after firing before moving.</summary>
    public float Delay { get; private set; }
    public TweenRepeat Repeat { get; private set; }
    /// <summary>The axis of a 3D rotation (object's local axes).</summary>
    public Vector3 Axis { get; private set; } = Vector3.UnitZ;
    /// <summary>The name of a child (at any depth) to animate instead of the animator's own object.</summary>
    public string? Target { get; private set; }
    /// <summary>Called with the animated object when a tween that plays once has ended.</summary>
    public Action<SceneObject>? Done { get; private set; }

    // ---- factories ---------------------------------------------------------------------------------------

    /// <summary>Slides a widget by an offset in reference pixels (a 3D object by world units in x and y).</summary>
    public static Tween Slide(Vector2 to, float duration, Ease ease = Ease.OutCubic) =>
        new(TweenChannel.Offset, new Vector3(to, 0f), duration, ease);

    /// <summary>Moves a 3D object to an offset from its resting local position.</summary>
    public static Tween Move(Vector3 offset, float duration, Ease ease = Ease.OutCubic) =>
        new(TweenChannel.Offset, offset, duration, ease);

    /// <summary>Fades a widget (and its children) to an opacity.</summary>
    public static Tween Fade(float to, float duration, Ease ease = Ease.Linear) =>
        new(TweenChannel.Alpha, new Vector3(to, 0f, 0f), duration, ease);

    /// <summary>Scales to a factor of the laid-out (or resting) size.</summary>
    public static Tween Scale(float to, float duration, Ease ease = Ease.OutCubic) =>
        new(TweenChannel.Scale, new Vector3(to, to, to), duration, ease);

    /// <summary>Turns to an angle in degrees: counter-clockwise on a widget, about <paramref name="axis"/> (default z) on a 3D object.</summary>
    public static Tween Rotate(float degrees, float duration, Ease ease = Ease.OutCubic, Vector3? axis = null)
    {
        var t = new Tween(TweenChannel.Angle, new Vector3(degrees, 0f, 0f), duration, ease);
        if (axis is { } a && a.LengthSquared() > 1e-8f) t.Axis = Vector3.Normalize(a);
        return t;
    }

    /// <summary>An idle heartbeat: scales between 1 and <paramref name="scale"/> and back, once per <paramref name="period"/> seconds.</summary>
    public static Tween Pulse(float scale = 1.08f, float period = 1f) =>
        Scale(scale, period * 0.5f, Ease.InOutSine).FromValue(1f).PingPong();

    /// <summary>A gentle float up and down by <paramref name="height"/> reference pixels (or units), once per <paramref name="period"/>.</summary>
    public static Tween Bob(float height, float period = 1.6f) =>
        Slide(new Vector2(0f, height), period * 0.5f, Ease.InOutSine).FromValue(Vector2.Zero).PingPong();

    /// <summary>A steady turn at <paramref name="degreesPerSecond"/>, for ever.</summary>
    public static Tween Spin(float degreesPerSecond, Vector3? axis = null) =>
        Rotate(360f * MathF.Sign(degreesPerSecond), 360f / MathF.Max(MathF.Abs(degreesPerSecond), 1e-3f), Ease.Linear, axis)
            .FromValue(0f).Looping();

    // ---- settings (chained) ------------------------------------------------------------------------------

    public Tween FromValue(float from)
    {
        From = Channel == TweenChannel.Scale ? new Vector3(from, from, from) : new Vector3(from, 0f, 0f);
        return this;
    }

    public Tween FromValue(Vector2 from)
    {
        From = new Vector3(from, 0f);
        return this;
    }

    public Tween FromValue(Vector3 from)
    {
        From = from;
        return this;
    }

    public Tween After(float delay)
    {
        Delay = float.IsFinite(delay) && delay > 0f ? delay : 0f;
        return this;
    }

    public Tween Looping()
    {
        Repeat = TweenRepeat.Loop;
        return this;
    }

    public Tween PingPong()
    {
        Repeat = TweenRepeat.PingPong;
        return this;
    }

    public Tween On(string childName)
    {
        Target = childName;
        return this;
    }

    public Tween Then(Action<SceneObject> done)
    {
        Done = done;
        return this;
    }

    /// <summary>The eased progress at <paramref name="elapsed"/> seconds after the delay, and whether a once-only tween has ended.</summary>
    internal float Progress(float elapsed, out bool finished)
    {
        finished = false;
        if (Duration <= 0f)
        {
            finished = Repeat == TweenRepeat.Once;
            return 1f;
        }
        var t = elapsed / Duration;
        switch (Repeat)
        {
            case TweenRepeat.Loop:
                t -= MathF.Floor(t);
                break;
            case TweenRepeat.PingPong:
                t %= 2f;
                if (t > 1f) t = 2f - t;
                break;
            default:
                if (t >= 1f)
                {
                    finished = true;
                    t = 1f;
                }
                break;
        }
        return Easing.Apply(Ease, t);
    }
}
