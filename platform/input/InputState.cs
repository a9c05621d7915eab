using System.Numerics;

namespace Rockfall.Platform.Input;

/// <summary>
/// Input as the game reads it: touches, the primary pointer, the axes "Horizontal" and "Mouse X", the screen size.
/// Positions are pixels with y growing upward from the bottom edge. The window or a script feeds it.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> touches = new();
    private readonly HashSet<string> keysDown = new(StringComparer.OrdinalIgnoreCase);
    private HashSet<string> keysPressedSince = new(StringComparer.OrdinalIgnoreCase);
    private HashSet<string> keysPressed = new(StringComparer.OrdinalIgnoreCase);
    private bool pointerHeld, pointerHeldBefore;
    private Vector2 pointer, pointerBefore;
    private float horizontal;
    private float padStick;
    private int padsConnected, padsBefore;

    /// <summary>How fast the keyboard axis moves toward its target, per second (and back to rest).</summary>
    public float AxisSensitivity { get; set; } = 3f;

    /// <summary>"Mouse X" units per pixel of pointer movement.</summary>
    public float MouseXPerPixel { get; set; } = 0.05f;

    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 960;

    public IReadOnlyList<Touch> Touches => touches;
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerHeld => pointerHeld;
    public Vector2 PointerPosition => pointer;
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Gamepads plugged in now.</summary>
    public int PadsConnected => padsConnected;

    /// <summary>True in the one frame after a gamepad was pulled out.</summary>
    public bool PadLost { get; private set; }

    // Driver side (window, script, bot): set the raw state, then the host samples it once per frame.

    /// <summary>Told every change the driver makes, in order (replays record them).</summary>
    public IInputObserver? Observer { get; set; }

    public void SetScreenSize(int width, int height)
    {
        if (Observer != null && (Math.Max(1, width) != ScreenWidth || Math.Max(1, height) != ScreenHeight))
            Observer.ScreenSize(Math.Max(1, width), Math.Max(1, height));
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Sets the pointer from pixels measured from the top-left corner, y down (as a monitor reports them).</summary>
    public void SetPointerFromTop(float x, float yDown, bool held) => SetPointer(x, ScreenHeight - yDown, held);

    /// <summary>Sets the pointer in pixels, y up.</summary>
    public void SetPointer(float x, float y, bool held)
    {
        if (Observer != null && (x != pointer.X || y != pointer.Y || held != pointerHeld)) Observer.Pointer(x, y, held);
        pointer = new Vector2(x, y);
        pointerHeld = held;
    }

    public void SetKey(string name, bool down)
    {
        Observer?.Key(name, down);
        if (down)
        {
            if (keysDown.Add(name)) keysPressedSince.Add(name);
        }
        else keysDown.Remove(name);
    }

    /// <summary>
    /// The gamepads' analog steering (-1..1, the dead zone already taken off): while it leans further than the
    /// keyboard's axis it is the "Horizontal" axis. The D-pad goes in as the keys "PadLeft" and "PadRight".
    /// </summary>
    public void SetPadStick(float value)
    {
        var v = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        if (Observer != null && v != padStick) Observer.PadStick(v);
        padStick = v;
    }

    /// <summary>How many gamepads are plugged in; a count that falls raises <see cref="PadLost"/> for a frame.</summary>
    public void SetPadsConnected(int count)
    {
        var n = Math.Max(0, count);
        if (Observer != null && n != padsConnected) Observer.PadsConnected(n);
        padsConnected = n;
    }

    public bool IsKeyDown(string name) => keysDown.Contains(name);

    /// <summary>True in the one frame after the key went down (a press and release within one frame still counts).</summary>
    public bool WasKeyPressed(string name) => keysPressed.Contains(name);

    /// <summary>Replaces the touch list for this frame (touch screens).</summary>
    public void SetTouches(ReadOnlySpan<Touch> current)
    {
        if (Observer != null && (current.Length > 0 || touches.Count > 0)) Observer.Touches(current);
        touches.Clear();
        foreach (var t in current) touches.Add(t);
    }

    /// <summary>Samples the state set since the last frame into this frame's edges and axes.</summary>
    internal void Sample(float realStep)
    {
        (keysPressed, keysPressedSince) = (keysPressedSince, keysPressed);
        keysPressedSince.Clear();
        PointerPressed = pointerHeld && !pointerHeldBefore;
        PointerReleased = !pointerHeld && pointerHeldBefore;
        PointerDelta = PointerPressed ? Vector2.Zero : pointer - pointerBefore;
        pointerHeldBefore = pointerHeld;
        pointerBefore = pointer;
        PadLost = padsConnected < padsBefore;
        padsBefore = padsConnected;

        var target = 0f;
        if (IsKeyDown("Right") || IsKeyDown("D") || IsKeyDown("PadRight")) target += 1f;
        if (IsKeyDown("Left") || IsKeyDown("A") || IsKeyDown("PadLeft")) target -= 1f;
        // Ease toward the held direction, snap through zero on a reversal, ease back to rest on release.
        if (target != 0f && MathF.Sign(target) != MathF.Sign(horizontal) && horizontal != 0f) horizontal = 0f;
        var step = AxisSensitivity * realStep;
        horizontal = horizontal < target ? Math.Min(target, horizontal + step) : Math.Max(target, horizontal - step);
    }

    /// <summary>The value of an input axis: "Horizontal" (keyboard, D-pad or stick, -1..1) or "Mouse X" (pointer movement).</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => MathF.Abs(padStick) > MathF.Abs(horizontal) ? padStick : horizontal,
        "Mouse X" => PointerDelta.X * MouseXPerPixel,
        _ => 0f,
    };
}
