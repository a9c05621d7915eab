using System.Numerics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Presentation;

/// <summary>
/// Slides its object into its place from an offset: it starts <see cref="slideDeltaX"/>, <see cref="slideDeltaY"/>
/// away, waits <see cref="slideDelay"/> seconds and moves in a straight line over <see cref="slideTime"/> seconds of
/// game time, so it holds still while the game is frozen.
/// </summary>
public sealed class slideIn : Component
{
    public float slideTime = 1f;
    public float slideDelay = 0.2f;
    public float slideDeltaX = -10f;
    public float slideDeltaY;
    /// <summary>Seconds since the slide started.</summary>
    public float slideTimer;
    private Vector3 startPoz;
    private Vector3 endPoz;
    private bool goOn;

    /// <summary>The slide is under way.</summary>
    public bool Sliding => goOn;

    protected override void Create()
    {
        endPoz = EffectPlace.Position(Obj);
        startPoz = endPoz + new Vector3(slideDeltaX, slideDeltaY, 0f);
        EffectPlace.Move(Obj, startPoz);
        Invoke(nameof(StartSlide), slideDelay);
    }

    private void StartSlide()
    {
        goOn = true;
        slideTimer = 0f;
    }

    protected override void Frame()
    {
        if (!goOn) return;
        if (slideTimer > slideTime)
        {
            goOn = false;
            slideTimer = slideTime;
        }
        // A slide of no length is over at once.
        var t = slideTime > 0f ? Math.Clamp(slideTimer / slideTime, 0f, 1f) : 1f;
        EffectPlace.Move(Obj, Vector3.Lerp(startPoz, endPoz, t));
        slideTimer += Time.Delta;
    }
}
