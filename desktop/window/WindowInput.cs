using System.Numerics;
using Raylib_cs;
using Rockfall.Platform.Input;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Feeds the window's devices into the host's input once per frame: the screen size in render pixels, the game keys,
/// and (unless a script or the bot drives it) the pointer and the touches. A touch screen's first finger is both a
/// touch and the pointer; with no finger down the mouse is the pointer. Gamepads steer with the left stick and the
/// D-pad and press the game's pad keys ("PadSouth", "PadEast", "PadStart", "PadUp", "PadDown"); every slot is read every frame, so a pad plugged in
/// during play works at once and one pulled out lets go of what it held.
/// </summary>
internal sealed class WindowInput
{
    private static readonly (KeyboardKey key, string name)[] GameKeys =
    [
        (KeyboardKey.A, "A"), (KeyboardKey.D, "D"), (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"),
        (KeyboardKey.Escape, "Escape"), (KeyboardKey.P, "P"),
        (KeyboardKey.Enter, "Enter"), (KeyboardKey.KpEnter, "Enter"), (KeyboardKey.Space, "Space"),
        (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
    ];

    /// <summary>The gamepad's buttons as the game reads them, as keys.</summary>
    public static readonly string[] PadKeys = ["PadLeft", "PadRight", "PadUp", "PadDown", "PadSouth", "PadEast", "PadStart"];

    /// <summary>Every key name the game reads: the keyboard's keys above and the gamepad's buttons.</summary>
    public static readonly string[] KeyNames = [.. GameKeys.Select(k => k.name).Distinct(), .. PadKeys];

    private readonly bool feedPointer;
    private readonly TouchTracker tracker = new();
    private readonly Touch[] down = new Touch[10];
    private readonly TouchContact[] contacts = new TouchContact[10];
    private readonly KeyEdge[] edges = new KeyEdge[GameKeys.Length * 2];
    private readonly PadReading[] pads = new PadReading[Slots];
    private bool padLeft, padRight, padUp, padDown, padSouth, padEast, padStart;
    private int primary = -1;

    /// <summary>Gamepad slots read (raylib keeps four).</summary>
    public const int Slots = 4;

    /// <summary>Stick travel ignored around the centre, so a worn stick resting off centre does not steer.</summary>
    public const float DeadZone = 0.25f;

    /// <param name="feedPointer">False while a script or the bot moves the pointer; the keys still work.</param>
    public WindowInput(bool feedPointer) => this.feedPointer = feedPointer;

    /// <summary>Maps one frame of device state into <paramref name="input"/>.</summary>
    public void Apply(InputState input, scoped in DeviceFrame frame)
    {
        // A window dragged smaller than its least size (a window manager that ignores the limit) is laid out at that
        // size: the screens and the bot's reach are never made for a window of a pixel or two.
        input.SetScreenSize(Math.Max(WindowMemory.MinWidth, (int)MathF.Round(frame.RenderSize.X)),
            Math.Max(WindowMemory.MinHeight, (int)MathF.Round(frame.RenderSize.Y)));
        // Keys go in as changes, not as held states, so a key a script holds down stays down.
        foreach (var k in frame.Keys) input.SetKey(k.Name, k.Down);
        ApplyPads(input, frame.Pads);
        if (!feedPointer) return;

        var n = Math.Min(frame.Touches.Length, down.Length);
        for (var i = 0; i < n; i++)
        {
            var p = PointerMap.ToGame(frame.Touches[i].Position, frame.ScreenSize, frame.RenderSize);
            down[i] = new Touch(frame.Touches[i].Id, TouchPhase.Began, new Vector2(p.X, input.ScreenHeight - p.Y));
        }
        var touches = tracker.Update(down.AsSpan(0, n));
        input.SetTouches(touches);

        if (primary < 0 && n > 0) primary = down[0].id;
        if (primary >= 0)
        {
            foreach (var t in touches)
            {
                if (t.id != primary) continue;
                var lifted = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
                input.SetPointer(t.position.X, t.position.Y, !lifted);
                if (lifted) primary = -1;
                return;
            }
            primary = -1;
        }
        var m = PointerMap.ToGame(frame.Mouse, frame.ScreenSize, frame.RenderSize);
        input.SetPointerFromTop(m.X, m.Y, frame.MouseDown);
    }

    private void ApplyPads(InputState input, ReadOnlySpan<PadReading> readings)
    {
        var stick = 0f;
        bool left = false, right = false, up = false, down = false, south = false, east = false, start = false;
        var connected = 0;
        foreach (var p in readings)
        {
            if (!p.Connected) continue;
            connected++;
            var x = Steering(p.StickX);
            if (MathF.Abs(x) > MathF.Abs(stick)) stick = x;
            left |= p.DpadLeft;
            right |= p.DpadRight;
            up |= p.DpadUp;
            down |= p.DpadDown;
            south |= p.South;
            east |= p.East;
            start |= p.Start;
        }
        input.SetPadsConnected(connected);
        input.SetPadStick(stick);
        PadKey(input, "PadLeft", left, ref padLeft);
        PadKey(input, "PadRight", right, ref padRight);
        PadKey(input, "PadUp", up, ref padUp);
        PadKey(input, "PadDown", down, ref padDown);
        PadKey(input, "PadSouth", south, ref padSouth);
        PadKey(input, "PadEast", east, ref padEast);
        PadKey(input, "PadStart", start, ref padStart);
    }

    // Pad buttons go in as changes too, so they never fight a key a script holds.
    private static void PadKey(InputState input, string name, bool down, ref bool was)
    {
        if (down == was) return;
        was = down;
        input.SetKey(name, down);
    }

    /// <summary>A stick's x with the dead zone taken off and the rest stretched back to the full -1..1.</summary>
    public static float Steering(float x)
    {
        if (!float.IsFinite(x)) return 0f;
        var a = MathF.Abs(x);
        if (a <= DeadZone) return 0f;
        return MathF.Sign(x) * MathF.Min(1f, (a - DeadZone) / (1f - DeadZone));
    }

    /// <summary>Reads this frame's devices from raylib (into buffers kept for the next frame).</summary>
    public DeviceFrame Poll()
    {
        var keys = 0;
        foreach (var (key, name) in GameKeys)
        {
            if (Raylib.IsKeyPressed(key)) edges[keys++] = new KeyEdge(name, true);
            else if (Raylib.IsKeyReleased(key)) edges[keys++] = new KeyEdge(name, false);
        }
        var fingers = Math.Min(Raylib.GetTouchPointCount(), contacts.Length);
        for (var i = 0; i < fingers; i++) contacts[i] = new TouchContact(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        for (var i = 0; i < Slots; i++)
        {
            pads[i] = Raylib.IsGamepadAvailable(i)
                ? new PadReading(true, Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX),
                    Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceLeft), Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceRight),
                    Raylib.IsGamepadButtonDown(i, GamepadButton.RightFaceDown), Raylib.IsGamepadButtonDown(i, GamepadButton.MiddleRight),
                    Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceUp), Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceDown),
                    Raylib.IsGamepadButtonDown(i, GamepadButton.RightFaceRight))
                : default;
        }
        return new DeviceFrame
        {
            ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            RenderSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()),
            Mouse = Raylib.GetMousePosition(),
            MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            Touches = contacts.AsSpan(0, fingers),
            Keys = edges.AsSpan(0, keys),
            Pads = pads,
        };
    }
}
