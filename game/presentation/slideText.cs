using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Presentation;

/// <summary>
/// Sways its object left and right on real time: x = sin(seconds since start / <see cref="slideDiv"/>) x
/// <see cref="slideScale"/>, set outright; y and z stay. Put it on a holder inside the thing's place to sway about it.
/// </summary>
public sealed class slideText : Component
{
    /// <summary>Amplitude of the sway, in x units.</summary>
    public float slideScale = 0.5f;
    /// <summary>Time divisor of the sway.</summary>
    public float slideDiv = 5f;

    protected override void Frame()
    {
        var at = EffectPlace.Position(Obj);
        at.X = (float)Math.Sin(Time.RealSinceStart / slideDiv) * slideScale;
        EffectPlace.Move(Obj, at);
    }
}
