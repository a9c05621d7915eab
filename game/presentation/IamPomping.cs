using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Presentation;

/// <summary>
/// Makes a label pop: its scale jumps to <see cref="scaleOnTap"/>, now or after <see cref="pompDelay"/> seconds, then
/// shrinks back to 1. It runs on real time, so it pops on frozen screens too.
/// </summary>
public sealed class IamPomping : Component
{
    public float scaleOnTap = 1.2f;
    /// <summary>Scale lost per second while shrinking back.</summary>
    public float scaleSpeed = 0.01f;
    public float scaleNow = 1f;
    /// <summary>Seconds between <see cref="PompMe"/> and the pop; 0 pops at once.</summary>
    public float pompDelay;
    private bool pompIt;
    private float pompTime;

    /// <summary>A delayed pop is waiting.</summary>
    public bool Pending => pompIt;

    protected override void Create() => scaleNow = 1f;

    /// <summary>Starts a pop: at once, or after <see cref="pompDelay"/> seconds.</summary>
    public void PompMe()
    {
        if (pompDelay != 0f)
        {
            pompIt = true;
            pompTime = pompDelay;
        }
        else
        {
            scaleNow = scaleOnTap;
            pompIt = false;
            pompTime = 0f;
        }
    }

    private void PompMeNow()
    {
        pompIt = false;
        pompTime = 0f;
        scaleNow = scaleOnTap;
    }

    protected override void Frame()
    {
        var dt = Time.UnscaledDelta;
        if (pompIt)
        {
            if (pompTime <= 0f) PompMeNow();
            else pompTime -= dt;
        }
        if (scaleNow > 1f)
        {
            scaleNow = MathF.Max(scaleNow - scaleSpeed * dt, 1f);
            EffectPlace.Scale(Obj, scaleNow);
        }
    }
}
