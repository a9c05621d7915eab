using System.Numerics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Presentation;

/// <summary>
/// Flies its object once from <see cref="startX"/> to <see cref="endX"/> along a sine wave on game time, then
/// deactivates it. The object keeps its scene position until its first frame.
/// </summary>
public sealed class jumpInOut : Component
{
    /// <summary>Height of the wave.</summary>
    public float slideScale = 4f;
    /// <summary>Length of the wave: x is divided by this.</summary>
    public float slideDiv = 3f;
    /// <summary>Height of the wave's middle line.</summary>
    public float slideYoffs = 10f;
    public float startX = -12f;
    public float endX = 12f;
    /// <summary>x advance per second of game time.</summary>
    public float speedX = 0.0004f;
    /// <summary>Phase shift of the wave, in x units.</summary>
    public float pXoffs = 12f;
    public float pX, pY, pZ;

    protected override void Create() => pX = startX;

    protected override void Frame()
    {
        if (pX >= endX)
        {
            Obj.SetActive(false);
            return;
        }
        pX += Time.Delta * speedX;
        pY = slideYoffs + MathF.Sin((pX + pXoffs) / slideDiv) * slideScale;
        pZ = EffectPlace.Position(Obj).Z;
        EffectPlace.Move(Obj, new Vector3(pX, pY, pZ));
    }
}
